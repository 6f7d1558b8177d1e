using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Interface;

/// <summary>One line of a <see cref="LineChart"/>: a colour and its values, oldest first.</summary>
public sealed class ChartSeries
{
    public ChartSeries(Color color, int capacity)
    {
        Color = color;
        Values = new float[Math.Max(2, capacity)];
    }

    public Color Color;

    /// <summary>Room for the values; the chart spreads this many across its width.</summary>
    public float[] Values { get; }

    /// <summary>How many of <see cref="Values"/> are set; they fill the chart's right end.</summary>
    public int Count;
}
