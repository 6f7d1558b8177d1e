using System.Numerics;

namespace BattleSandbox.Engine.Navigation;

/// <summary>A point found on the walkable surface and its distance from the point asked about.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, bool Hit);
