using System.Numerics;

namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// An agent's path and check state, kept by <see cref="NavigationWorld"/> in one array indexed by the
/// agent's handle, so the per-frame passes read it side by side instead of through each agent.
/// </summary>
internal struct AgentPathState
{
    public int Corner;
    public Vector3 Destination;
    public Vector3 SearchedGoal;
    public float RemainingAtEnd;
    public bool Pending;
    public bool Queued;
    public bool FromSearch;
    public int PathVersion;
    // Pose stamp and grid version when last found on a walkable cell.
    public long MeshStamp;
    public int MeshVersion;
    // Pose stamp, grid version and snap reach when last found off the grid with nothing walkable near.
    public long OffMeshStamp;
    public int OffMeshVersion;
    public float OffMeshReach;

    public static AgentPathState Clean => new() { MeshStamp = -1, OffMeshStamp = -1 };
}
