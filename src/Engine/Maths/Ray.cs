/*
 * Normalises the direction once, on construction, so GetPoint can treat its argument as a length.
 */
using System.Numerics;

namespace BattleSandbox.Engine.Maths;

/// <summary>A ray with a normalised direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathf.NormalizedOrZero(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>
    /// Origin (1,0,0) built with direction (0,0,5) gives (1,0,2) at distance 2; negative distances
    /// lie behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
