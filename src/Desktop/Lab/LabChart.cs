/*
 * Draws a study's summary on an off-screen surface and returns it as PNG bytes; the caller does
 * the writing. Render sets up the canvas, fonts and ink, then gives DrawWinRates and DrawAlive one
 * fixed rectangle each. Both carve an inner plot out of their rectangle, leaving margins for the
 * title and axis labels, and both take a team's colour from TeamColour, so a bar on the left and a
 * line on the right match. NiceStep chooses the grid spacing of the right-hand plot.
 */
using SkiaSharp;

namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// <c>chart.png</c>: on the left each team's win rate (and the draws) as a bar with its 95 % Wilson
/// interval as a whisker; on the right the mean living mobs per team over the battle's seconds.
/// </summary>
public static class LabChart
{
    public const string FileName = "chart.png";
    public const int Width = 1200;
    public const int Height = 560;

    /// <summary>
    /// Order is priority: LoadTypeface takes the first entry that exists and loads, so the text's
    /// look and width can differ between machines.
    /// </summary>
    private static readonly string[] FontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
    ];

    private static readonly SKColor Ink = new(0x2b, 0x2f, 0x36);
    private static readonly SKColor Grid = new(0xdd, 0xe1, 0xe6);
    private static readonly SKColor DrawColour = new(0x9a, 0xa0, 0xa8);

    /// <summary>The team colours of the game for Friend and Enemy, then distinct ones for the other teams.</summary>
    public static SKColor TeamColour(string team) => team switch
    {
        "Friend" => new SKColor(0x33, 0x8c, 0xff),
        "Enemy" => new SKColor(0xf2, 0x40, 0x33),
        "Bandit" => new SKColor(0xe0, 0x9a, 0x1a),
        "Maniac" => new SKColor(0x8e, 0x44, 0xad),
        "Zombie" => new SKColor(0x4c, 0xaf, 0x50),
        _ => Ink,
    };

    public static byte[] Render(LabSummary s)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        using var typeface = LoadTypeface();
        using var title = new SKFont(typeface, 20f);
        using var text = new SKFont(typeface, 14f);
        using var small = new SKFont(typeface, 12f);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };

        c.DrawText($"{s.Scenario.Name}: {s.Runs} battles", 24, 32, title, ink);
        DrawWinRates(c, s, new SKRect(24, 60, 440, Height - 24), text, small, ink);
        DrawAlive(c, s, new SKRect(500, 60, Width - 24, Height - 24), text, small, ink);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// FromFile gives null for a file it cannot use as a font; the search then goes on, and the
    /// platform's default typeface is the last resort.
    /// </summary>
    private static SKTypeface LoadTypeface()
    {
        foreach (var file in FontFiles)
            if (File.Exists(file) && SKTypeface.FromFile(file) is { } face) return face;
        return SKTypeface.Default;
    }

    private static void DrawWinRates(SKCanvas c, LabSummary s, SKRect box, SKFont text, SKFont small, SKPaint ink)
    {
        c.DrawText("win rate, 95 % interval (Wilson)", box.Left, box.Top + 14, text, ink);
        // The margins hold the percentages on the left, the heading above and the team names
        // below. With the box Render passes, the plot runs from x 68 to 432 and from y 94 to 496.
        var plot = new SKRect(box.Left + 44, box.Top + 34, box.Right - 8, box.Bottom - 40);
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1 };
        for (int p = 0; p <= 100; p += 25)
        {
            // Canvas y grows downwards, so values are subtracted from the bottom edge: 50 % lies
            // at 496 - 402 * 0.5 = 295.
            float y = plot.Bottom - plot.Height * p / 100f;
            c.DrawLine(plot.Left, y, plot.Right, y, grid);
            c.DrawText($"{p} %", plot.Left - 6, y + 4, SKTextAlign.Right, small, ink);
        }
        var bars = s.Teams.Select(t => (t.Team, t.WinRate, t.Low, t.High, Colour: TeamColour(t.Team))).ToList();
        var drawInterval = WilsonInterval.Of(s.Draws, s.Runs);
        // Draws are shown as one more bar, as a share of all runs. The test for zero runs keeps
        // 0/0, which is NaN, out of the coordinates.
        bars.Add(("draws", s.Runs == 0 ? 0 : (double)s.Draws / s.Runs, drawInterval.Low, drawInterval.High, DrawColour));
        // The draws bar is in the list even without teams, so the count is at least 1. Two teams
        // give three slots of about 121 pixels, and the 20 % gap on either side leaves bars about
        // 73 wide.
        float slot = plot.Width / bars.Count;
        using var fill = new SKPaint { IsAntialias = true };
        using var whisker = new SKPaint { Color = Ink, StrokeWidth = 2, IsAntialias = true };
        for (int i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            float x0 = plot.Left + slot * i + slot * 0.2f, x1 = plot.Left + slot * (i + 1) - slot * 0.2f, mid = (x0 + x1) / 2;
            float Y(double v) => plot.Bottom - plot.Height * (float)v;
            fill.Color = b.Colour;
            c.DrawRect(SKRect.Create(x0, Y(b.WinRate), x1 - x0, plot.Bottom - Y(b.WinRate)), fill);
            c.DrawLine(mid, Y(b.Low), mid, Y(b.High), whisker);
            c.DrawLine(mid - 8, Y(b.Low), mid + 8, Y(b.Low), whisker);
            c.DrawLine(mid - 8, Y(b.High), mid + 8, Y(b.High), whisker);
            // The smaller y is the higher point, so the figure clears both the whisker and the
            // bar.
            c.DrawText($"{b.WinRate * 100:0.0} %", mid, Math.Min(Y(b.High), Y(b.WinRate)) - 6, SKTextAlign.Center, small, ink);
            c.DrawText(b.Team, mid, plot.Bottom + 18, SKTextAlign.Center, text, ink);
        }
    }

    private static void DrawAlive(SKCanvas c, LabSummary s, SKRect box, SKFont text, SKFont small, SKPaint ink)
    {
        c.DrawText("mean living mobs per team", box.Left, box.Top + 14, text, ink);
        var plot = new SKRect(box.Left + 44, box.Top + 34, box.Right - 8, box.Bottom - 40);
        // The first team's line sets the sample count for all; the drawing loop below relies on
        // each other line being at least that long.
        int samples = s.MeanAlive.Length == 0 ? 0 : s.MeanAlive[0].Length;
        // DefaultIfEmpty lets Max work without samples, and the floor of 1 keeps the divisions by
        // top defined when no mob is alive.
        double top = Math.Max(1, s.MeanAlive.SelectMany(l => l).DefaultIfEmpty(1).Max());
        // Aims at about four intervals, then rounds the top up to a whole step: a maximum of 37
        // gives NiceStep(9.25) = 10 and a top of 40, with lines at 0, 10, 20, 30 and 40.
        double step = NiceStep(top / 4);
        top = Math.Ceiling(top / step) * step;
        // Sample 0 is second 0, so 61 samples span 60 seconds and get a grid line every 10. The
        // minimum of 1 avoids dividing by zero for a single sample.
        int lastSecond = Math.Max(1, samples - 1);
        double xStep = NiceStep(lastSecond / 6.0);
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1 };
        // The small tolerance keeps the topmost line when repeated addition of a fractional step
        // overshoots top by a rounding error.
        for (double v = 0; v <= top + 1e-9; v += step)
        {
            float y = plot.Bottom - plot.Height * (float)(v / top);
            c.DrawLine(plot.Left, y, plot.Right, y, grid);
            c.DrawText($"{v:0.##}", plot.Left - 6, y + 4, SKTextAlign.Right, small, ink);
        }
        for (double sec = 0; sec <= lastSecond + 1e-9; sec += xStep)
        {
            float x = plot.Left + plot.Width * (float)(sec / lastSecond);
            c.DrawLine(x, plot.Top, x, plot.Bottom, grid);
            c.DrawText($"{sec:0.#}", x, plot.Bottom + 16, SKTextAlign.Center, small, ink);
        }
        c.DrawText("seconds", plot.MidX, plot.Bottom + 34, SKTextAlign.Center, small, ink);

        using var line = new SKPaint { StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round };
        for (int t = 0; t < s.MeanAlive.Length; t++)
        {
            if (samples == 0) break;
            using var path = new SKPath();
            for (int i = 0; i < samples; i++)
            {
                float x = plot.Left + plot.Width * i / lastSecond;
                float y = plot.Bottom - plot.Height * (float)(s.MeanAlive[t][i] / top);
                if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
            }
            // Row t of MeanAlive must belong to Teams[t]; the colour and the legend name rest on
            // that shared order.
            line.Color = TeamColour(s.Teams[t].Team);
            c.DrawPath(path, line);
            // Legend, top right.
            float ly = plot.Top + 18 + t * 20;
            c.DrawLine(plot.Right - 110, ly - 5, plot.Right - 86, ly - 5, line);
            c.DrawText(s.Teams[t].Team, plot.Right - 80, ly, text, ink);
        }
    }

    /// <summary>1, 2 or 5 times a power of ten, at least <paramref name="rough"/>.</summary>
    private static double NiceStep(double rough)
    {
        // Written as a negation so that NaN, which fails every comparison, also ends here along
        // with zero and negative values.
        if (!(rough > 0)) return 1;
        // The power of ten at or below rough: 12 gives 10 and then a step of 20, while 0.3 gives
        // 0.1 and then 0.5.
        double power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        foreach (double m in new[] { 1.0, 2.0, 5.0, 10.0 })
            if (m * power >= rough) return m * power;
        // The factor 10 above already covers rough mathematically; this is left for rounding in
        // the logarithm.
        return 10 * power;
    }
}
