using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// How an infected thing looks while the infection works: its body turns a sickly green, more and more and with
/// a throb, over the twenty seconds before it rises. Its held gun and team marker keep their colours.
/// Only shows: it runs just before a frame is drawn (PERF: a battle without a window never pays for it).
/// </summary>
public sealed class InfectionLook : Component, IPresenter
{
    public static readonly Color Sick = new(0.45f, 0.8f, 0.3f);
    private const float MostGreen = 0.75f;

    private readonly List<(MeshRenderer Renderer, Color Own)> _parts = new();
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
        float amount = MostGreen * p * (0.75f + 0.25f * throb);
        foreach (var (renderer, own) in _parts)
            if (renderer.Exists()) renderer.Color = Color.Lerp(own, Sick with { A = own.A }, amount);
    }

    private void FindParts()
    {
        _found = true;
        var mob = GetComponent<Mob>();
        var marker = mob?._ImageShadow;
        var hand = mob?.GunManager?.Transform;
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (ReferenceEquals(renderer, marker)) continue;
            if (hand is not null && renderer.Transform.IsChildOf(hand)) continue;
            _parts.Add((renderer, renderer.Color));
        }
    }
}
