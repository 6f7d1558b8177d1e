using System.Numerics;
using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// Poses a mob's body from its animator, so each state reads from above: standing still, walking (legs
/// swing, body bobs), attacking (the clip in the attack slot says how: a firearm kicks back with each
/// shot, a hand weapon swings) and dying (the body topples and lies).
/// <para>The hand holds the gun, whose muzzle is where bullets start, so the mob poses it in its own frame.
/// Legs, body, head and the fall only show: they are posed just before a frame is drawn
/// (PERF: a battle without a window, or a mob nobody looks at, never pays for them).</para>
/// </summary>
public sealed class MobPuppetPose : Component, IPresenter
{
    public const string ShootClip = "Shoot";
    public const string SwingClip = "Swing";
    public const string PunchClip = "Punch";

    [Authored] internal Mob? _Mob;

    /// <summary>A zombie's walk: slow dragging steps, the body lurching from side to side, the head lolling, even standing.</summary>
    [Authored] internal bool _Shamble;

    private Transform? _legL, _legR, _body, _head, _hand;
    private Vector3 _bodyRest, _headRest, _handRest;
    private Quaternion _handRestRotation, _headRestRotation;
    private float _swing, _bob, _kick;
    private bool _partsFound;
    private Vector3 _markerRest;
    private WorldItems.CanopyFade? _canopies; // the world's crown fader, told where this mob stands
    private float _markerScale = 1f;

    // The marker keeps its authored size at the starting zoom and scales with the view between these limits.
    private const float MarkerReferenceZoom = 18f;
    private const float MarkerMinScale = 0.8f;
    private const float MarkerMaxScale = 2.2f;
    // How far a mob's drawn parts (and its fall) can reach from where it stands, in world units.
    private const float PoseMargin = 4f;

    /// <summary>Finds the body's parts; the mob calls it once, before the first pose.</summary>
    internal void FindParts()
    {
        _partsFound = true;
        var puppet = _Mob?._Puppet;
        if (puppet is null) return;
        _legL = puppet.Find("LegL");
        _legR = puppet.Find("LegR");
        _body = puppet.Find("Body");
        _head = puppet.Find("Head");
        _hand = puppet.Find(Combat.MobGunManager.HandPointName);
        _bodyRest = _body?.LocalPosition ?? Vector3.Zero;
        _headRest = _head?.LocalPosition ?? Vector3.Zero;
        _handRest = _hand?.LocalPosition ?? Vector3.Zero;
        _handRestRotation = _hand?.LocalRotation ?? Quaternion.Identity;
        _headRestRotation = _head?.LocalRotation ?? Quaternion.Identity;
    }

    protected override void Awake() => World.Cameras.Renderers.AddPresenter(this);

    // PERF: the parts are found by name; left to the first pose, an army that opens fire together looked up
    // thousands of bodies in one frame. Nothing poses the body before it starts, so the rest poses read the same.
    protected override void Start()
    {
        if (!_partsFound && _Mob?._Puppet is not null) FindParts();
    }

    protected override void OnDestroy() => World.Cameras.Renderers.RemovePresenter(this);

    /// <summary>Poses legs, body and head, or the fall, for the frame about to be drawn.</summary>
    public void Present()
    {
        if (!IsActiveAndEnabled || _Mob is not { _Anim: { } anim, _Puppet: { } puppet }) return;
        if (!_partsFound) FindParts();
        ScaleMarker();
        (_canopies ??= WorldItems.CanopyFade.Of(World)).NoteMob(_Mob.Transform.Position);
        // PERF: a mob out of the picture is not posed; it takes its pose from the clock when it comes into view.
        if (!World.Cameras.Renderers.InView(_Mob.Transform.Position, PoseMargin)) return;
        float t = anim.Time;
        int state = _Mob.AnimState;

        if (state == Mob.AnimDie)
        {
            // Topple sideways over half a second and stay down.
            float p = Mathf.Clamp01(anim.TimeSinceChanged(Mob.AnimationParameter) / 0.5f);
            float fall = 1f - (1f - p) * (1f - p);
            puppet.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -fall * MathF.PI * 0.5f);
            puppet.LocalPosition = new Vector3(0f, 0.25f * fall, 0f);
            return;
        }

        if (_Shamble)
        {
            Shamble(t, state == Mob.AnimMove);
            return;
        }

