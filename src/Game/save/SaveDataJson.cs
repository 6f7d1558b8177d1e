using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Save;

/// <summary>
/// The world record as JSON text: pretty-printed, keys exactly the field names, members in field
/// order. Reading checks the whole shape first, because a wrong key can decrypt to text that
/// passes the cipher's padding check but is not a world.
/// </summary>
public static class SaveDataJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        // Entry names stay readable in the decrypted text, whatever their alphabet.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static string Serialize(SaveData data) => JsonSerializer.Serialize(data, Options);

    /// <summary>The record, or false with a short description of what is wrong with the text.</summary>
    public static bool TryParse(string text, out SaveData data, out string problem) =>
        TryParse(text, out data, out problem, out _);

    /// <summary>
    /// The record, or false with a short description of what is wrong with the text. A record of
    /// the wrong shape is left out and described in <paramref name="skipped"/>; a file whose every
    /// record is wrong is not a world. A team outside the known ones reads as Neutral (also noted).
    /// </summary>
    public static bool TryParse(string text, out SaveData data, out string problem, out List<string> skipped)
    {
        data = new SaveData();
        problem = "";
        skipped = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            problem = $"not JSON: {ex.Message}";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(nameof(SaveData.SavedObjects), out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                problem = "no SavedObjects array at the root";
                return false;
            }
            int index = 0, bad = 0;
            foreach (var element in list.EnumerateArray())
            {
                if (TryReadObject(element, out var saved, out bool unknownTeam))
                {
                    if (unknownTeam) skipped.Add($"SavedObjects[{index}] has an unknown team, read as Neutral");
                    data.SavedObjects.Add(saved);
                }
                else
                {
                    skipped.Add($"SavedObjects[{index}] is not an item record, skipped");
                    bad++;
                }
                index++;
            }
            if (bad > 0 && bad == index)
            {
                problem = bad == 1 ? "SavedObjects[0] is not an item record" : $"none of its {bad} records is an item record";
                return false;
            }
        }
        return true;
    }

    private static bool TryReadObject(JsonElement e, out SavedObject saved, out bool unknownTeam)
    {
        saved = new SavedObject();
        unknownTeam = false;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty(nameof(SavedObject.ItemName), out var name) || name.ValueKind != JsonValueKind.String) return false;
        if (!e.TryGetProperty(nameof(SavedObject.Position), out var pos) || pos.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty(nameof(SavedObject.MobType), out var team) || team.ValueKind != JsonValueKind.Number
            || !team.TryGetInt32(out int mobType)) return false;
        if (!TryFloat(pos, "x", out float x) || !TryFloat(pos, "y", out float y) || !TryFloat(pos, "z", out float z)) return false;
        if (!Enum.IsDefined((MobType)mobType))
        {
            unknownTeam = true;
            mobType = (int)MobType.Neutral;
        }
        saved.ItemName = name.GetString()!;
        saved.Position = new SVector3 { x = x, y = y, z = z };
        saved.MobType = mobType;
        return true;
    }

    private static bool TryFloat(JsonElement obj, string key, out float value)
    {
        value = 0f;
        return obj.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.Number
            && p.TryGetSingle(out value) && float.IsFinite(value);
    }
}
