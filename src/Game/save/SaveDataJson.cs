using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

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
    public static bool TryParse(string text, out SaveData data, out string problem)
    {
        data = new SaveData();
        problem = "";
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
            int index = 0;
            foreach (var element in list.EnumerateArray())
            {
                if (!TryReadObject(element, out var saved))
                {
                    problem = $"SavedObjects[{index}] is not an item record";
                    return false;
                }
                data.SavedObjects.Add(saved);
                index++;
            }
        }
        return true;
    }

    private static bool TryReadObject(JsonElement e, out SavedObject saved)
    {
        saved = new SavedObject();
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty(nameof(SavedObject.ItemName), out var name) || name.ValueKind != JsonValueKind.String) return false;
        if (!e.TryGetProperty(nameof(SavedObject.Position), out var pos) || pos.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty(nameof(SavedObject.MobType), out var team) || !team.TryGetInt32(out int mobType)) return false;
        if (!TryFloat(pos, "x", out float x) || !TryFloat(pos, "y", out float y) || !TryFloat(pos, "z", out float z)) return false;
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
