using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// How an infected thing looks while the infection works: its body turns a sickly green at once, then more and
/// more and with a quickening throb over the twenty seconds before it rises, and the infection's glow on the
/// ground around its feet pulses with it, so a bitten mob stands out at the default zoom too. Its held gun and
/// team marker keep their colours.
/// Only shows: it runs just before a frame is drawn (PERF: a battle without a window never pays for it).
/// </summary>
public sealed class InfectionLook : Component, IPresenter
{
    public static readonly Color Sick = new(0.45f, 0.8f, 0.3f);
    /// <summary>The ground glow's colour: a toxic lime that stands out on grass, where the body's green would not.</summary>
    public static readonly Color Glow = new(0.78f, 1f, 0.2f, 0.9f);
    /// <summary>The infection effect's ground glow, found under the infected thing by this name.</summary>
    public const string GlowName = "InfectionGlow";
    /// <summary>How green the body is right after the bite, and at the end.</summary>
    public const float FirstGreen = 0.3f;
    public const float MostGreen = 0.85f;

    private readonly List<(MeshRenderer Renderer, Color Own)> _parts = new();
    private SpriteRenderer? _glow;
    private float _glowAlpha;
    private Vector3 _glowScale;
    private double _since;
    private float _duration = InfectionZombie.TurnDelay;
    private bool _found;

    /// <summary>Starts the look now; the body is greenest <paramref name="duration"/> seconds later.</summary>
    public void Begin(float duration)
    {
        _since = World.Time.Time;
        _duration = MathF.Max(duration, 0.01f);
    }

    protected override void Awake() => World.Cameras.Renderers.AddPresenter(this);

    protected override void OnDestroy() => World.Cameras.Renderers.RemovePresenter(this);

    public void Present()
    {
        if (!IsActiveAndEnabled) return;
        if (!_found) FindParts();
        float p = Mathf.Clamp01((float)(World.Time.Time - _since) / _duration);
        float throb = 0.5f + 0.5f * MathF.Sin((float)World.Time.Time * (4f + 8f * p));
        float amount = Mathf.Lerp(FirstGreen, MostGreen, p) * (0.8f + 0.2f * throb);
        foreach (var (renderer, own) in _parts)
            if (renderer.Exists()) renderer.Color = Color.Lerp(own, Sick with { A = own.A }, amount);
        if (_glow is { } glow && glow.Exists())
        {
            // Fainter and smaller at the bite, fuller as the rise nears.
            glow.Color = glow.Color.WithAlpha(_glowAlpha * (0.55f + 0.45f * p) * (0.7f + 0.3f * throb));
            glow.Transform.LocalScale = _glowScale * (0.8f + 0.3f * p);
        }
    }

    private void FindParts()
    {
        _found = true;
        var mob = GetComponent<Mob>();
        var marker = mob?._ImageShadow;
        var hand = mob?.GunManager?.Transform;
        foreach (var sprite in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (sprite.SceneObject.Name != GlowName) continue;
            _glow = sprite;
            _glowAlpha = sprite.Color.A;
            _glowScale = sprite.Transform.LocalScale;
            break;
        }
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (ReferenceEquals(renderer, marker)) continue;
            if (hand is not null && renderer.Transform.IsChildOf(hand)) continue;
            _parts.Add((renderer, renderer.Color));
        }
    }
}
