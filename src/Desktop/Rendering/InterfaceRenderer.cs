/*
 * Paints one frame of the interface from a list the world fills. Draw walks that list in order and
 * sends each item to the image, label or line chart painter by the type of its graphic. Images go
 * through the rounded-rectangle shader, one batch flush per quad, while text and chart lines use
 * raylib's default shader, so the painters switch between the two through ShaderOn and ShaderOff.
 * Draw must store the screen height before any painter runs, because Flip reads it for every
 * point.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using Raylib_cs;
using EColor = BattleSandbox.Engine.Maths.Color;
using EImage = BattleSandbox.Engine.Interface.Image;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Draws the interface over the world, in the engine's order: rounded images with their shadows
/// and borders, then text. The engine lays everything out (screen pixels, y up); this only flips
/// to the window's y-down pixels and paints.
/// </summary>
internal sealed class InterfaceRenderer : IDisposable
{
    private readonly World _world;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly Shader _shader;
    private readonly int _uvRectLoc, _rectSizeLoc, _radiusLoc, _borderLoc, _softnessLoc, _borderColorLoc;
    private readonly List<InterfaceDrawItem> _items = new();
    /// <summary>
    /// Mirrors whether raylib's shader mode is on, so a run of images enters it once and a run of
    /// labels leaves it once.
    /// </summary>
    private bool _shaderOn;
    private int _height;

    public InterfaceRenderer(World world, TextureCache textures, FontLibrary fonts)
    {
        _world = world;
        _textures = textures;
        _fonts = fonts;
        // With null for the vertex stage raylib uses its default one, which hands over the texture
        // coordinate and colour the fragment reads.
        _shader = Raylib.LoadShaderFromMemory(null, InterfaceShader.Fragment);
        // These names must match the uniforms in the fragment source: GL ignores a value set at a
        // location that was not found, so a misspelt name throws nothing.
        _uvRectLoc = Raylib.GetShaderLocation(_shader, "uvRect");
        _rectSizeLoc = Raylib.GetShaderLocation(_shader, "rectSize");
        _radiusLoc = Raylib.GetShaderLocation(_shader, "radius");
        _borderLoc = Raylib.GetShaderLocation(_shader, "border");
        _softnessLoc = Raylib.GetShaderLocation(_shader, "softness");
        _borderColorLoc = Raylib.GetShaderLocation(_shader, "borderColor");
    }

    public void Draw()
    {
        _world.Interface.CollectDrawList(_items);
        if (_items.Count == 0) return;
        _height = _world.Screen.Height;
        // Mirrored elements (negative x scale) turn their quads over; draw both faces.
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _items)
        {
            switch (item.Graphic)
            {
                case EImage image: DrawImage(item, image); break;
                case Label label: DrawLabel(item, label); break;
                case LineChart chart: DrawLineChart(item, chart); break;
            }
        }
        // rlgl only queues quads, so what is pending must be drawn before culling comes back on,
        // or the mirrored quads among it would vanish.
        ShaderOff();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws up to two quads, the shadow first so that the body covers it. A fully transparent body
    /// is still drawn when it has a visible border.
    /// </summary>
    private void DrawImage(in InterfaceDrawItem item, EImage image)
    {
        var m = item.ToScreen;
        var r = item.Rect;
        var color = image.GetDrawColor();
        bool hasBorder = image.BorderWidth > 0f && image.BorderColor.A > 0f;
        if (color.A <= 0f && !hasBorder) return;
        // The lengths of the transformed axes are the pixels per element unit; rotation and
        // mirroring leave them positive, so an x scale of -2 gives 2.
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        float sMin = MathF.Min(sx, sy);
        // Under half a pixel on either side nothing is drawn, which also keeps zero widths and
        // heights out of the divisions below.
        if (r.Width * sx < 0.5f || r.Height * sy < 0.5f) return;

        if (image.ShadowSize > 0f && image.ShadowColor.A > 0f && color.A > 0f)
        {
            float pad = image.ShadowSize;
            var off = image.ShadowOffset;
            var shadowRect = new UiRect(r.X - pad + off.X, r.Y - pad + off.Y, r.Width + 2f * pad, r.Height + 2f * pad);
            // The shadow's quad runs past the body, and its coordinates run past 0..1 by the same
            // share. A width of 100 with a pad of 10 gives u from -0.1 to 1.1, so the shader still
            // measures distance from the body's own edge. The softness of 0.6 pads lets the fade
            // end before the quad does.
            float pu = pad / r.Width, pv = pad / r.Height;
            var inner = new Vector2(r.Width * sx, r.Height * sy);
            SetUniforms(new Vector4(0f, 0f, 1f, 1f), inner, CornerPixels(image.CornerRadius, sMin, inner), 0f, pad * sMin * 0.6f, EColor.Clear);
            var shadow = image.ShadowColor;
            DrawQuad(m, shadowRect, _textures.White, -pu, 1f + pv, 1f + pu, -pv, ToRaylib(shadow.WithAlpha(shadow.A * color.A)));
        }

        RTexture tex = _textures.White;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        var body = r;
        if (image.Sprite is { } sprite)
        {
            tex = _textures.Get(sprite.Texture);
            SceneRenderer.SpriteUv(sprite, false, false, out u0, out v0, out u1, out v1);
            if (image.PreserveAspect) body = FitAspect(r, sprite.Rect.Width / sprite.Rect.Height, sx, sy);
        }
        var size = new Vector2(body.Width * sx, body.Height * sy);
        SetUniforms(new Vector4(u0, v0, u1 - u0, v1 - v0), size, CornerPixels(image.CornerRadius, sMin, size),
            hasBorder ? image.BorderWidth * sMin : 0f, 0f, image.BorderColor);
        // The texture coordinates run from the sprite's top-left (u0, v0) at the body's upper-left corner.
        DrawQuad(m, body, tex, u0, v1, u1, v0, ToRaylib(color));
    }

    /// <summary>
    /// Caps the radius at half the shorter side: 30 on a 100 by 40 body becomes 20, a pill shape.
    /// Sizes must not be negative, since Math.Clamp throws when its upper bound is below its lower.
    /// </summary>
    private static float CornerPixels(float radius, float scale, Vector2 sizePx) =>
        Math.Clamp(radius * scale, 0f, MathF.Min(sizePx.X, sizePx.Y) * 0.5f);

    // The largest rectangle of the given aspect (width / height, on screen) centred in r.
    private static UiRect FitAspect(UiRect r, float aspect, float sx, float sy)
    {
        // Shapes are compared in pixels, then the result is divided back into element units. At
        // scale 1, a 200 by 100 rectangle and aspect 1 give a width of 100, moved right by 50.
        float w = r.Width * sx, h = r.Height * sy;
        if (w <= 0f || h <= 0f || aspect <= 0f) return r;
        if (w / h > aspect)
        {
            float nw = h * aspect / sx;
            return new UiRect(r.X + (r.Width - nw) * 0.5f, r.Y, nw, r.Height);
        }
        float nh = w / aspect / sy;
        return new UiRect(r.X, r.Y + (r.Height - nh) * 0.5f, r.Width, nh);
    }

    private void SetUniforms(Vector4 uvRect, Vector2 rectSize, float radius, float border, float softness, EColor borderColor)
    {
        Rlgl.DrawRenderBatchActive(); // the uniforms below belong to this quad only
        ShaderOn();
        Raylib.SetShaderValue(_shader, _uvRectLoc, uvRect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _rectSizeLoc, rectSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radiusLoc, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _borderLoc, border, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _softnessLoc, softness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _borderColorLoc, new Vector4(borderColor.R, borderColor.G, borderColor.B, borderColor.A), ShaderUniformDataType.Vec4);
    }

    /// <summary>A quad of the element's rectangle; (uLeft, vBottom) at its lower-left corner, (uRight, vTop) at its upper-right.</summary>
    private void DrawQuad(in Matrix3x2 m, UiRect r, RTexture tex, float uLeft, float vBottom, float uRight, float vTop, RColor color)
    {
        // Each corner is transformed by itself, so rotation and mirroring need no special case; a
        // mirrored matrix only reverses the winding.
        var bl = Flip(Vector2.Transform(r.Min, m));
        var br = Flip(Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m));
        var tr = Flip(Vector2.Transform(r.Max, m));
        var tl = Flip(Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m));
        // Makes room for four vertices first, so a full batch is never flushed in the middle of a
        // quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uLeft, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uLeft, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uRight, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uRight, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Measures the text in pixels, shrinks it if asked, then places each line from the box's
    /// upper-left corner. Glyph size follows the vertical scale alone; the horizontal scale only
    /// widens the box.
    /// </summary>
    private void DrawLabel(in InterfaceDrawItem item, Label label)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var color = label.GetDrawColor();
        if (color.A <= 0f) return;
        var m = item.ToScreen;
        var r = item.Rect;
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        // Pixel offsets are later divided by both scales, so a collapsed element is left out here.
        if (sx <= 0f || sy <= 0f) return;
        ShaderOff();

        var font = _fonts.Font;
        string text = label.Text;
        float fontPx = label.FontSize * sy;
        float spacing = fontPx * 0.02f;
        float lineStep = fontPx * 1.12f;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;

        // PERF: single-line labels (nearly all) draw without splitting the string.
        float widest = 0f;
        if (lines == 1) widest = Raylib.MeasureTextEx(font, text, fontPx, spacing).X;
        else foreach (var line in text.Split('\n')) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, fontPx, spacing).X);
        float boxW = r.Width * sx, boxH = r.Height * sy;
        if (label.ShrinkToFit && widest > boxW && widest > 0f)
        {
            // Shrinking stops at 0.35: text 400 wide in a box of 100 ends 140 wide and still
            // spills over. Size, spacing, line step and width take the same factor, so a single
            // line needs no second measuring.
            float k = MathF.Max(boxW / widest, 0.35f);
            fontPx *= k;
            spacing *= k;
            lineStep *= k;
            widest *= k;
        }
        // The last line adds its font size, not a full step: three lines at 20 pixels take 20 + 2
        // * 22.4 = 64.8.
        float blockH = fontPx + lineStep * (lines - 1);
        // The alignment's number is read as row times 3 plus column, so 5 is right and middle.
        int h = (int)label.Alignment % 3;  // 0 left, 1 centre, 2 right
        int v = (int)label.Alignment / 3;  // 0 upper, 1 middle, 2 lower
        float top = v switch { 0 => 0f, 1 => (boxH - blockH) * 0.5f, _ => boxH - blockH };
        // The sign of M12 is turned because y points down on screen: a quarter turn anticlockwise
        // gives -90 degrees.
        float angle = MathF.Atan2(-m.M12, m.M11) * (180f / MathF.PI);
        bool shadowed = label.ShadowColor.A > 0f;

        if (lines == 1) DrawLine(text, widest);
        else
        {
            int index = 0;
            foreach (var line in text.Split('\n'))
            {
                float w = Raylib.MeasureTextEx(font, line, fontPx, spacing).X;
                DrawLine(line, w, index++);
            }
        }

        void DrawLine(string line, float width, int index = 0)
        {
            // Goes negative when a centred or right-aligned line is wider than the box, so the
            // excess spills over both sides or the left one.
            float left = h switch { 0 => 0f, 1 => (boxW - width) * 0.5f, _ => boxW - width };
            float y = top + index * lineStep;
            // The line's top-left in the element's units (y up), then on screen.
            var local = new Vector2(r.X + left / sx, r.Y + r.Height - y / sy);
            if (shadowed)
            {
                // The offset is added before the transform, so the shadow scales and turns with
                // the element.
                var shadowLocal = local + label.ShadowOffset;
                var sp = Flip(Vector2.Transform(shadowLocal, m));
                Raylib.DrawTextPro(font, line, sp, Vector2.Zero, angle, fontPx, spacing,
                    ToRaylib(label.ShadowColor.WithAlpha(label.ShadowColor.A * color.A)));
            }
            var p = Flip(Vector2.Transform(local, m));
            Raylib.DrawTextPro(font, line, p, Vector2.Zero, angle, fontPx, spacing, ToRaylib(color));
        }
    }

    private Vector2 Flip(Vector2 p) => new(p.X, _height - p.Y);

    /// <summary>
    /// Joins each series' values with straight segments. Values are divided by the chart's top and
    /// clamped to 0..1, so larger ones run flat along the upper edge.
    /// </summary>
    private void DrawLineChart(in InterfaceDrawItem item, LineChart chart)
    {
        var m = item.ToScreen;
        var r = item.Rect;
        float scale = MathF.Min(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        float top = chart.Top();
        ShaderOff();
        foreach (var series in chart.Series)
        {
            if (series.Count < 2) continue;
            int capacity = series.Values.Length;
            var color = ToRaylib(series.Color);
            // Short series are pushed to the right: 4 values in an array of 10 start at slot 6 and
            // end on the right edge.
            int first = capacity - series.Count;
            Vector2 Point(int i) => Flip(Vector2.Transform(new Vector2(
                r.X + r.Width * (first + i) / (capacity - 1f),
                r.Y + r.Height * Math.Clamp(series.Values[i] / top, 0f, 1f)), m));
            var a = Point(0);
            for (int i = 1; i < series.Count; i++)
            {
                var b = Point(i);
                Raylib.DrawLineEx(a, b, chart.LineWidth * scale, color);
                a = b;
            }
        }
    }

    private void ShaderOn()
    {
        if (_shaderOn) return;
        Raylib.BeginShaderMode(_shader);
        _shaderOn = true;
    }

    /// <summary>
    /// Ending shader mode also draws the image quads still queued, while their uniforms are in
    /// place.
    /// </summary>
    private void ShaderOff()
    {
        if (!_shaderOn) return;
        Raylib.EndShaderMode();
        _shaderOn = false;
    }

    private static RColor ToRaylib(EColor c) => SceneRenderer.ToRaylib(c);

    /// <summary>
    /// Frees only the shader loaded here; the texture cache and fonts were passed in and are left
    /// alone.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_shader);
}
