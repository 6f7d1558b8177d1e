using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// Lines of values across the element's rectangle, one per series: the last value at the right
/// edge, the series' capacity spread over the width, 0 at the bottom and <see cref="MaxValue"/>
/// (or the largest value shown, when it is 0) at the top.
/// </summary>
public sealed class LineChart : Graphic
{
    public readonly List<ChartSeries> Series = new();

    /// <summary>The value at the top edge; 0 takes the largest value shown (at least 1).</summary>
    [Authored] public float MaxValue;

    /// <summary>Line thickness in canvas units.</summary>
    [Authored] public float LineWidth = 3f;

    public LineChart() => RaycastTarget = false;

    /// <summary>The value at the chart's top edge now.</summary>
    public float Top()
    {
        if (MaxValue > 0f) return MaxValue;
        float top = 1f;
        foreach (var s in Series)
            for (int i = 0; i < s.Count; i++) top = MathF.Max(top, s.Values[i]);
        return top;
    }
}
