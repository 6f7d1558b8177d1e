using System.Numerics;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>One particle as the backend draws it: a camera-facing square at a world point.</summary>
public readonly record struct ParticleVisual(Vector3 Position, float Size, Color Color, float Rotation = 0f);
