using System.Numerics;
using Gunsight.Platform;
using Raylib_cs;
using PColor = Gunsight.Platform.Rendering.Color;

namespace Gunsight.Rendering;

/// <summary>
/// The interface font: the TrueType face found by <see cref="FontSearch"/>, rasterised at each pixel
/// size the interface asks for (so text is sharp at its size), else raylib's built-in font scaled.
/// Text is laid out here, glyph by glyph, so drawing a string allocates nothing.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private const int MaxCachedSizes = 32;
    // Every codepoint the faces load sits below it: the stars (U+2605, U+2606) are the highest.
    private const int LookupSize = 0x2700;

    private readonly string? _regularPath, _boldPath;
    private readonly Dictionary<int, FontFace> _faces = new();
    private FontFace? _builtIn;
    private readonly int[] _codepoints;

    /// <summary>The file the interface font came from, or null for raylib's built-in font.</summary>
    public string? FontFile => _regularPath;

    public FontLibrary((string Regular, string? Bold)? found)
    {
        _regularPath = found?.Regular;
        _boldPath = found?.Bold;
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        foreach (int c in "–—‘’“”•…×→←↑↓★☆€") cps.Add(c);
        _codepoints = cps.ToArray();
    }

    private sealed class FontFace
    {
        public Font Font;
        public float Scale = 1f;       // drawn size / rasterised size, for the built-in font
        public int[] Lookup = [];      // codepoint → glyph index, -1 when missing
        public int Fallback;
        public int Space = -1;
        public bool Owned;
        public bool Supersampled;      // rasterised at twice the size it is drawn at
    }

    /// <summary>Letter sizes under this many pixels are rasterised at twice the size.</summary>
    private const int SupersampleBelow = 17;

    private FontFace Face(float pixelSize, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        if (_regularPath == null) return BuiltIn();
        int key = bold ? -size : size;
        if (_faces.TryGetValue(key, out var face)) return face;
        if (_faces.Count >= MaxCachedSizes) return BuiltInScaledFrom(bold);
        string path = bold && _boldPath != null ? _boldPath : _regularPath;
        Font f;
        // NOTE: the rasteriser rounds each glyph's advance and offset to whole pixels of the size
        // it renders, so small letters came out unevenly spaced ("S HELLS", "ALARM OF F"). Small
        // sizes render at twice the size and are drawn halved, which halves those errors.
        int render = size < SupersampleBelow ? size * 2 : size;
        f = Raylib.LoadFontEx(path, render, _codepoints, _codepoints.Length);
        if (f.GlyphCount == 0 || f.Texture.Id == 0) return BuiltIn();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        face = Build(f, owned: true);
        face.Supersampled = render != size;
        _faces[key] = face;
        return face;
    }

    private FontFace BuiltInScaledFrom(bool bold)
    {
        // Out of room for more sizes: reuse any loaded one (sizes settle after the first frames).
        foreach (var kv in _faces) if ((kv.Key < 0) == bold) return kv.Value;
        return BuiltIn();
    }

    private FontFace BuiltIn() => _builtIn ??= Build(Raylib.GetFontDefault(), owned: false);

    private static FontFace Build(Font f, bool owned)
    {
        var lookup = new int[LookupSize];
        Array.Fill(lookup, -1);
        int fallback = 0;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int v = f.Glyphs[i].Value;
            if ((uint)v < LookupSize) lookup[v] = i;
            if (v == '?') fallback = i;
        }
        return new FontFace { Font = f, Lookup = lookup, Fallback = fallback, Owned = owned, Space = (uint)' ' < LookupSize ? lookup[' '] : -1 };
    }

    private static int Glyph(FontFace face, char ch)
    {
        int i = (uint)ch < LookupSize ? face.Lookup[ch] : -1;
        return i >= 0 ? i : face.Fallback;
    }

    private static float Advance(FontFace face, int glyph, float scale)
    {
        float adv = face.Font.Glyphs[glyph].AdvanceX;
        if (adv == 0) adv = face.Font.Recs[glyph].Width;
        // NOTE: a face rasterised small can come back with a space next to nothing wide, and the
        // words of a label run together ("HOWTOPLAY"): a space is never narrower than a quarter em.
        if (glyph == face.Space) adv = MathF.Max(adv, face.Font.BaseSize * MinSpaceEm);
        return adv * scale + (face.Owned ? 0 : scale); // the built-in font wants one pixel of spacing
    }

    /// <summary>The narrowest a space may be, in ems.</summary>
    public const float MinSpaceEm = 0.25f;

    private static float ScaleOf(FontFace face, float pixelSize) => pixelSize / face.Font.BaseSize;

    /// <summary>The width of <paramref name="text"/>[start..end) at a pixel size.</summary>
    public float Width(string text, int start, int end, float pixelSize, bool bold = false)
    {
        var face = Face(pixelSize, bold);
        float scale = ScaleOf(face, pixelSize);
        float w = 0;
        for (int i = start; i < end; i++) w += Advance(face, Glyph(face, text[i]), scale);
        return w;
    }

    public Vector2 Measure(string text, float pixelSize, bool bold = false) =>
        new(Width(text, 0, text.Length, pixelSize, bold), pixelSize * LineSpacing);

    public const float LineSpacing = 1.15f;

    /// <summary>
    /// Draws text inside a rectangle (top-left pixels), aligned, wrapped at spaces when
    /// <paramref name="wrap"/> is set, and broken at '\n'. Lines that do not fit still draw (overflow).
    /// </summary>
    /// <param name="rasterSize">The size the glyphs are rasterised at when it differs from the drawn size
    /// (text being scaled by an effect keeps one rasterised size); 0 for the drawn size.</param>
    public void Draw(ReadOnlySpan<char> text, GuiRect rect, float pixelSize, PColor color, TextAnchor anchor, bool wrap, bool bold, float rasterSize = 0)
    {
        if (text.IsEmpty || pixelSize <= 0.5f || color.A <= 0) return;
        var face = Face(rasterSize > 0 ? rasterSize : pixelSize, bold);
        float scale = ScaleOf(face, pixelSize);
        float lineHeight = pixelSize * LineSpacing;
        var tint = SceneRenderer.ToRaylib(color);

        // First pass counts the lines for vertical alignment; second draws them.
        int lines = 0;
        for (int pos = 0; ;)
        {
            NextLine(face, text, pos, rect.Width, scale, wrap, out int next);
            lines++;
            if (next > text.Length) break;
            pos = next;
        }
        float total = lines * lineHeight;
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Y + rect.Height - total };
        y += (lineHeight - pixelSize) * 0.5f;

        for (int pos = 0; ;)
        {
            int end = NextLine(face, text, pos, rect.Width, scale, wrap, out int next);
            float w = 0;
            for (int i = pos; i < end; i++) w += Advance(face, Glyph(face, text[i]), scale);
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.X + rect.Width - w };
            for (int i = pos; i < end; i++)
            {
                int g = Glyph(face, text[i]);
                if (text[i] != ' ')
                {
                    var rec = face.Font.Recs[g];
                    var gi = face.Font.Glyphs[g];
                    float pad = face.Font.GlyphPadding;
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    // A glyph of a full-size face sits on whole pixels (crisp); a supersampled one keeps
                    // its place between pixels, so the small letters stay evenly spaced.
                    float gx = x + (gi.OffsetX - pad) * scale;
                    var dst = new Rectangle(face.Supersampled ? gx : MathF.Round(gx), MathF.Round(y + (gi.OffsetY - pad) * scale), src.Width * scale, src.Height * scale);
                    Raylib.DrawTexturePro(face.Font.Texture, src, dst, Vector2.Zero, 0, tint);
                }
                x += Advance(face, g, scale);
            }
            y += lineHeight;
            if (next > text.Length) break;
            pos = next;
        }
    }

    /// <summary>
    /// The end of the line starting at <paramref name="start"/>, and in <paramref name="next"/> where
    /// the next one starts (always after <paramref name="start"/>; past the end for the last line).
    /// </summary>
    private static int NextLine(FontFace face, ReadOnlySpan<char> text, int start, float maxWidth, float scale, bool wrap, out int next)
    {
        float w = 0;
        int lastSpace = -1;
        for (int i = start; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { next = i + 1; return i; }
            if (ch == ' ') lastSpace = i;
            w += Advance(face, Glyph(face, ch), scale);
            if (wrap && w > maxWidth + 0.5f && i > start)
            {
                if (lastSpace > start) { next = lastSpace + 1; return lastSpace; }
                next = i; return i; // one long word: break inside it
            }
        }
        next = text.Length + 1;
        return text.Length;
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) if (f.Owned) Raylib.UnloadFont(f.Font);
        _faces.Clear();
    }
}
