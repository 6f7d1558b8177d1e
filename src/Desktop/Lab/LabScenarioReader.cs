/*
 * Turns scenario JSON into a LabScenario, or throws a LabInputException whose message begins with
 * the name of the source. ReadFile loads the text and hands it to Parse, which checks the
 * top-level values, then the armies in file order, then the rules that span armies; the first
 * failed check ends the read. Typed values come through Number, RequiredString, OptionalString and
 * ReadArea, which build their failures with Error. Nothing is kept between calls, and properties
 * the code doesn't ask for are ignored.
 */
using System.Text.Json;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// Reads a scenario file and checks it against the catalogue, so a mistake is one clear line before
/// any battle runs rather than a surprise in the middle of a thousand.
/// </summary>
public static class LabScenarioReader
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Teams an army may fight for: every team but Neutral, which nothing attacks.</summary>
    private static readonly MobType[] ArmyTeams = [MobType.Friend, MobType.Enemy, MobType.Bandit, MobType.Maniac, MobType.Zombie];

    /// <summary>
    /// The path serves three ends: opening the file, heading the error messages, and supplying a
    /// name when the scenario has none. The four exception kinds caught here become input errors;
    /// others pass through to the caller.
    /// </summary>
    public static LabScenario ReadFile(IFileSystem fs, string path, Catalogue catalogue)
    {
        string text;
        try
        {
            text = fs.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LabInputException($"{path}: cannot read the scenario: {ex.Message}");
        }
        return Parse(text, path, catalogue);
    }

    /// <summary>Parses scenario JSON; <paramref name="source"/> names it in errors.</summary>
    public static LabScenario Parse(string json, string source, Catalogue catalogue)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new LabInputException($"{source}: not valid JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1})");
        }
        // The elements read below are views into the document, so everything must be taken out
        // before it is disposed. The returned scenario holds plain strings and numbers and
        // outlives it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Error(source, "the scenario must be a JSON object");
            // A missing or null name falls back to the file name, so "duel.json" becomes "duel".
            // An empty name is kept, because ?? replaces null alone.
            string name = OptionalString(root, "name", source, "scenario") ?? Path.GetFileNameWithoutExtension(source);
            float ground = Number(root, "groundSize", source, "scenario");
            // Tested on the float, after Number has narrowed it: 1e-60 is a valid number but
            // becomes 0 as a float and is refused here.
            if (!(ground > 0f) || ground > 4000f) throw Error(source, $"groundSize {ground} must be above 0 and at most 4000");
            float limit = Number(root, "timeLimit", source, "scenario");
            if (!(limit > 0f) || limit > 86_400f) throw Error(source, $"timeLimit {limit} must be above 0 and at most 86400 seconds");
            if (!root.TryGetProperty("armies", out var armiesJson) || armiesJson.ValueKind != JsonValueKind.Array)
                throw Error(source, "scenario needs \"armies\", a list");

            var armies = new List<LabArmy>();
            int index = 0;
            foreach (var a in armiesJson.EnumerateArray())
            {
                index++;
                string where = $"army {index}";
                if (a.ValueKind != JsonValueKind.Object) throw Error(source, $"{where} must be a JSON object");
                string entry = RequiredString(a, "entry", source, where);
                // Names match exactly, case included, and the first entry with the name decides. A
                // gun's name therefore fails as an unknown mob, since the entry found has the
                // wrong type.
                if (catalogue.All.FirstOrDefault(e => e.ItemName == entry) is not SpawnItemMobSO)
                    throw Error(source, $"{where}: unknown mob entry '{entry}' (known: {string.Join(", ", catalogue.All.OfType<SpawnItemMobSO>().Select(e => e.ItemName))})");
                float countValue = Number(a, "count", source, where);
                if (countValue < 0f) throw Error(source, $"{where}: count {countValue} is negative");
                // Floor leaves whole numbers unchanged, so 2.5 fails because it differs from 2.
                // Zero passes, and an army of none is accepted. The upper bound also keeps the
                // later cast to int exact.
                if (countValue != MathF.Floor(countValue) || countValue > 100_000f) throw Error(source, $"{where}: count {countValue} must be a whole number up to 100000");
                string teamName = RequiredString(a, "team", source, where);
                // Comparing names rather than parsing the enum keeps out numeric text such as "2".
                // With no match FirstOrDefault gives the enum's zero value, so the next check
                // works only while Neutral is the member with value 0.
                var team = ArmyTeams.FirstOrDefault(t => string.Equals(t.ToString(), teamName, StringComparison.OrdinalIgnoreCase));
                if (team == MobType.Neutral) throw Error(source, $"{where}: unknown team '{teamName}' (known: {string.Join(", ", ArmyTeams)})");
                string? gun = OptionalString(a, "gun", source, where);
                if (gun is not null && !IsWeapon(catalogue, gun))
                    throw Error(source, $"{where}: unknown gun '{gun}' (known: {string.Join(", ", Weapons(catalogue))})");
                var area = ReadArea(a, source, where);
                float half = ground / 2f;
                // The ground is centred on the origin and x, z are the area's low corner. With
                // groundSize 100 the limits are -50..50: x 40 with width 10 ends on 50 and passes,
                // width 11 is refused.
                if (area.X < -half || area.Z < -half || area.X + area.Width > half || area.Z + area.Depth > half)
                    throw Error(source, $"{where}: area x {area.X}..{area.X + area.Width}, z {area.Z}..{area.Z + area.Depth} is off the ground (-{half}..{half})");
                armies.Add(new LabArmy(entry, (int)countValue, team, area, gun));
            }
            if (armies.Count == 0) throw Error(source, "scenario has no armies");
            // Teams are counted from the list of armies, whatever their size, so an army with
            // count 0 still counts as a side.
            if (armies.Select(a => a.Team).Distinct().Count() < 2) throw Error(source, "a battle needs armies of at least two teams");
            // Summed as long because each army may hold 100000: some 21,475 such armies would
            // already exceed an int.
            if (armies.Sum(a => (long)a.Count) > 100_000) throw Error(source, "more than 100000 mobs in all");
            return new LabScenario(name, ground, limit, armies);
        }
    }

    private static bool IsWeapon(Catalogue catalogue, string name) => Weapons(catalogue).Contains(name);

    /// <summary>
    /// Guns an army may carry: the catalogue's gun entries without the two tools that share their
    /// type. The query is lazy and walks the catalogue again on each use.
    /// </summary>
    private static IEnumerable<string> Weapons(Catalogue catalogue) =>
        catalogue.All.OfType<SpawnItemGunSO>().Where(g => g != catalogue.MoveTool && g != catalogue.SpawnTool).Select(g => g.ItemName);

    private static LabArea ReadArea(JsonElement army, string source, string where)
    {
        if (!army.TryGetProperty("area", out var area) || area.ValueKind != JsonValueKind.Object)
            throw Error(source, $"{where} needs \"area\": {{\"x\", \"z\", \"width\", \"depth\"}}");
        string at = where + " area";
        var result = new LabArea(Number(area, "x", source, at), Number(area, "z", source, at), Number(area, "width", source, at), Number(area, "depth", source, at));
        // Zero is allowed and gives a line or a point. A negative size has to be stopped here,
        // because Parse's ground check would miss it: x 0 with width -500 exceeds neither limit it
        // tests.
        if (result.Width < 0f || result.Depth < 0f) throw Error(source, $"{at}: width and depth must not be negative");
        return result;
    }

    private static float Number(JsonElement obj, string key, string source, string where)
    {
        if (!obj.TryGetProperty(key, out var v)) throw Error(source, $"{where} needs \"{key}\"");
        // The kind is tested first because TryGetDouble throws on anything but a number. Quoted
        // digits are refused, and the finite test catches literals too large for a double, such as
        // 1e400.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e9)
            throw Error(source, $"{where}: \"{key}\" must be a number");
        return (float)d;
    }

    private static string RequiredString(JsonElement obj, string key, string source, string where) =>
        OptionalString(obj, key, source, where) ?? throw Error(source, $"{where} needs \"{key}\"");

    /// <summary>
    /// Missing and null both give null, any other non-text value is an error, and an empty text is
    /// returned as it is. RequiredString builds on this, so it treats null as missing but lets an
    /// empty text through.
    /// </summary>
    private static string? OptionalString(JsonElement obj, string key, string source, string where)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw Error(source, $"{where}: \"{key}\" must be a text");
        return v.GetString();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and the
    /// compiler knows the path ends there.
    /// </summary>
    private static LabInputException Error(string source, string message) => new($"{source}: {message}");
}
