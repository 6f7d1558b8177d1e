/*
 * Builds eight white sprites once, in the constructor, from functions that give a point's signed
 * distance to an outline, negative inside. Shape turns pixel positions into centred units and
 * scales the distance back to pixels. Figures are combined by taking the smaller distance to join
 * them and the larger to keep their overlap.
 */
using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Ui;

/// <summary>The in-game buttons' white pictograms, drawn in code with smooth edges.</summary>
public sealed class InterfaceIcons
{
    public const int Size = 96;

    public InterfaceIcons()
    {
        Move = Shape(MoveArrows);
        Plus = Shape(p => Cross(p, 0.13f, 0.36f));
        Pause = Shape(p => MathF.Min(RectDistance(p, new Vector2(-0.17f, 0f), new Vector2(0.08f, 0.3f)), RectDistance(p, new Vector2(0.17f, 0f), new Vector2(0.08f, 0.3f))));
        Gear = Shape(GearShape);
        Close = Shape(p => Cross(Rotate(p, MathF.PI / 4f), 0.08f, 0.34f));
        Shoot = Shape(Crosshair);
        Leave = Shape(LeaveArrow);
        Swap = Shape(SwapArrows);
    }

    public Sprite Move { get; }
    public Sprite Plus { get; }
    public Sprite Pause { get; }
    public Sprite Gear { get; }
    public Sprite Close { get; }
    public Sprite Shoot { get; }
    public Sprite Leave { get; }
    public Sprite Swap { get; }

    // Shapes are signed distances in units of the icon's size, centred, y up.
    private static Sprite Shape(Func<Vector2, float> distance) =>
        Sprites.FromShape(Size, Size, p => distance(new Vector2(p.X / Size - 0.5f, 0.5f - p.Y / Size)) * Size, Color.White, name: "icon");

    private static Vector2 Rotate(Vector2 p, float a) => new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));

    /// <summary>
    /// Outside, the positive parts of q give the distance; inside, the nearer side does, as a
    /// negative. With half (0.2, 0.1), the centre gives -0.1 and (0.5, 0) gives 0.3.
    /// </summary>
    private static float RectDistance(Vector2 p, Vector2 centre, Vector2 half)
    {
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    private static float Cross(Vector2 p, float halfWidth, float halfLength) =>
        MathF.Min(RectDistance(p, Vector2.Zero, new Vector2(halfWidth, halfLength)), RectDistance(p, Vector2.Zero, new Vector2(halfLength, halfWidth)));

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Exact enough for icons: the largest signed distance to the three edge lines.
        static float Edge(Vector2 p, Vector2 u, Vector2 v)
        {
            var e = Vector2.Normalize(v - u);
            // Points right of the edge's direction, which is outwards only when the corners run
            // anticlockwise with y up.
            var n = new Vector2(e.Y, -e.X);
            return Vector2.Dot(p - u, n);
        }
        // Either winding: a clockwise triangle is walked the other way round.
        var ab = b - a;
        var ac = c - a;
        // A negative cross product means clockwise; unswapped, the normals would point inwards and
        // the inside would read as positive. LeaveArrow's head gives -0.096 and is swapped.
        if (ab.X * ac.Y - ab.Y * ac.X < 0f) (b, c) = (c, b);
        return MathF.Max(Edge(p, a, b), MathF.Max(Edge(p, b, c), Edge(p, c, a)));
    }

    private static float ArrowHead(Vector2 p, float angle)
    {
        // Turning the point back by the angle turns the figure forward: at 90 degrees (0, 0.42)
        // lands on the tip, so the arrow points up.
        var q = Rotate(p, -angle);
        return Triangle(q, new Vector2(0.42f, 0f), new Vector2(0.25f, 0.13f), new Vector2(0.25f, -0.13f));
    }

    private static float MoveArrows(Vector2 p)
    {
        // The bars reach 0.3 and the heads start at 0.25, so they overlap without a gap.
        float d = Cross(p, 0.05f, 0.3f);
        for (int i = 0; i < 4; i++) d = MathF.Min(d, ArrowHead(p, i * MathF.PI / 2f));
        return d;
    }

    private static float GearShape(Vector2 p)
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // Clipping the cosine at ±0.4 flattens the eight teeth and the valleys between them; the
        // radius runs from 0.29 to 0.43.
        float teeth = 0.36f + 0.07f * MathF.Max(-0.4f, MathF.Min(0.4f, MathF.Cos(a * 8f))) / 0.4f;
        float outer = r - teeth;
        float hole = 0.13f - r;
        return MathF.Max(outer, hole);
    }

    private static float Crosshair(Vector2 p)
    {
        // A band 0.05 either side of radius 0.27, so from 0.22 to 0.32.
        float ring = MathF.Abs(p.Length() - 0.27f) - 0.05f;
        float lines = MathF.Min(RectDistance(p, Vector2.Zero, new Vector2(0.035f, 0.42f)), RectDistance(p, Vector2.Zero, new Vector2(0.42f, 0.035f)));
        return MathF.Min(ring, lines);
    }

    private static float LeaveArrow(Vector2 p)
    {
        float shaft = RectDistance(p, new Vector2(0.06f, 0f), new Vector2(0.22f, 0.06f));
        float head = Triangle(p, new Vector2(-0.38f, 0f), new Vector2(-0.14f, 0.2f), new Vector2(-0.14f, -0.2f));
        return MathF.Min(shaft, head);
    }

    private static float SwapArrows(Vector2 p)
    {
        float top = MathF.Min(RectDistance(p, new Vector2(-0.05f, 0.14f), new Vector2(0.22f, 0.05f)),
            Triangle(p, new Vector2(0.38f, 0.14f), new Vector2(0.16f, 0.32f), new Vector2(0.16f, -0.04f)));
        // The top arrow turned half a circle about the centre; change both together to keep the
        // symmetry.
        float bottom = MathF.Min(RectDistance(p, new Vector2(0.05f, -0.14f), new Vector2(0.22f, 0.05f)),
            Triangle(p, new Vector2(-0.38f, -0.14f), new Vector2(-0.16f, 0.04f), new Vector2(-0.16f, -0.32f)));
        return MathF.Min(top, bottom);
    }
}
