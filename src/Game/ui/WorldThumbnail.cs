using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// A small map of a saved world, drawn from its records: grass, a dot per item, team colours for
/// the two player teams. Made from the file alone, so it works for any kept world, with or without
/// a picture taken at save time.
/// </summary>
public static class WorldThumbnail
{
    public const int Size = 72;

    public static Texture2D Draw(SaveData world, string name = "thumbnail")
    {
        var texture = new Texture2D(Size, Size, name) { Filter = FilterMode.Point };
        texture.Fill(Palette.Grass);
        if (world.SavedObjects.Count > 0)
        {
            float minX = world.SavedObjects.Min(o => o.Position.x), maxX = world.SavedObjects.Max(o => o.Position.x);
            float minZ = world.SavedObjects.Min(o => o.Position.z), maxZ = world.SavedObjects.Max(o => o.Position.z);
            float span = MathF.Max(1f, MathF.Max(maxX - minX, maxZ - minZ));
            foreach (var o in world.SavedObjects)
            {
                int x = (int)((o.Position.x - minX) / span * (Size - 3)) + 1;
                int y = (int)((o.Position.z - minZ) / span * (Size - 3)) + 1;
                var colour = ColourOf(o);
                texture.SetPixel(x, y, colour);
                texture.SetPixel(x + 1, y, colour);
                texture.SetPixel(x, y + 1, colour);
                texture.SetPixel(x + 1, y + 1, colour);
            }
        }
        texture.Apply();
        return texture;
    }

    private static readonly Color FogTint = new(
        Palette.Grass.R + (1f - Palette.Grass.R) * 0.4f, Palette.Grass.G + (1f - Palette.Grass.G) * 0.4f, Palette.Grass.B + (1f - Palette.Grass.B) * 0.4f);

    private static Color ColourOf(SavedObject o) => (MobType)o.MobType switch
    {
        MobType.Friend => Palette.Friend,
        MobType.Enemy => Palette.Enemy,
        MobType.Zombie => Palette.ZombieSkin,
        MobType.Bandit or MobType.Maniac => Palette.Metal,
        // Fog covers the map in light dots; scenery and things show dark.
        _ => o.ItemName.Contains("Fog", StringComparison.OrdinalIgnoreCase) ? FogTint : Palette.Bark,
    };
}
