/*
 * Turns a LabSummary into indented JSON text and reads the head of such text back. Write builds
 * the document in memory and leaves the scenario object to WriteScenario, which continues on the
 * same writer; ReadHead picks three values out of the finished text. The property names tie the
 * two directions together: renaming scenario, seed or runsPlanned in Write breaks ReadHead, and
 * renaming one in WriteScenario breaks LabScenarioReader. No file is opened here, so loading and
 * saving the text is up to the caller.
 */
using System.Text;
using System.Text.Json;

namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// <c>summary.json</c>: the scenario as it was read (the same shape as a scenario file), the seed and
/// planned run count, and every figure of the table. <c>lab merge</c> reads the first three back to
/// check that the folders it joins belong to one study.
/// </summary>
public static class LabSummaryJson
{
    public const string FileName = "summary.json";

    /// <summary>
    /// Describes winRateLow and winRateHigh to readers of the file. It is plain text, so it must be
    /// changed by hand if LabSummary.Of stops using the default z of WilsonInterval.
    /// </summary>
    public const string IntervalName = "Wilson score interval, 95 %";

    public static string Write(LabSummary s)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, and disposing it flushes the rest into the stream. The
        // text must therefore be taken after this block, or its end would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WritePropertyName("scenario");
            WriteScenario(w, s.Scenario);
            w.WriteNumber("seed", s.Seed);
            w.WriteNumber("runsPlanned", s.RunsPlanned);
            w.WriteNumber("runs", s.Runs);
            w.WriteString("interval", IntervalName);
            w.WriteStartArray("teams");
            foreach (var t in s.Teams)
            {
                w.WriteStartObject();
                w.WriteString("team", t.Team);
                w.WriteNumber("wins", t.Wins);
                // Fractions, not percentages. The writer throws on NaN and infinity, so a study
                // without runs can be written only because LabSummary.Of answers empty divisions
                // with 0.
                w.WriteNumber("winRate", t.WinRate);
                w.WriteNumber("winRateLow", t.Low);
                w.WriteNumber("winRateHigh", t.High);
                w.WriteNumber("meanSurvivors", t.MeanSurvivors);
                w.WriteNumber("meanSurvivorsWhenWinning", t.MeanSurvivorsWhenWinning);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("draws");
            w.WriteNumber("total", s.Draws);
            w.WriteNumber("timeLimit", s.DrawsAtTimeLimit);
            w.WriteNumber("noneLeft", s.DrawsNoneLeft);
            w.WriteEndObject();
            w.WriteStartObject("lengthSeconds");
            w.WriteNumber("mean", s.MeanLength);
            w.WriteNumber("median", s.MedianLength);
            w.WriteEndObject();
            w.WriteStartArray("killsByEntry");
            foreach (var a in s.Armies)
            {
                w.WriteStartObject();
                w.WriteString("army", a.Army);
                w.WriteNumber("total", a.Kills);
                w.WriteNumber("perBattle", a.MeanKills);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("meanAliveEverySecond");
            // Teams and MeanAlive share one order, so the index pairs a team's name with its
            // curve. Four decimals keep the long lists short: a mean of 12.345678 is written as
            // 12.3457.
            for (int t = 0; t < s.Teams.Count; t++)
            {
                w.WriteStartArray(s.Teams[t].Team);
                foreach (double v in s.MeanAlive[t]) w.WriteNumberValue(Math.Round(v, 4));
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The scenario in the shape of a scenario file, so it reads back through <see cref="LabScenarioReader"/>.</summary>
    public static void WriteScenario(Utf8JsonWriter w, LabScenario scenario)
    {
        // Writes a bare object, so the writer must stand where a value is allowed: after a
        // property name, as in Write, or at the start of a document.
        w.WriteStartObject();
        // This is the name after the reader's fallback, so a nameless scenario read from
        // "duel.json" is written with the name "duel" and no longer depends on its file name.
        w.WriteString("name", scenario.Name);
        w.WriteNumber("groundSize", scenario.GroundSize);
        w.WriteNumber("timeLimit", scenario.TimeLimit);
        w.WriteStartArray("armies");
        foreach (var a in scenario.Armies)
        {
            w.WriteStartObject();
            w.WriteString("entry", a.Entry);
            w.WriteNumber("count", a.Count);
            w.WriteString("team", a.Team.ToString());
            // Left out when null, which the reader takes as no gun, so the army reads back the
            // same.
            if (a.Gun is not null) w.WriteString("gun", a.Gun);
            w.WriteStartObject("area");
            w.WriteNumber("x", a.Area.X);
            w.WriteNumber("z", a.Area.Z);
            w.WriteNumber("width", a.Area.Width);
            w.WriteNumber("depth", a.Area.Depth);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Reads back what merging needs: the scenario JSON (as text), the seed and the planned runs.</summary>
    public static (string ScenarioJson, int Seed, int RunsPlanned) ReadHead(string json, string source)
    {
        // The caught kinds cover broken JSON, a missing property, a value of the wrong kind, and a
        // number that doesn't fit an int, such as a seed of 1.5.
        try
        {
            // Parsed with the default options, so comments and trailing commas, which scenario
            // files may have, are refused here.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            // GetRawText returns a string of its own, which stays valid after the document is
            // disposed. It keeps spacing and property order, so comparing two of them as text
            // requires that both were written alike.
            return (root.GetProperty("scenario").GetRawText(), root.GetProperty("seed").GetInt32(), root.GetProperty("runsPlanned").GetInt32());
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new LabInputException($"{source}: not a lab summary ({ex.Message})");
        }
    }
}
