/*
 * Forwards each shortcut to the tween engine of the world that holds the transform's scene object,
 * passing the arguments on unchanged. The shortcuts keep no state of their own: the engine is
 * looked up again on each call through one private helper, so that helper's check for a world
 * guards them all, killing and rewinding included.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tweens;

/// <summary>Tween shortcuts on a live transform: <c>transform.DOScale(...)</c> runs on the transform's world.</summary>
public static class TweenExtensions
{
    public static Tween DOScale(this Transform t, Vector3 to, float duration) => Engine(t).Scale(t, to, duration);

    /// <summary>
    /// The type of the end value picks the overload: DOScale(2f, 1f) reaches the engine's float
    /// version, a Vector3 the one above.
    /// </summary>
    public static Tween DOScale(this Transform t, float to, float duration) => Engine(t).Scale(t, to, duration);

    public static Tween DOScaleX(this Transform t, float to, float duration) => Engine(t).ScaleX(t, to, duration);

    public static Tween DOScaleY(this Transform t, float to, float duration) => Engine(t).ScaleY(t, to, duration);

    public static Tween DOScaleZ(this Transform t, float to, float duration) => Engine(t).ScaleZ(t, to, duration);

    public static Tween DOMove(this Transform t, Vector3 to, float duration) => Engine(t).Move(t, to, duration);

    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) => Engine(t).LocalMove(t, to, duration);

    public static Tween DOLocalRotate(this Transform t, Vector3 endEulerDegrees, float duration) =>
        Engine(t).LocalRotate(t, endEulerDegrees, duration);

    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine(t).PunchScale(t, punch, duration, vibrato, elasticity);

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Engine(t).Kill(t, complete);

    /// <summary>Rewinds the transform's tweens to their start values; returns how many.</summary>
    public static int DORewind(this Transform t) => Engine(t).Rewind(t);

    /// <summary>
    /// A template has no world, so this throws before the engine is reached and no tween is begun;
    /// DOKill and DORewind likewise throw for a template instead of returning 0.
    /// </summary>
    private static TweenEngine Engine(Transform t) =>
        (t.SceneObject.World ?? throw new InvalidOperationException($"'{t.SceneObject.Name}' is a template; tweens run only in a world.")).Tweens;
}
