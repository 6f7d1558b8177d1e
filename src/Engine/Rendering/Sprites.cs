using System.Numerics;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// Sprites made in code: from pixels, from a text pattern with a palette, or from simple shapes
/// drawn with smooth (anti-aliased) edges. Transparent pixels keep the shape's colour, so
/// filtered edges do not darken.
/// </summary>
public static class Sprites
{
    /// <summary>A sprite from pixels given row by row from the top.</summary>
    public static Sprite FromPixels(int width, int height, ReadOnlySpan<Color> pixels, float pixelsPerUnit = 100f, string name = "")
    {
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) texture.SetPixel(x, y, pixels[y * width + x]);
        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit, name: name);
    }

    /// <summary>A sprite whose every pixel (x from the left, y from the top) comes from <paramref name="pixel"/>.</summary>
    public static Sprite FromFunction(int width, int height, Func<int, int, Color> pixel, float pixelsPerUnit = 100f, string name = "")
    {
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) texture.SetPixel(x, y, pixel(x, y));
        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit, name: name);
    }

    /// <summary>
    /// Pixel art: one string per row from the top, one character per pixel, coloured by
    /// <paramref name="palette"/>; characters not in it are transparent. Drawn with sharp pixels.
    /// </summary>
    public static Sprite FromPattern(IReadOnlyList<string> rows, IReadOnlyDictionary<char, Color> palette, float pixelsPerUnit = 16f, string name = "")
    {
        if (rows.Count == 0) throw new ArgumentException("A pattern needs at least one row.", nameof(rows));
        int width = 0;
        foreach (var r in rows) width = Math.Max(width, r.Length);
        if (width == 0) throw new ArgumentException("A pattern needs at least one column.", nameof(rows));
        var texture = new Texture2D(width, rows.Count, name) { Filter = FilterMode.Point };
        for (int y = 0; y < rows.Count; y++)
            for (int x = 0; x < width; x++)
            {
                char ch = x < rows[y].Length ? rows[y][x] : ' ';
                texture.SetPixel(x, y, palette.TryGetValue(ch, out var c) ? c : Color.Clear);
            }
        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit, name: name);
    }

    public static Sprite Solid(int width, int height, Color color, float pixelsPerUnit = 100f, string name = "solid")
    {
        var texture = new Texture2D(width, height, name);
        texture.Fill(color);
        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit, name: name);
    }

    /// <summary>
    /// A shape given by its signed distance in pixels (negative inside) at each pixel centre,
    /// measured from the top-left; filled with <paramref name="fill"/>, optionally outlined.
    /// </summary>
    public static Sprite FromShape(int width, int height, Func<Vector2, float> signedDistance, Color fill,
        float outline = 0f, Color? outlineColor = null, float pixelsPerUnit = 100f, string name = "shape")
    {
        var edge = outlineColor ?? Color.Black;
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Mathf.Clamp01(0.5f - d);
                var c = fill;
                if (outline > 0f) c = Color.Lerp(fill, edge, Mathf.Clamp01(d + outline + 0.5f));
                texture.SetPixel(x, y, c.WithAlpha(c.A * cover));
            }
        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit, name: name);
    }

    public static Sprite Circle(int diameter, Color color, float pixelsPerUnit = 100f, float outline = 0f, Color? outlineColor = null)
    {
        float r = diameter * 0.5f;
        var centre = new Vector2(r, r);
        return FromShape(diameter, diameter, p => Vector2.Distance(p, centre) - r + 0.5f, color, outline, outlineColor, pixelsPerUnit, "circle");
    }

    /// <summary>A ring: the outer edge at the sprite's edge, <paramref name="thickness"/> pixels wide.</summary>
    public static Sprite Ring(int diameter, float thickness, Color color, float pixelsPerUnit = 100f)
    {
        float r = diameter * 0.5f;
        var centre = new Vector2(r, r);
        float mid = r - 0.5f - thickness * 0.5f;
        return FromShape(diameter, diameter, p => MathF.Abs(Vector2.Distance(p, centre) - mid) - thickness * 0.5f, color, 0f, null, pixelsPerUnit, "ring");
    }

    /// <summary>A disc that fades from <paramref name="color"/> at the centre to transparent at the edge (shadows, glows, particles).</summary>
    public static Sprite SoftDisc(int diameter, Color color, float hardness = 0f, float pixelsPerUnit = 100f)
    {
        float r = diameter * 0.5f;
        hardness = Mathf.Clamp01(hardness);
        return FromFunction(diameter, diameter, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
            float t = Mathf.Clamp01((d - hardness) / MathF.Max(1e-4f, 1f - hardness));
            float a = 1f - t * t * (3f - 2f * t);
            return color.WithAlpha(color.A * a);
        }, pixelsPerUnit, "soft-disc");
    }

    /// <summary>A rounded rectangle (panels, badges); radius and border in pixels.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color fill, float border = 0f, Color? borderColor = null, float pixelsPerUnit = 100f)
    {
        var half = new Vector2(width, height) * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return FromShape(width, height, p =>
        {
            var q = Vector2.Abs(p - half) - half + new Vector2(radius + 0.5f);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, fill, border, borderColor, pixelsPerUnit, "rounded-rect");
    }

    /// <summary>A regular polygon or star with <paramref name="points"/> corners, pointing up (icons, markers).</summary>
    public static Sprite Star(int size, int points, float innerRatio, Color color, float pixelsPerUnit = 100f)
    {
        if (points < 3) throw new ArgumentOutOfRangeException(nameof(points), "A star needs at least three points.");
        float r = size * 0.5f - 1f;
        var centre = new Vector2(size * 0.5f);
        int corners = points * 2;
        var verts = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float radius = i % 2 == 0 ? r : r * Mathf.Clamp01(innerRatio);
            float angle = -MathF.PI / 2f + i * MathF.PI / points;
            verts[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return FromShape(size, size, p => PolygonDistance(p, verts), color, 0f, null, pixelsPerUnit, "star");
    }

    // Signed distance to a closed polygon (negative inside), by edge distance and crossing parity.
    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float t = Mathf.Clamp01(Vector2.Dot(w, e) / e.LengthSquared());
            d = MathF.Min(d, (w - e * t).Length());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
