/*
 * Turns linear progress into the eased progress of a chosen curve, as pure arithmetic with no
 * state, so calls may come in any order. Evaluate settles the two ends first, then picks one
 * formula by the Ease value. The shorter curves are written in place, while the in-out back,
 * in-out elastic and bounce curves go to helpers that count on progress already being within 0..1.
 */
namespace BattleSandbox.Engine.Tweens;

/// <summary>
/// The easing curves: each maps progress 0..1 to eased progress, 0 at 0 and 1 at 1.
/// Back and elastic overshoot outside 0..1 on the way, as their names promise.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Depth of the back curves' overshoot: InBack at 0.5 gives about -0.088. The cubic term's
    /// factor is this plus one, so the curve still ends at 1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t)
    {
        // The guards make both ends exact, which the formulas alone would not: InExpo at 0 would
        // give 2^-10, about 0.001. They also keep the circular curves' roots from going negative.
        // NaN passes both and comes out as NaN.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // An Out curve is its In curve turned round, 1 - In(1 - t), and an InOut curve joins the
        // two at 0.5: InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75. An unlisted value eases
        // linearly.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InQuart => Sq(t * t),
            Ease.OutQuart => 1f - Sq(Sq(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f,
            Ease.InQuint => Sq(t * t) * t,
            Ease.OutQuint => 1f - Sq(Sq(1f - t)) * (1f - t),
            Ease.InOutQuint => t < 0.5f ? 16f * Sq(t * t) * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - Sq(t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f
                : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Sq(t - 1f),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f)),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f,
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    private static float Sq(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float InOutBack(float t)
    {
        // Both halves give 0.5 at t = 0.5 whatever c is, so changing it alters the overshoot
        // without opening a jump.
        const float c = BackOvershoot * 1.525f;
        return t < 0.5f
            ? Sq(2f * t) * ((c + 1f) * 2f * t - c) / 2f
            : (Sq(2f * t - 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
    }

    private static float InOutElastic(float t)
    {
        // At t = 0.5 the sine's angle is -1.125 * c, a quarter turn back, so both halves meet at
        // 0.5. Changing c or 11.125 alone breaks that join.
        const float c = 2f * MathF.PI / 4.5f;
        return t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
    }

    private static float OutBounce(float t)
    {
        // Four parabolas, each shifted to its own low point. As n equals d squared, neighbouring
        // arcs meet at 1: at t = 1 / d the first gives 1 and the second 0.25 + 0.75. These numbers
        // must change together.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