        float swing = 0f, bob = 0f;
        if (state == Mob.AnimMove)
        {
            float s = MathF.Sin(t * 11f);
            swing = s * 0.45f;
            bob = MathF.Abs(s) * 0.07f;
        }
        // A mob standing still keeps its pose; only what changes is written.
        if (swing != _swing || bob != _bob)
        {
            _swing = swing;
            _bob = bob;
            if (_legL is not null) _legL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing);
            if (_legR is not null) _legR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -swing);
            if (_body is not null) _body.LocalPosition = _bodyRest + new Vector3(0f, bob, 0f);
            if (_head is not null) _head.LocalPosition = _headRest + new Vector3(0f, bob, 0f);
        }
    }

    private void Shamble(float t, bool walking)
    {
        // Each zombie keeps its own rhythm, so a horde does not march in step.
        float phase = (SceneObject.Id % 97) * 0.61f;
        float step = walking ? MathF.Sin(t * 6f + phase) : 0f;
        float lurch = MathF.Sin(t * (walking ? 3f : 1.3f) + phase) * (walking ? 0.09f : 0.04f);
        float loll = MathF.Sin(t * 2.1f + phase * 1.7f);
        if (_legL is not null) _legL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * 0.3f);
        if (_legR is not null) _legR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -step * 0.18f); // the bad leg drags
        if (_body is not null)
        {
            _body.LocalPosition = _bodyRest + new Vector3(0.06f, MathF.Abs(step) * 0.05f, lurch);
            _body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.22f + lurch);
        }
        if (_head is not null)
        {
            _head.LocalPosition = _headRest + new Vector3(0.14f, -0.06f + MathF.Abs(step) * 0.05f, lurch * 1.4f);
            _head.LocalRotation = _headRestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, loll * 0.35f);
        }
    }

    /// <summary>Zoomed out, the team marker grows (within limits), so a crowd's sides stay readable.</summary>
    private void ScaleMarker()
    {
        if (_Mob!._ImageShadow is not { } marker || World.Cameras.Main is not { } camera) return;
        if (_markerRest == Vector3.Zero) _markerRest = marker.Transform.LocalScale;
        float k = Mathf.Clamp(camera.OrthographicSize / MarkerReferenceZoom, MarkerMinScale, MarkerMaxScale);
        if (k == _markerScale) return;
        _markerScale = k;
        marker.Transform.LocalScale = new Vector3(_markerRest.X * k, _markerRest.Y, _markerRest.Z * k);
    }

    /// <summary>
    /// Poses the hand for this frame; run by the mob's own per-frame step while it attacks or the hand is
    /// still out (PERF: no second per-frame call per mob, and none at all for a mob at rest).
    /// </summary>
    internal void PoseHand()
    {
        if (!Enabled || _Mob is not { _Anim: { } anim, _Puppet: not null } || _Mob.AnimState == Mob.AnimDie) return;
        if (!_partsFound) FindParts();
        PoseHand(anim);
    }

    // The arm follows the gun's own shot clock, so every real shot or blow shows.
    private void PoseHand(Animator anim)
    {
        if (_hand is null) return;
        float kick = 0f;
        if (_Mob!.AnimAttack && _Mob.GunManager?.CurrentGun is { GunSO: { ShotDelay: > 0f } so } gun)
        {
            float since = so.ShotDelay - gun.ShotTimer; // seconds since the last shot
            kick = since < 0.25f ? 1f - since / 0.25f : 0f;
        }
        if (kick == _kick) return;
        _kick = kick;
        _Mob.HandOut = kick != 0f;
        var clip = anim.GetClip(Mob.AttackClipSlot)?.Name;
        if (clip == ShootClip)
        {
            _hand.LocalPosition = _handRest + new Vector3(-0.12f * kick, 0.04f * kick, 0f);
            _hand.LocalRotation = _handRestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f * kick);
        }
        else if (clip == SwingClip)
        {
            _hand.LocalPosition = _handRest;
            _hand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.3f * kick - 0.4f * (1f - kick)) * _handRestRotation;
        }
        else
        {
            _hand.LocalPosition = _handRest + new Vector3(0.25f * kick, 0f, 0f);
            _hand.LocalRotation = _handRestRotation;
        }
    }
}
