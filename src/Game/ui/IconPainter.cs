using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// Paints an entry's icon from its template: each coloured shape of the template is traced from a
/// three-quarter view above the front, lit from the upper left, with a soft dark outline, so the
/// buttons show the very thing a tap places. Pure code, no art files, no window needed.
/// </summary>
public static class IconPainter
{
    public const int DefaultSize = 80;

    // A view from the front (−z), a little from the left and above; light from the upper left of the view.
    private static readonly Vector3 FrontView = Vector3.Normalize(new Vector3(0.42f, -0.42f, 0.8f));
    private static readonly Vector3 FrontLight = Vector3.Normalize(new Vector3(-0.5f, 0.85f, -0.45f));
    private static readonly Color Outline = new(0.05f, 0.06f, 0.1f, 0.75f);

    private readonly record struct View(Vector3 Forward, Vector3 Right, Vector3 Up, Vector3 Light);

    private record struct Part(PrimitiveType Shape, Matrix4x4 ToLocal, Matrix4x4 NormalToWorld, Color Color)
    {
        // The part's box on the picture plane; rays outside it cannot meet the part.
        public float MinU, MaxU, MinV, MaxV;
    }

    /// <summary>
    /// The template's icon, or null when it draws nothing. <paramref name="yawDegrees"/> turns the
    /// view about the vertical (90 looks at a gun's side instead of down its barrel).
    /// </summary>
    public static Sprite? Paint(SceneObject template, int size = DefaultSize, string? name = null, float yawDegrees = 0f)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var forward = Vector3.Transform(FrontView, turn);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var view = new View(forward, right, Vector3.Cross(forward, right), Vector3.Transform(FrontLight, turn));
        var Forward = view.Forward;
        var Right = view.Right;
        var Up = view.Up;
        var parts = new List<Part>();
        Matrix4x4.Invert(template.Transform.LocalToWorldMatrix, out var rootInverse);
        Collect(template, rootInverse, parts);
        if (parts.Count == 0) return null;

