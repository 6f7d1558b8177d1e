/*
 * Writes battle results as comma-separated text and reads them back for a merge. The two
 * directions share one layout by position: six fixed columns, survivors by team, kills by army,
 * then living counts by team. Read has Write produce a header without rows and refuses a file
 * whose first line differs, so the scenario must name the same teams and armies in the same order.
 * Quote protects cells that contain separators and Split undoes it.
 */
using System.Globalization;
using System.Text;

namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// <c>results.csv</c>: one row per battle, in run order. Columns: run, seed, winner (a team or "draw"),
/// end, frames, length_s, then "survivors TEAM" per team, "kills ARMY" per army, and "alive TEAM" per
/// team holding the living count at each second, separated by spaces. Complete enough that
/// <c>lab merge</c> rebuilds every figure from it.
/// </summary>
public static class LabResultsCsv
{
    public const string FileName = "results.csv";

    public static string Write(LabScenario scenario, IEnumerable<LabRunResult> results)
    {
        var sb = new StringBuilder();
        var header = new List<string> { "run", "seed", "winner", "end", "frames", "length_s" };
        header.AddRange(scenario.Teams.Select(t => $"survivors {t}"));
        header.AddRange(scenario.Armies.Select(a => $"kills {a.Label}"));
        header.AddRange(scenario.Teams.Select(t => $"alive {t}"));
        // Lines end in a plain line feed on every platform; Read also accepts a carriage return
        // before it.
        sb.Append(string.Join(',', header.Select(Quote))).Append('\n');
        foreach (var r in results.OrderBy(r => r.Run))
        {
            // A draw is -1 and no index, so it must be tested before Teams is indexed.
            var cells = new List<string>
            {
                Int(r.Run), Int(r.Seed), r.Winner == LabRunResult.Draw ? "draw" : scenario.Teams[r.Winner].ToString(),
                r.End.ToString(), Int(r.Frames), r.LengthSeconds.ToString("0.###", CultureInfo.InvariantCulture),
            };
            cells.AddRange(r.Survivors.Select(Int));
            cells.AddRange(r.Kills.Select(Int));
            // One cell holds a whole series: "5 5 3" means 5, 5 and 3 living mobs at seconds 0, 1
            // and 2. Its length varies with the battle, which is why it does not get a column per
            // second.
            cells.AddRange(r.Alive.Select(line => string.Join(' ', line.Select(Int))));
            sb.Append(string.Join(',', cells.Select(Quote))).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads rows written by <see cref="Write"/> for the same scenario; <paramref name="source"/> names the file in errors.</summary>
    public static List<LabRunResult> Read(string text, LabScenario scenario, string source)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) throw new LabInputException($"{source}: empty results file");
        int teams = scenario.Teams.Count, armies = scenario.Armies.Count;
        // Two teams and three armies make 6 + 4 + 3 = 13 columns, with the living counts starting
        // at index 6 + 2 + 3 = 11.
        int columns = 6 + teams * 2 + armies;
        var expected = Write(scenario, []).TrimEnd('\n');
        if (lines[0].TrimEnd('\r') != expected) throw new LabInputException($"{source}: its columns do not match the scenario");
        var results = new List<LabRunResult>();
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = Split(lines[i].TrimEnd('\r'));
            string where = $"{source} line {i + 1}";
            if (cells.Count != columns) throw new LabInputException($"{where}: {cells.Count} columns, {columns} expected");
            int winner = cells[2] == "draw" ? LabRunResult.Draw : scenario.Teams.ToList().FindIndex(t => t.ToString() == cells[2]);
            // FindIndex gives -1 for an unknown name, the same value as Draw, so only the text of
            // the cell can tell the two apart.
            if (winner == -1 && cells[2] != "draw") throw new LabInputException($"{where}: unknown winner '{cells[2]}'");
            if (!Enum.TryParse<LabEnd>(cells[3], out var end)) throw new LabInputException($"{where}: unknown end '{cells[3]}'");
            var alive = new int[teams][];
            for (int t = 0; t < teams; t++)
                alive[t] = cells[6 + teams + armies + t].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => ParseInt(c, where)).ToArray();
            // The length in cells[5] is not read, because LabRunResult works it out from the
            // frames.
            results.Add(new LabRunResult(
                ParseInt(cells[0], where), ParseInt(cells[1], where), winner, end, ParseInt(cells[4], where),
                cells.Skip(6).Take(teams).Select(c => ParseInt(c, where)).ToArray(),
                cells.Skip(6 + teams).Take(armies).Select(c => ParseInt(c, where)).ToArray(),
                alive));
        }
        return results;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Refuses an empty cell or one beyond the range of int, naming the line so that the user can
    /// find it.
    /// </summary>
    private static int ParseInt(string s, string where) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v : throw new LabInputException($"{where}: '{s}' is not a whole number");

    /// <summary>
    /// Wraps a cell only if it needs it and doubles the quotes inside: Red "A" becomes "Red ""A""".
    /// </summary>
    private static string Quote(string cell) =>
        cell.IndexOfAny([',', '"', '\n', '\r']) < 0 ? cell : "\"" + cell.Replace("\"", "\"\"") + "\"";

    /// <summary>
    /// Reads one line character by character, treating commas as separators only outside quotes.
    /// The line "a,b",3 gives the two cells a,b and 3.
    /// </summary>
    private static List<string> Split(string line)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                // The doubled quote must be tested before the single one, which would end the
                // quoted part too early; the extra step skips its second half.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        // No comma follows the last cell, so it is added here, even when empty.
        cells.Add(cell.ToString());
        return cells;
    }
}
