using System.Numerics;

namespace Gunsight.Platform.Physics;

internal enum ShapeKind : byte { Empty, Box, Sphere, Capsule, Terrain }

/// <summary>A collider's shape in world space, refreshed when its transform or values change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Box or sphere centre; the terrain's origin.</summary>
    public Vector3 Center;
    /// <summary>Box axes (unit length).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half extents along its axes.</summary>
    public Vector3 Half;
    /// <summary>Capsule segment ends (both the centre for a sphere).</summary>
    public Vector3 P0, P1;
    public float Radius;
    /// <summary>World bounding box.</summary>
    public Vector3 Min, Max;

    public static WorldShape Empty => new() { Kind = ShapeKind.Empty };
}

/// <summary>Exact ray and overlap tests between the world shapes.</summary>
internal static class Geometry
{
    private const float Epsilon = 1e-7f;

    // ---------- rays ----------
    // Every test takes a unit direction and returns the entry distance. "inside" means the ray
    // starts within the shape, which is then not reported.

    public static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal, out bool inside)
    {
        var rel = origin - s.Center;
        Span<float> o = [Vector3.Dot(rel, s.AxisX), Vector3.Dot(rel, s.AxisY), Vector3.Dot(rel, s.AxisZ)];
        Span<float> d = [Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ)];
        Span<float> h = [s.Half.X, s.Half.Y, s.Half.Z];
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        t = 0; normal = default; inside = false;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < Epsilon)
            {
                // Parallel to this pair of faces: within the slab or never.
                if (o[i] < -h[i] || o[i] > h[i]) return false;
                continue;
            }
            float inv = 1f / d[i];
            float t1 = (-h[i] - o[i]) * inv, t2 = (h[i] - o[i]) * inv;
            float sign = -1f; // entering through the negative face
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0) return false;
        if (tEnter < 0 || enterAxis < 0) { inside = true; return false; }
        t = tEnter;
        var axis = enterAxis == 0 ? s.AxisX : enterAxis == 1 ? s.AxisY : s.AxisZ;
        normal = axis * enterSign;
        return true;
    }

    public static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, out float t, out bool inside)
    {
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        t = 0;
        inside = c < 0;
        if (inside) return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0) return false; // outside and pointing away
        // Start from where the ray comes within reach of the sphere: far rays keep their precision.
        float t0 = MathF.Max(0f, -b - radius);
        m += dir * t0;
        b = Vector3.Dot(m, dir);
        c = m.LengthSquared() - radius * radius;
        float disc = b * b - c;
        if (disc < 0) return false;
        t = t0 + MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    public static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal, out bool inside)
    {
        t = 0; normal = default;
        var closest = ClosestOnSegment(s.P0, s.P1, origin);
        inside = Vector3.DistanceSquared(closest, origin) < s.Radius * s.Radius;
        if (inside) return false;

        // Every point of the capsule lies at least this far along the ray: start there, for precision.
        float t0 = MathF.Max(0f, MathF.Min(Vector3.Dot(s.P0 - origin, dir), Vector3.Dot(s.P1 - origin, dir)) - s.Radius);
        var start = origin;
        origin += dir * t0;

        // Outside the union of the body and the two end spheres: the entry is the nearest entry of any part.
        float best = float.PositiveInfinity;
        if (RaySphere(s.P0, s.Radius, origin, dir, out float ta, out _)) best = ta;
        if (RaySphere(s.P1, s.Radius, origin, dir, out float tb, out _) && tb < best) best = tb;

        var ba = s.P1 - s.P0;
        var oa = origin - s.P0;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
        float a = baba - bard * bard;
        if (baba > 0 && a > Epsilon * baba)
        {
            float b = baba * Vector3.Dot(dir, oa) - baoa * bard;
            float c = baba * Vector3.Dot(oa, oa) - baoa * baoa - s.Radius * s.Radius * baba;
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float y = baoa + tc * bard;
                if (tc >= 0 && y >= 0 && y <= baba && tc < best) best = tc;
            }
        }
        if (!float.IsFinite(best)) return false;
        t = t0 + best;
        var p = start + dir * t;
        normal = SafeNormalize(p - ClosestOnSegment(s.P0, s.P1, p), -dir);
        return true;
    }

    /// <summary>Ray against one triangle, front (counter-clockwise seen from the normal side) or back.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1 + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -1e-6f || u + v > 1 + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }

    // ---------- overlaps ----------

    /// <summary>Whether two non-empty, non-terrain shapes overlap (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
            return BoxSegment(a, b.P0, b.P1, b.Radius);
        }
        if (b.Kind == ShapeKind.Box) return BoxSegment(b, a.P0, a.P1, a.Radius);
        // Spheres and capsules are both "segment plus radius".
        float r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axB = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ha = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> hb = [b.Half.X, b.Half.Y, b.Half.Z];
        var d = b.Center - a.Center;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(axA[i], axB[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        Span<float> t = [Vector3.Dot(d, axA[0]), Vector3.Dot(d, axA[1]), Vector3.Dot(d, axA[2])];

        for (int i = 0; i < 3; i++)
        {
            float rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + hb[j]) return false;
        }
        // The nine edge-edge axes A_i x B_j.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                float rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                float dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>A box against a segment with a radius (a sphere when both ends are the same point).</summary>
    private static bool BoxSegment(in WorldShape box, Vector3 p0, Vector3 p1, float radius)
    {
        var a = ToBox(box, p0);
        var b = ToBox(box, p1);
        var h = box.Half;
        float r2 = radius * radius;
        if (DistanceSquaredToBox(a, h) <= r2 || DistanceSquaredToBox(b, h) <= r2) return true;
        if (Vector3.DistanceSquared(a, b) < 1e-12f) return false;
        if (SegmentCrossesBox(a, b, h)) return true;
        // Apart from the box, the nearest points are an end of the segment (tested above) or lie on
        // one of the box's twelve edges.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int k = 0; k < 4; k++)
            {
                float s1 = (k & 1) == 0 ? -1 : 1, s2 = (k & 2) == 0 ? -1 : 1;
                Vector3 e0, e1;
                switch (axis)
                {
                    case 0: e0 = new(-h.X, s1 * h.Y, s2 * h.Z); e1 = new(h.X, s1 * h.Y, s2 * h.Z); break;
                    case 1: e0 = new(s1 * h.X, -h.Y, s2 * h.Z); e1 = new(s1 * h.X, h.Y, s2 * h.Z); break;
                    default: e0 = new(s1 * h.X, s2 * h.Y, -h.Z); e1 = new(s1 * h.X, s2 * h.Y, h.Z); break;
                }
                if (SegmentSegmentDistanceSquared(a, b, e0, e1) <= r2) return true;
            }
        }
        return false;
    }

    /// <summary>Whether a segment in box space passes through the box [-h, h].</summary>
    private static bool SegmentCrossesBox(Vector3 a, Vector3 b, Vector3 h)
    {
        var d = b - a;
        float t0 = 0, t1 = 1;
        return ClipSlab(a.X, d.X, h.X, ref t0, ref t1) && ClipSlab(a.Y, d.Y, h.Y, ref t0, ref t1) && ClipSlab(a.Z, d.Z, h.Z, ref t0, ref t1);
    }

    private static bool ClipSlab(float o, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float u = (-h - o) / d, v = (h - o) / d;
        if (u > v) (u, v) = (v, u);
        if (u > t0) t0 = u;
        if (v < t1) t1 = v;
        return t0 <= t1;
    }

    private static Vector3 ToBox(in WorldShape box, Vector3 p)
    {
        var rel = p - box.Center;
        return new Vector3(Vector3.Dot(rel, box.AxisX), Vector3.Dot(rel, box.AxisY), Vector3.Dot(rel, box.AxisZ));
    }

    private static float DistanceSquaredToBox(Vector3 local, Vector3 half)
    {
        var clamped = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, clamped);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared least distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        var c1 = p1 + d1 * s;
        var c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-9f && float.IsFinite(len) ? v / len : fallback;
    }

    public static bool BoundsOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;
}