        // Fit the parts' projected boxes into the picture, with a margin for the outline.
        float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        for (int k = 0; k < parts.Count; k++)
        {
            var p = parts[k];
            Matrix4x4.Invert(p.ToLocal, out var toRoot);
            p.MinU = p.MinV = float.MaxValue;
            p.MaxU = p.MaxV = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                if (p.Shape == PrimitiveType.Plane) corner.Y = 0f;
                var w = Vector3.Transform(corner, toRoot);
                float u = Vector3.Dot(w, Right), v = Vector3.Dot(w, Up);
                p.MinU = MathF.Min(p.MinU, u); p.MaxU = MathF.Max(p.MaxU, u);
                p.MinV = MathF.Min(p.MinV, v); p.MaxV = MathF.Max(p.MaxV, v);
            }
            parts[k] = p;
            minU = MathF.Min(minU, p.MinU); maxU = MathF.Max(maxU, p.MaxU);
            minV = MathF.Min(minV, p.MinV); maxV = MathF.Max(maxV, p.MaxV);
        }
        float extent = MathF.Max(maxU - minU, maxV - minV) * 1.12f;
        if (!(extent > 1e-5f)) return null;
        float cu = (minU + maxU) * 0.5f, cv = (minV + maxV) * 0.5f;
        var centre = Right * cu + Up * cv;
        float pixel = extent / size;
        float back = extent * 2f + 2f;

        const int ss = 2; // 2×2 samples per pixel smooth the edges
        var colour = new Vector4[size * size];
        var alpha = new float[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float u = ((x + (sx + 0.5f) / ss) - size * 0.5f) * pixel;
                        float v = (size * 0.5f - (y + (sy + 0.5f) / ss)) * pixel;
                        // Start just outside the parts: a far start loses precision inside small shapes.
                        var origin = centre + Right * u + Up * v - Forward * back;
                        if (Trace(parts, view, origin, u + cu, v + cv, out var c)) sum += c;
                    }
                sum /= ss * ss;
                int i = y * size + x;
                alpha[i] = sum.W;
                colour[i] = sum.W > 0f ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Vector4.Zero;
            }

        var texture = new Texture2D(size, size, name ?? template.Name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                // The outline is the shape grown by about 1.5 pixels, drawn behind it.
                float grown = 0f;
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        if (dx * dx + dy * dy > 5) continue;
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= size || ny >= size) continue;
                        grown = MathF.Max(grown, alpha[ny * size + nx]);
                    }
                var c = colour[i];
                float a = c.W;
                float edge = grown * Outline.A * (1f - a);
                float outA = a + edge;
                if (outA <= 0f)
                {
                    texture.SetPixel(x, y, new Color(Outline.R, Outline.G, Outline.B, 0f));
                    continue;
                }
                texture.SetPixel(x, y, new Color(
                    (c.X * a + Outline.R * edge) / outA,
                    (c.Y * a + Outline.G * edge) / outA,
                    (c.Z * a + Outline.B * edge) / outA,
                    Math.Clamp(outA, 0f, 1f)));
            }
        texture.Apply();
        return Sprite.Create(texture, size, name: name ?? template.Name);
    }

    private static void Collect(SceneObject obj, Matrix4x4 rootInverse, List<Part> into)
    {
        foreach (var c in obj.Components)
        {
            if (c is MeshRenderer { Enabled: true } mesh && mesh.Color.A > 0.05f)
                Add(mesh.Mesh, obj.Transform.LocalToWorldMatrix * rootInverse, mesh.Color, into);
            else if (c is BillboardRenderer { Enabled: true } board && board.Color.A > 0.05f)
            {
                // A billboard reads as a soft round blob of its size.
                var m = Matrix4x4.CreateScale(board.Size.X, board.Size.Y, board.Size.X) * obj.Transform.LocalToWorldMatrix * rootInverse;
                Add(PrimitiveType.Sphere, m, board.Color, into);
            }
        }
        // A part switched off in the template (the VIP's escort ring) is not seen.
        foreach (var child in obj.Transform.Children)
            if (child.SceneObject.ActiveSelf) Collect(child.SceneObject, rootInverse, into);
    }

    private static void Add(PrimitiveType shape, Matrix4x4 toRoot, Color color, List<Part> into)
    {
        if (!Matrix4x4.Invert(toRoot, out var toLocal)) return;
        into.Add(new Part(shape, toLocal, Matrix4x4.Transpose(toLocal), color));
    }

    private static bool Trace(List<Part> parts, in View view, Vector3 origin, float u, float v, out Vector4 colour)
    {
        var Forward = view.Forward;
        var Light = view.Light;
        float best = float.MaxValue;
        Vector3 bestNormal = default;
        int bestPart = -1;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (u < p.MinU || u > p.MaxU || v < p.MinV || v > p.MaxV) continue;
            var o = Vector3.Transform(origin, p.ToLocal);
            var d = Vector3.TransformNormal(Forward, p.ToLocal);
            if (Hit(p.Shape, o, d, out float t, out var n) && t < best)
            {
                best = t;
                bestPart = i;
                bestNormal = n;
            }
        }
        colour = default;
        if (bestPart < 0) return false;
        var part = parts[bestPart];
        var normal = Vector3.Normalize(Vector3.TransformNormal(bestNormal, part.NormalToWorld));
        if (Vector3.Dot(normal, Forward) > 0f) normal = -normal;
        float light = 0.5f + 0.55f * MathF.Max(0f, Vector3.Dot(normal, Light));
        // A touch of rim light keeps dark shapes readable on dark buttons.
        float rim = MathF.Pow(1f - MathF.Abs(Vector3.Dot(normal, Forward)), 3f) * 0.18f;
        var c = part.Color;
        colour = new Vector4(
            Math.Clamp(c.R * light + rim, 0f, 1f),
            Math.Clamp(c.G * light + rim, 0f, 1f),
            Math.Clamp(c.B * light + rim, 0f, 1f),
            c.A);
        return true;
    }

    // Ray against a unit shape centred on the origin; t along d (not normalised), local normal.
    private static bool Hit(PrimitiveType shape, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        switch (shape)
        {
            case PrimitiveType.Sphere:
            case PrimitiveType.Capsule:
            {
                float a = Vector3.Dot(d, d), b = Vector3.Dot(o, d), c = Vector3.Dot(o, o) - 0.25f;
                float disc = b * b - a * c;
                t = 0f; n = default;
                if (disc < 0f) return false;
                t = (-b - MathF.Sqrt(disc)) / a;
                n = o + d * t;
                return t > 0f;
            }
            case PrimitiveType.Box:
                return Slab(o, d, new Vector3(0.5f), out t, out n);
            case PrimitiveType.Plane:
            {
                t = 0f; n = Vector3.UnitY;
                if (MathF.Abs(d.Y) < 1e-8f) return false;
                t = -o.Y / d.Y;
                var p = o + d * t;
                return t > 0f && MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Z) <= 0.5f;
            }
            case PrimitiveType.Cylinder:
                return Round(o, d, cone: false, out t, out n);
            case PrimitiveType.Cone:
                return Round(o, d, cone: true, out t, out n);
        }
        t = 0f; n = default;
        return false;
    }

    private static bool Slab(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 n)
    {
        float tMin = float.MinValue, tMax = float.MaxValue;
        n = default;
        int axisMin = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) { t = 0f; return false; }
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axisMin = axis; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { t = 0f; return false; }
        }
        t = tMin;
        var p = o + d * t;
        n = axisMin == 0 ? new Vector3(MathF.Sign(p.X), 0, 0) : axisMin == 1 ? new Vector3(0, MathF.Sign(p.Y), 0) : new Vector3(0, 0, MathF.Sign(p.Z));
        return t > 0f;
    }

    // A cylinder (radius 0.5, y in ±0.5) or a cone (apex at y 0.5, base radius 0.5 at y −0.5), base cap included.
    private static bool Round(Vector3 o, Vector3 d, bool cone, out float t, out Vector3 n)
    {
        t = float.MaxValue;
        n = default;
        bool found = false;
        // Side: x² + z² = r(y)², r = 0.5 (cylinder) or 0.5 − 0.5·(y + 0.5) = 0.25 − 0.5y (cone).
        float a, b, c;
        if (!cone)
        {
            a = d.X * d.X + d.Z * d.Z;
            b = o.X * d.X + o.Z * d.Z;
            c = o.X * o.X + o.Z * o.Z - 0.25f;
        }
        else
        {
            float k = 0.5f; // r = 0.25 − k·y
            float r0 = 0.25f - k * o.Y, dr = -k * d.Y;
            a = d.X * d.X + d.Z * d.Z - dr * dr;
            b = o.X * d.X + o.Z * d.Z - r0 * dr;
            c = o.X * o.X + o.Z * o.Z - r0 * r0;
        }
        if (MathF.Abs(a) > 1e-9f)
        {
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float s = MathF.Sqrt(disc);
                for (int k = 0; k < 2; k++)
                {
                    float root = (k == 0 ? -b - s : -b + s) / a;
                    if (root <= 0f || root >= t) continue;
                    var p = o + d * root;
                    if (p.Y < -0.5f || p.Y > 0.5f) continue;
                    if (cone && 0.25f - 0.5f * p.Y < 0f) continue;
                    t = root;
                    n = cone ? new Vector3(p.X, 0.5f * (0.25f - 0.5f * p.Y), p.Z) : new Vector3(p.X, 0f, p.Z);
                    found = true;
                }
            }
        }
        // Caps: the base for both, the top for the cylinder.
        if (MathF.Abs(d.Y) > 1e-9f)
            for (int cap = 0; cap < (cone ? 1 : 2); cap++)
            {
                float capY = cap == 0 ? -0.5f : 0.5f;
                float tc = (capY - o.Y) / d.Y;
                if (tc <= 0f || tc >= t) continue;
                var p = o + d * tc;
                if (p.X * p.X + p.Z * p.Z > 0.25f) continue;
                t = tc;
                n = new Vector3(0f, MathF.Sign(capY), 0f);
                found = true;
            }
        return found;
    }
}
