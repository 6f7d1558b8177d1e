using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Timing;
using Color = BattleSandbox.Engine.Maths.Color;

namespace BattleSandbox.Engine.Tweens;

/// <summary>
/// Runs every live tween on the world's scaled time (or unscaled, per tween). Tweens made while
/// the tweens are being stepped (in a completion callback) start moving the next frame.
/// </summary>
public sealed class TweenEngine
{
    private readonly GameTime _time;
    private readonly List<Tween> _tweens = new();
    private bool _anyEnded;

    internal TweenEngine(GameTime time) => _time = time;

    /// <summary>Tweens still running or paused.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    // ---- transforms ----

    /// <summary>Scales a transform's local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(transform, () => transform.LocalScale, v => transform.LocalScale = v, to, duration, LerpVector, DistanceVector));

    public Tween Scale(Transform transform, float uniform, float duration) => Scale(transform, new Vector3(uniform), duration);

    /// <summary>Scales one axis only; the other two are left to whoever else sets them.</summary>
    public Tween ScaleX(Transform transform, float to, float duration) =>
        Add(new ValueTween<float>(transform, () => transform.LocalScale.X, v => transform.LocalScale = transform.LocalScale with { X = v }, to, duration, LerpFloat, DistanceFloat));

    public Tween ScaleY(Transform transform, float to, float duration) =>
        Add(new ValueTween<float>(transform, () => transform.LocalScale.Y, v => transform.LocalScale = transform.LocalScale with { Y = v }, to, duration, LerpFloat, DistanceFloat));

    public Tween ScaleZ(Transform transform, float to, float duration) =>
        Add(new ValueTween<float>(transform, () => transform.LocalScale.Z, v => transform.LocalScale = transform.LocalScale with { Z = v }, to, duration, LerpFloat, DistanceFloat));

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(transform, () => transform.Position, v => transform.Position = v, to, duration, LerpVector, DistanceVector));

    public Tween LocalMove(Transform transform, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, to, duration, LerpVector, DistanceVector));

    /// <summary>Turns the local rotation to the given Euler angles (degrees) the whole way; 360 is a full turn.</summary>
    public Tween LocalRotate(Transform transform, Vector3 endEulerDegrees, float duration) =>
        Add(new RotateTween(transform, endEulerDegrees, duration));

    /// <summary>Punches the local scale by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(transform, () => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity));

    // ---- any value ----

    /// <summary>Tweens a float through a getter and setter; kill and rewind find it by <paramref name="target"/>.</summary>
    public Tween To(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new ValueTween<float>(target, getter, setter, to, duration, LerpFloat, DistanceFloat));

    public Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(target, getter, setter, to, duration, LerpVector, DistanceVector));

    public Tween To(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Add(new ValueTween<Color>(target, getter, setter, to, duration, LerpColor, DistanceColor));

    /// <summary>Punches any vector value (a rectangle's scale, a position).</summary>
    public Tween Punch(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(target, getter, setter, punch, duration, vibrato, elasticity));

    // ---- by target ----

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: those made on it, and for a scene object also
    /// those on its transform or components. Without <paramref name="complete"/> no callback runs.
    /// Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Matches(t, target)) continue;
            t.Kill(complete);
            _anyEnded = true;
            n++;
        }
        return n;
    }

    /// <summary>Puts every tween of <paramref name="target"/> back to its start value and pauses it. Returns how many.</summary>
    public int Rewind(object target)
    {
        int n = 0;
        // Latest first, so the oldest tween's start value is the one left standing.
        for (int i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Matches(t, target)) continue;
            t.Rewind();
            n++;
        }
        return n;
    }

    /// <summary>Resumes every paused tween of <paramref name="target"/>.</summary>
    public int Play(object target)
    {
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || !Matches(t, target)) continue;
            t.Play();
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.IsPlaying && Matches(t, target)) return true;
        return false;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
        _anyEnded = true;
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject obj && ReferenceEquals(t.Owner, obj));

    // ---- stepping ----

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Moves every tween by this frame's step of the world clock (scaled, or unscaled per tween).</summary>
    internal void Step()
    {
        float deltaTime = _time.DeltaTime, unscaled = _time.UnscaledDeltaTime;
        int count = _tweens.Count; // tweens made by callbacks wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.Step(t.UsesUnscaledTime ? unscaled : deltaTime)) _anyEnded = true;
        }
        if (_anyEnded)
        {
            _anyEnded = false;
            _tweens.RemoveAll(static t => !t.IsActive);
        }
    }

    private static float LerpFloat(float a, float b, float p) => a + (b - a) * p;

    private static float DistanceFloat(float a, float b) => MathF.Abs(b - a);

    private static Vector3 LerpVector(Vector3 a, Vector3 b, float p) => a + (b - a) * p;

    private static float DistanceVector(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    private static Color LerpColor(Color a, Color b, float p) =>
        new(a.R + (b.R - a.R) * p, a.G + (b.G - a.G) * p, a.B + (b.B - a.B) * p, a.A + (b.A - a.A) * p);

    private static float DistanceColor(Color a, Color b) =>
        MathF.Max(MathF.Max(MathF.Abs(b.R - a.R), MathF.Abs(b.G - a.G)), MathF.Max(MathF.Abs(b.B - a.B), MathF.Abs(b.A - a.A)));
}
