namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// The Wilson score interval of a proportion: unlike the plain normal interval it stays inside 0..1 and
/// keeps its width when a side wins all or none of a few battles, which lab studies often show.
/// </summary>
public static class WilsonInterval
{
    /// <summary>z of a two-sided 95 % interval.</summary>
    public const double Z95 = 1.959963984540054;

    public static (double Low, double High) Of(int successes, int trials, double z = Z95)
    {
        if (trials <= 0) return (0.0, 1.0);
        double n = trials;
        double p = successes / n;
        double z2 = z * z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = z / (1 + z2 / n) * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n));
        return (Math.Max(0.0, centre - half), Math.Min(1.0, centre + half));
    }
}
