/*
 * Answers geometric questions about boxes and round shapes, where a round shape is the segment P0
 * to P1 thickened by Radius and a sphere is the case with equal ends. Closest-point helpers clamp
 * a point onto a segment or box, and the distance, overlap and ray tests build on them. Overlaps
 * rejects on bounds first, then picks a test by the pair of kinds; Ray picks one by the single
 * shape's kind. No state is kept between calls, so results depend only on the arguments, and
 * touching counts as overlapping.
 */
using System.Numerics;

namespace BattleSandbox.Engine.Physics;

/// <summary>Pure geometry over <see cref="WorldShape"/>: ray hits, distances and overlaps.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 1e-6 is treated as a
    /// point before anything is divided by its length.
    /// </summary>
    private const float ParallelEpsilon = 1e-12f;

    // ---------------------------------------------------------------- points

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= ParallelEpsilon) return a;
        // The unclamped t is the projection onto the infinite line; clamping moves points beyond
        // an end to that end. With a at 0, b at 10 and p at 13 along the line, 130 / 100 = 1.3
        // becomes 1, which gives b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Measures p along each box axis and clamps to the half size, so a point inside comes back
    /// unchanged up to rounding. With Half.X 2, an offset of 5 along AxisX becomes 2. The axes must
    /// be unit length and perpendicular, and Half must not be negative, because Math.Clamp throws
    /// when its minimum exceeds its maximum.
    /// </summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, in WorldShape box)
    {
        var d = p - box.Center;
        return box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox) return ClosestPointOnBox(p, s);
        var q = ClosestPointOnSegment(p, s.P0, s.P1);
        var d = p - q;
        float len = d.Length();
        // Returning p within the radius also avoids dividing by a zero len when p lies on the core
        // segment. Outside, d is shortened to Radius: with len 4 and Radius 1 the result is a
        // quarter of the way from q to p.
        return len <= s.Radius ? p : q + d * (s.Radius / len);
    }

    /// <summary>True when a sphere touches or overlaps the shape; touching at exactly the radius counts.</summary>
    public static bool SphereOverlaps(in WorldShape s, Vector3 center, float radius)
    {
        if (s.IsBox) return Vector3.DistanceSquared(center, ClosestPointOnBox(center, s)) <= radius * radius;
        return GridShape.For(s).Touches(center, radius); // the grid's own arithmetic, so both agree to the bit
    }

    // ---------------------------------------------------------------- shape against shape

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a, b)) return false;
        if (!a.IsBox && !b.IsBox)
        {
            // Two round shapes meet when their core segments come within the sum of the radii.
            // Spheres need no case of their own, since the segment test accepts zero-length
            // segments.
            float reach = a.Radius + b.Radius;
            return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= reach * reach;
        }
        if (a.IsBox && b.IsBox) return BoxesOverlap(a, b);
        // Exactly one of the two is a box here, so these refs sort the pair into box and round,
        // whichever order the caller used, without copying the structs.
        ref readonly var box = ref a.IsBox ? ref a : ref b;
        ref readonly var round = ref a.IsBox ? ref b : ref a;
        return SegmentBoxDistanceSquared(round.P0, round.P1, box) <= round.Radius * round.Radius;
    }

    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>Squared distance between two segments (closest points of both).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= ParallelEpsilon && e <= ParallelEpsilon) return r.LengthSquared();
        if (a <= ParallelEpsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= ParallelEpsilon)
            {
                t = 0f;
                // The second segment is a point here, so this projects p2 onto the first segment.
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For parallel segments denom is near zero and many pairs are equally close, so s
                // starts at 0; t, and s again if t leaves its range, are still worked out from it
                // below.
                s = denom > ParallelEpsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment to an end, so the earlier s is
                // no longer the best one and is projected again from that end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Squared distance from a segment to a box. The distance to a convex set is convex along the
    /// segment, so a golden-section search finds its minimum without case analysis.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        float Dist(float t, in WorldShape bx)
        {
            var p = Vector3.Lerp(a, b, t);
            return Vector3.DistanceSquared(p, ClosestPointOnBox(p, bx));
        }

        if ((b - a).LengthSquared() <= ParallelEpsilon) return Dist(0f, box);
        const float invPhi = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - invPhi * (hi - lo), x2 = lo + invPhi * (hi - lo);
        float f1 = Dist(x1, box), f2 = Dist(x2, box);
        for (int i = 0; i < 40 && hi - lo > 1e-6f; i++)
        {
            // Drops the outer part next to the worse probe and reuses the other probe, so each
            // round costs one new distance. From 0 to 1 the probes are 0.382 and 0.618; if the
            // first is no worse, hi becomes 0.618 and the new x1 is 0.236. About 29 rounds reach
            // the 1e-6 width.
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - invPhi * (hi - lo); f1 = Dist(x1, box); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + invPhi * (hi - lo); f2 = Dist(x2, box); }
        }
        // The search only closes in on an end of the segment without probing it, so both ends are
        // measured too.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(Dist(0f, box), Dist(1f, box)));
    }

    /// <summary>Separating-axis test of two oriented boxes (the 15 axes).</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aa = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ba = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ah = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> bh = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        var tw = b.Center - a.Center;
        // The centre offset in a's own axes; r holds b's axes in the same frame, with a's axis as
        // row and b's axis as column.
        Span<float> t = [Vector3.Dot(tw, aa[0]), Vector3.Dot(tw, aa[1]), Vector3.Dot(tw, aa[2])];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                // When an edge of a is parallel to an edge of b, their cross product is near zero
                // and both sides of the edge test nearly vanish. The added eps keeps rounding from
                // reporting a false gap there, at the price of counting boxes a hair apart as
                // overlapping.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        for (int i = 0; i < 3; i++)
        {
            float rb = bh[0] * absR[i * 3] + bh[1] * absR[i * 3 + 1] + bh[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ah[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ah[0] * absR[j] + ah[1] * absR[3 + j] + ah[2] * absR[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + bh[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The nine remaining axes are cross products of an edge of a with an edge of b. Each
            // has no component along its own two edges, so only the other two half sizes of each
            // box count.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ah[i1] * absR[i2 * 3 + j] + ah[i2] * absR[i1 * 3 + j];
                float rb = bh[j1] * absR[i * 3 + j2] + bh[j2] * absR[i * 3 + j1];
                float d = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(d) > ra + rb) return false;
            }
        }
        return true;
    }

    // ---------------------------------------------------------------- rays
    // A ray that starts inside a shape does not hit it: a query from within an object sees past it.

    /// <summary>Ray (unit direction) against the shape; the entry distance and the outward normal there.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        if (s.IsBox) return RayBox(s, origin, dir, out t, out normal);
        if (s.P0 == s.P1) return RaySphere(s.P0, s.Radius, origin, dir, out t, out normal);
        return RayCapsule(s, origin, dir, out t, out normal);
    }

    /// <summary>
    /// Solves the quadratic for a unit dir, which is why no squared length of dir appears. From x =
    /// -3 towards +x at a unit sphere on the origin, b is -3, c is 8 and disc is 1, so t is 2 and
    /// the normal points to -x.
    /// </summary>
    public static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c < 0f) return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        // A zero radius would divide by zero, so the normal faces back along the ray instead.
        normal = radius > 0f ? (origin + dir * t - center) / radius : -dir;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        // Infinity stands for no hit yet, so the candidates below can compete for the smallest t.
        // It is also what t holds after a miss, so t means something only when the result is true.
        t = float.PositiveInfinity;
        normal = default;
        float r = s.Radius;
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(origin, s.P0, s.P1)) < r * r) return false;

        var axisFull = s.P1 - s.P0;
        float len = axisFull.Length();
        // Ray sends shapes with identical ends to RaySphere; a zero length here would turn u into
        // NaN.
        var u = axisFull / len;
        var m = origin - s.P0;
        var dPerp = dir - u * Vector3.Dot(dir, u);
        var mPerp = m - u * Vector3.Dot(m, u);
        float a = dPerp.LengthSquared();
        // A ray parallel to the axis cannot enter through the side, so only the end spheres are
        // tried.
        if (a > ParallelEpsilon)
        {
            float b = Vector3.Dot(mPerp, dPerp);
            float c = mPerp.LengthSquared() - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f)
                {
                    var p = origin + dir * tc;
                    float along = Vector3.Dot(p - s.P0, u);
                    // The quadratic describes an endless cylinder; a hit beyond either end is left
                    // to the end spheres.
                    if (along >= 0f && along <= len)
                    {
                        t = tc;
                        normal = Vector3.Normalize(p - (s.P0 + u * along));
                    }
                }
            }
        }
        // The order of the conditions matters: a missed RaySphere leaves t0 at 0, which would
        // otherwise beat a real hit.
        if (RaySphere(s.P0, r, origin, dir, out float t0, out var n0) && t0 < t) { t = t0; normal = n0; }
        if (RaySphere(s.P1, r, origin, dir, out float t1, out var n1) && t1 < t) { t = t1; normal = n1; }
        return !float.IsPositiveInfinity(t);
    }

    /// <summary>
    /// Intersects the ray with the three pairs of parallel faces, keeping the latest entry in tMin
    /// and the earliest exit in tMax; the ray misses once entry passes exit. With h 1, o -3 and d 1
    /// one pair gives entry 2 and exit 4.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var rel = origin - s.Center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var ax = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            float h = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            float o = Vector3.Dot(rel, ax);
            float d = Vector3.Dot(dir, ax);
            if (MathF.Abs(d) < 1e-9f)
            {
                // A ray parallel to these faces stays between them or never does, so it either
                // misses or sets no limit.
                if (o < -h || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (-h - o) * inv;
            float t2 = (h - o) * inv;
            // Moving along +ax the ray enters through the face on the -ax side, so the outward
            // normal opposes d.
            float entrySign = -MathF.Sign(d);
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = i; sign = entrySign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0f) return false; // starts inside, or the box lies behind
        t = tMin;
        normal = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }
}
