using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>The sun: a direction (its object's forward), a colour and the ambient fill.</summary>
public sealed class DirectionalLight : Component
{
    [Authored] public Color Color = new(1f, 0.97f, 0.9f);
    [Authored] public Color Ambient = new(0.45f, 0.48f, 0.55f);
    [Authored] public float Intensity = 1f;

    public Vector3 Direction => Transform.Forward;
}
