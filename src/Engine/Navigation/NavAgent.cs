using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable grid towards a destination, on the x/z plane (the height of
/// the transform is left alone). Setting a destination is cheap: a straight line when nothing
/// blocks it, the current path bent to the new goal while the goal moves little, and a grid
/// search otherwise, run by the navigation step of the frame (<see cref="PathPending"/> until then).
/// </summary>
public sealed class NavAgent : Component
{
    [Authored] public float Speed = 3.5f;
    [Authored] public float Acceleration = 8f;

    /// <summary>Turning speed in degrees per second, used while <see cref="UpdateRotation"/> is set.</summary>
    [Authored] public float AngularSpeed = 120f;

    /// <summary>Turn the object to face where it walks.</summary>
    [Authored] public bool UpdateRotation = true;

    /// <summary>The agent stops this far (along its path) before the end.</summary>
    [Authored] public float StoppingDistance;

    /// <summary>Body radius; agents closer than their two radii push each other apart.</summary>
    [Authored] public float Radius = 0.5f;

    /// <summary>Slow down before the end of the path so the agent does not overshoot it.</summary>
    [Authored] public bool AutoBraking = true;

    // ---- runtime, owned by NavigationWorld ----
    // PERF: room for a searched path's usual handful of corners, so a first search does not grow it.
    internal readonly List<Vector3> _corners = new(8);
    internal bool _registered;
    // Index into NavigationWorld's agent arrays while registered, -1 otherwise.
    internal int _handle = -1;
    // Path state while out of the world; while in it, NavigationWorld keeps it at the handle.
    internal AgentPathState _detached = AgentPathState.Clean;
    internal ref AgentPathState State => ref _handle >= 0 ? ref World.Navigation.StateOf(_handle) : ref _detached;

    /// <summary>Where the agent was last sent, laid on the walkable surface.</summary>
    public Vector3 Destination => State.Destination;

    /// <summary>A grid search for the current destination has not run yet.</summary>
    public bool PathPending => State.Pending;

    /// <summary>The agent has a path it has not finished walking.</summary>
    public bool HasPath => State.Corner < _corners.Count;

    /// <summary>
    /// Distance left along the path on the ground plane; infinity while the path is pending. After the
    /// path ends it keeps the value it had then (0, or the stopping distance).
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (State.Pending) return float.PositiveInfinity;
            if (!HasPath) return State.RemainingAtEnd;
            return PathLength(Transform.Position);
        }
    }

    /// <summary>The agent's own walking velocity (x/z) over the last navigation step.</summary>
    public Vector3 Velocity { get; internal set; }

    public bool IsStopped { get; set; }

    /// <summary>
    /// Whether the agent stands on the walkable grid. An enabled agent found off it is first moved
    /// to the nearest walkable point within <see cref="NavigationWorld.SnapRadius"/>, as when it is placed.
    /// </summary>
    public bool IsOnNavMesh => World.Navigation.EnsureOnMesh(this);

    /// <summary>Sends the agent to the walkable point nearest <paramref name="target"/>; false when there is none.</summary>
    public bool SetDestination(Vector3 target) => World.Navigation.RequestPath(this, target);

    /// <summary>Halts at once; the path is kept for <see cref="Resume"/>.</summary>
    public void Stop()
    {
        IsStopped = true;
        Velocity = Vector3.Zero;
    }

    public void Resume() => IsStopped = false;

    public void ResetPath()
    {
        _corners.Clear();
        State.Corner = 0;
        State.Pending = false;
        State.FromSearch = false;
        State.RemainingAtEnd = 0f;
    }

    /// <summary>Moves the agent to a point without walking; returns whether it is on the walkable grid there.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
        Velocity = Vector3.Zero;
        State.Destination = position;
        return World.Navigation.EnsureOnMesh(this);
    }

    internal float PathLength(Vector3 from) => PathLength(from, State.Corner);

    internal float PathLength(Vector3 from, int corner)
    {
        float total = 0f;
        float x = from.X, z = from.Z;
        for (int i = corner; i < _corners.Count; i++)
        {
            var c = _corners[i];
            float dx = c.X - x, dz = c.Z - z;
            total += MathF.Sqrt(dx * dx + dz * dz);
            x = c.X;
            z = c.Z;
        }
        return total;
    }

    internal override void OnEnterWorld()
    {
        State.Destination = Transform.Position;
        World.Navigation.AddAgent(this);
    }

    internal override void OnLeaveWorld() => World.Navigation.RemoveAgent(this);
}
