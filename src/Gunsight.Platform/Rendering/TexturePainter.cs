using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>
/// Paints shapes into a <see cref="Texture2D"/>: coordinates in pixels from the top-left corner,
/// edges anti-aliased over one pixel, colours blended over what is already there ("over"
/// compositing). Call <see cref="Texture2D.Apply"/> when done so backends upload the pixels.
/// Everything is clipped to the texture, so shapes may reach past its edges.
/// </summary>
public static class TexturePainter
{
    /// <summary>Sets every pixel to <paramref name="color"/> (no blending).</summary>
    public static void Clear(Texture2D texture, Color color) => texture.Fill(color);

    public static void FillRect(Texture2D texture, float x, float y, float width, float height, Color color) =>
        FillRoundedRect(texture, x, y, width, height, 0f, color);

    /// <summary>A rectangle with corners rounded to <paramref name="radius"/> pixels.</summary>
    public static void FillRoundedRect(Texture2D texture, float x, float y, float width, float height, float radius, Color color)
    {
        if (width <= 0 || height <= 0) return;
        float r = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var centre = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f - r, height * 0.5f - r);
        Paint(texture, x - 1, y - 1, x + width + 1, y + height + 1, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half;
            float outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide, inside its bounds.</summary>
    public static void StrokeRoundedRect(Texture2D texture, float x, float y, float width, float height, float radius, float thickness, Color color)
    {
        if (width <= 0 || height <= 0 || thickness <= 0) return;
        float r = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var centre = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f - r, height * 0.5f - r);
        float t = thickness * 0.5f;
        Paint(texture, x - 1, y - 1, x + width + 1, y + height + 1, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half;
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
            return MathF.Abs(d + t) - t;
        });
    }

    public static void FillCircle(Texture2D texture, float cx, float cy, float radius, Color color)
    {
        if (radius <= 0) return;
        var c = new Vector2(cx, cy);
        Paint(texture, cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1, color, p => Vector2.Distance(p, c) - radius);
    }

    /// <summary>A ring whose outer edge is <paramref name="outerRadius"/>, <paramref name="thickness"/> pixels wide.</summary>
    public static void Ring(Texture2D texture, float cx, float cy, float outerRadius, float thickness, Color color)
    {
        if (outerRadius <= 0 || thickness <= 0) return;
        var c = new Vector2(cx, cy);
        float mid = outerRadius - thickness * 0.5f, half = thickness * 0.5f;
        Paint(texture, cx - outerRadius - 1, cy - outerRadius - 1, cx + outerRadius + 1, cy + outerRadius + 1, color,
            p => MathF.Abs(Vector2.Distance(p, c) - mid) - half);
    }

    /// <summary>
    /// Part of a ring: the ring of <see cref="Ring"/> between <paramref name="startDegrees"/> and
    /// <paramref name="endDegrees"/> (0 = right, growing clockwise on screen).
    /// </summary>
    public static void Arc(Texture2D texture, float cx, float cy, float outerRadius, float thickness, float startDegrees, float endDegrees, Color color)
    {
        if (outerRadius <= 0 || thickness <= 0 || endDegrees <= startDegrees) return;
        var c = new Vector2(cx, cy);
        float mid = outerRadius - thickness * 0.5f, half = thickness * 0.5f, span = endDegrees - startDegrees;
        Paint(texture, cx - outerRadius - 1, cy - outerRadius - 1, cx + outerRadius + 1, cy + outerRadius + 1, color, p =>
        {
            float ang = MathF.Atan2(p.Y - cy, p.X - cx) * MathUtil.Rad2Deg;
            float rel = ((ang - startDegrees) % 360f + 360f) % 360f;
            if (rel > span) return 1f;
            return MathF.Abs(Vector2.Distance(p, c) - mid) - half;
        });
    }

    /// <summary>A straight line with round ends.</summary>
    public static void Line(Texture2D texture, float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        if (thickness <= 0) return;
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float half = thickness * 0.5f;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        Paint(texture, MathF.Min(x0, x1) - half - 1, MathF.Min(y0, y1) - half - 1, MathF.Max(x0, x1) + half + 1, MathF.Max(y0, y1) + half + 1, color, p =>
        {
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t) - half;
        });
    }

    /// <summary>A filled triangle (either winding).</summary>
    public static void FillTriangle(Texture2D texture, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        float sign = Cross(b - a, c - a) < 0 ? -1f : 1f;
        Paint(texture, minX - 1, minY - 1, maxX + 1, maxY + 1, color, p =>
        {
            // Distance outside the nearest edge (negative inside): good enough for a one-pixel soft edge.
            float d0 = EdgeDistance(a, b, p, sign), d1 = EdgeDistance(b, c, p, sign), d2 = EdgeDistance(c, a, p, sign);
            return MathF.Max(d0, MathF.Max(d1, d2));
        });
    }

    /// <summary>
    /// A pie slice of a circle from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>
    /// (0 = right, growing clockwise on screen), its colour fading from <paramref name="fromColor"/>
    /// at the start angle to <paramref name="toColor"/> at the end angle.
    /// </summary>
    public static void FillSector(Texture2D texture, float cx, float cy, float radius, float startDegrees, float endDegrees, Color fromColor, Color toColor)
    {
        if (radius <= 0 || endDegrees <= startDegrees) return;
        var c = new Vector2(cx, cy);
        float span = endDegrees - startDegrees;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius - 1)), x1 = Math.Min(texture.Width - 1, (int)MathF.Ceiling(cx + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius - 1)), y1 = Math.Min(texture.Height - 1, (int)MathF.Ceiling(cy + radius + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float dist = Vector2.Distance(p, c);
                float cover = Math.Clamp(radius - dist + 0.5f, 0f, 1f);
                if (cover <= 0) continue;
                float ang = MathF.Atan2(p.Y - cy, p.X - cx) * MathUtil.Rad2Deg;
                float rel = ((ang - startDegrees) % 360f + 360f) % 360f;
                if (rel > span) continue;
                var col = Color.Lerp(fromColor, toColor, rel / span);
                Blend(texture, x, y, col, cover);
            }
    }

    /// <summary>A rectangle whose colour runs from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom edge.</summary>
    public static void VerticalGradient(Texture2D texture, float x, float y, float width, float height, Color top, Color bottom)
    {
        if (width <= 0 || height <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(x)), x1 = Math.Min(texture.Width, (int)MathF.Ceiling(x + width));
        int y0 = Math.Max(0, (int)MathF.Floor(y)), y1 = Math.Min(texture.Height, (int)MathF.Ceiling(y + height));
        for (int py = y0; py < y1; py++)
        {
            float t = height <= 1 ? 0 : (py + 0.5f - y) / height;
            var col = Color.Lerp(top, bottom, t);
            for (int px = x0; px < x1; px++) Blend(texture, px, py, col, 1f);
        }
    }

    /// <summary>A disc whose colour runs from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    public static void RadialGradient(Texture2D texture, float cx, float cy, float radius, Color inner, Color outer)
    {
        if (radius <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius - 1)), x1 = Math.Min(texture.Width - 1, (int)MathF.Ceiling(cx + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius - 1)), y1 = Math.Min(texture.Height - 1, (int)MathF.Ceiling(cy + radius + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cover = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (cover <= 0) continue;
                Blend(texture, x, y, Color.Lerp(inner, outer, d / radius), cover);
            }
    }

    /// <summary>Blends <paramref name="color"/> over pixel (x, y), weighted by <paramref name="coverage"/> (0 to 1).</summary>
    public static void Blend(Texture2D texture, int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)texture.Width || (uint)y >= (uint)texture.Height) return;
        float a = Math.Clamp(color.A * coverage, 0f, 1f);
        if (a <= 0) return;
        var dst = texture.GetPixel(x, y);
        float outA = a + dst.A * (1 - a);
        if (outA <= 0) { texture.SetPixel(x, y, Color.Clear); return; }
        float k = dst.A * (1 - a);
        texture.SetPixel(x, y, new Color((color.R * a + dst.R * k) / outA, (color.G * a + dst.G * k) / outA, (color.B * a + dst.B * k) / outA, outA));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float EdgeDistance(Vector2 a, Vector2 b, Vector2 p, float sign)
    {
        var e = b - a;
        float len = e.Length();
        if (len < 1e-6f) return -1e6f;
        return -sign * Cross(e, p - a) / len;
    }

    /// <summary>Blends the colour over every pixel of the box whose centre lies inside the signed-distance shape.</summary>
    private static void Paint(Texture2D texture, float minX, float minY, float maxX, float maxY, Color color, Func<Vector2, float> signedDistance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(texture.Width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(texture.Height - 1, (int)MathF.Ceiling(maxY));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Blend(texture, x, y, color, cover);
            }
    }
}
