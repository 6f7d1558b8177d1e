using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.WorldItems;

/// <summary>A tree's crown that turns see-through while a mob stands under it or behind it in view (see <see cref="CanopyFade"/>).</summary>
public sealed class Canopy : Component
{
    /// <summary>How see-through the crown gets over a mob.</summary>
    public const float SeeThrough = 0.3f;

    [Authored] internal MeshRenderer? _Crown;

    /// <summary>How far from the trunk, on the ground, the crown covers.</summary>
    [Authored] internal float _Radius = 1.4f;

    /// <summary>The crown's current opacity (1: solid).</summary>
    public float Opacity { get; private set; } = 1f;

    protected override void Awake() => CanopyFade.Of(World).Add(this);

    protected override void OnDestroy() => CanopyFade.Of(World).Remove(this);

    /// <summary>Eases the crown toward see-through or solid for the frame about to be drawn.</summary>
    internal void Fade(bool over, float dt)
    {
        float target = over ? SeeThrough : 1f;
        float step = dt * 4f;
        float next = Opacity < target ? MathF.Min(target, Opacity + step) : MathF.Max(target, Opacity - step);
        if (next == Opacity || _Crown is null) return;
        Opacity = next;
        _Crown.Color = _Crown.Color with { A = next };
    }
}
