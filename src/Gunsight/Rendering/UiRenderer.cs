using System.Numerics;
using Gunsight.Platform;
using Raylib_cs;
using PColor = Gunsight.Platform.Rendering.Color;
using Transform = Gunsight.Platform.Core.Transform;
using Image = Gunsight.Platform.UI.Image;

namespace Gunsight.Rendering;

/// <summary>
/// Draws the interface over the 3D views: the canvases by sort order (images tinted, sliced and
/// filled; text in the interface font at its pixel size), then the immediate-mode commands.
/// Coordinates here are screen pixels from the top-left corner.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuCache _cache;
    private readonly FontLibrary _fonts;
    private int _screenHeight;

    public UiRenderer(GpuCache cache, FontLibrary fonts)
    {
        _cache = cache;
        _fonts = fonts;
    }

    private readonly List<Graphic> _graphics = new(256);
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>
    /// Draws the graphics of every live screen-overlay canvas, back to front (canvases by sort order,
    /// each in hierarchy order), where the interface system's layout puts them.
    /// </summary>
    public void DrawCanvases(Engine engine, int screenWidth, int screenHeight, int minOrder = int.MinValue, int maxOrder = int.MaxValue)
    {
        _screenHeight = screenHeight;
        _graphics.Clear();
        engine.Ui.CollectGraphics(_graphics, minOrder, maxOrder);
        // PERF: index loop over a reused list; corners go into one reused array.
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            var rt = g.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.GetWorldCorners(_corners);
            // Corners are screen pixels from the bottom-left: bottom-left, top-left, top-right, bottom-right.
            var right = _corners[3] - _corners[0];
            var up = _corners[1] - _corners[0];
            float w = new Vector2(right.X, right.Y).Length(), h = new Vector2(up.X, up.Y).Length();
            if (w < 0.01f || h < 0.01f) continue;
            var centre = (_corners[0] + _corners[2]) * 0.5f;
            var screen = new GuiRect(centre.X - w * 0.5f, _screenHeight - centre.Y - h * 0.5f, w, h);
            // Counter-clockwise on screen in the canvas's Y-up reading.
            float turn = MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;

            if (g is Image img) DrawImage(img, screen, turn, g.Canvas?.ScaleFactor ?? 1f);
            else if (g is Text text)
            {
                float layoutWidth = rt.Rect.Width;
                float scale = layoutWidth > 0.01f ? w / layoutWidth : 1f;
                float size = text.DrawnSize;
                float raster = size * (g.Canvas?.ScaleFactor ?? 1f);
                var color = text.DrawColor;
                if (text.Shadow && color.A > 0)
                {
                    float d = MathF.Max(1f, MathF.Round(size * scale / 14f));
                    var shadow = color with { R = 0f, G = 0f, B = 0f, A = 0.8f * color.A };
                    _fonts.Draw(text.Chars, new GuiRect(screen.X + d, screen.Y + d, screen.Width, screen.Height), size * scale, shadow, text.Alignment, text.Wrap, text.Bold, raster);
                }
                _fonts.Draw(text.Chars, screen, size * scale, color, text.Alignment, text.Wrap, text.Bold, raster);
            }
        }
        _graphics.Clear();
    }

    private void DrawImage(Image img, GuiRect r, float turnDegrees, float canvasScale)
    {
        var color = img.DrawColor;
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var tint = SceneRenderer.ToRaylib(color);
        var sprite = img.Sprite;
        if (sprite == null)
        {
            if (img.Type == ImageType.Filled) r = FillRect(r, img.FillMethod, img.FillAmount);
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), tint);
            return;
        }
        var tex = _cache.Get(sprite.Texture);
        var src = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        if (img.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float aspect = sprite.Width / sprite.Height;
            if (r.Width / r.Height > aspect) { float w = r.Height * aspect; r = new GuiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
            else { float h = r.Width / aspect; r = new GuiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
        }
        switch (img.Type)
        {
            case ImageType.Sliced:
                DrawSliced(tex, src, sprite.Border, r, SlicedCornerScale(sprite.Border, r.Width, r.Height, canvasScale), tint);
                return;
            case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                DrawRadial(tex, src, r, Math.Clamp(img.FillAmount, 0f, 1f), tint);
                return;
            case ImageType.Filled:
                float f = Math.Clamp(img.FillAmount, 0f, 1f);
                if (img.FillMethod == FillMethod.Horizontal) src.Width *= f;
                else { src.Y += src.Height * (1 - f); src.Height *= f; }
                r = FillRect(r, img.FillMethod, f);
                break;
        }
        if (r.Width <= 0 || r.Height <= 0) return;
        if (MathF.Abs(turnDegrees) > 0.01f)
        {
            // Turned about its centre; raylib turns clockwise on its Y-down screen.
            var dst = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
            Raylib.DrawTexturePro(tex, src, dst, new Vector2(r.Width * 0.5f, r.Height * 0.5f), -turnDegrees, tint);
        }
        else Raylib.DrawTexturePro(tex, src, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// How large a sliced image's corners are drawn, per source pixel: with the canvas (so a button
    /// looks the same at every window size), and never so large that two corners overlap (a small
    /// button would turn pointed).
    /// </summary>
    internal static float SlicedCornerScale(Vector4 border, float width, float height, float canvasScale)
    {
        float k = canvasScale > 0 && float.IsFinite(canvasScale) ? canvasScale : 1f;
        float across = border.X + border.Z, down = border.Y + border.W;
        if (across > 0) k = MathF.Min(k, width / across);
        if (down > 0) k = MathF.Min(k, height / down);
        return MathF.Max(0f, k);
    }

    /// <summary>A nine-slice draw: corners kept, edges stretched one way, the middle both ways; borders scaled by <paramref name="k"/>.</summary>
    private static void DrawSliced(Raylib_cs.Texture2D tex, Rectangle src, Vector4 border, GuiRect r, float k, Raylib_cs.Color tint)
    {
        // Source columns and rows: left, middle, right / top, middle, bottom (border: left, top, right, bottom).
        float sl = border.X, st = border.Y, sr = border.Z, sb = border.W;
        float dl = sl * k, dt = st * k, dr = sr * k, db = sb * k;
        Span<float> sx = [src.X, src.X + sl, src.X + src.Width - sr, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + st, src.Y + src.Height - sb, src.Y + src.Height];
        Span<float> dx = [r.X, r.X + dl, r.X + r.Width - dr, r.X + r.Width];
        Span<float> dy = [r.Y, r.Y + dt, r.Y + r.Height - db, r.Y + r.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float x0 = sx[col], sw = sx[col + 1] - sx[col], y0 = sy[row], sh = sy[row + 1] - sy[row];
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                // NOTE: borders that meet leave no middle in the picture: the middle then stretches
                // the one pixel line where they meet.
                if (col == 1 && sw <= 0) { x0 = sx[1] - 0.5f; sw = 1f; }
                if (row == 1 && sh <= 0) { y0 = sy[1] - 0.5f; sh = 1f; }
                if (sw <= 0 || sh <= 0) continue;
                Raylib.DrawTexturePro(tex, new Rectangle(x0, y0, sw, sh), new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0, tint);
            }
    }

    /// <summary>The shown part of a filled image: from the left, or from the bottom.</summary>
    private static GuiRect FillRect(GuiRect r, FillMethod method, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        return method == FillMethod.Vertical
            ? new GuiRect(r.X, r.Y + r.Height * (1 - amount), r.Width, r.Height * amount)
            : new GuiRect(r.X, r.Y, r.Width * amount, r.Height);
    }

    /// <summary>A radial fill: a pie from the top, clockwise, covering <paramref name="amount"/> of the turn.</summary>
    private static void DrawRadial(Raylib_cs.Texture2D tex, Rectangle src, GuiRect r, float amount, Raylib_cs.Color tint)
    {
        if (amount <= 0) return;
        const int Segments = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(Segments * amount));
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        float u0 = src.X / tex.Width, v0 = src.Y / tex.Height, du = src.Width / tex.Width, dv = src.Height / tex.Height;
        // NOTE: the texture after the mode: a new draw mode starts a batch entry with the default
        // texture, so a texture set before it would be lost (the pie would come out a flat colour).
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * amount * i / n, a1 = MathF.Tau * amount * (i + 1) / n;
            // Corners of the pie slice, pushed to the rectangle's edge.
            var p0 = Edge(a0);
            var p1 = Edge(a1);
            Rlgl.TexCoord2f(u0 + du * 0.5f, v0 + dv * 0.5f); Rlgl.Vertex2f(cx, cy);
            Rlgl.TexCoord2f(u0 + du * (0.5f + p1.X * 0.5f), v0 + dv * (0.5f + p1.Y * 0.5f)); Rlgl.Vertex2f(cx + p1.X * r.Width * 0.5f, cy + p1.Y * r.Height * 0.5f);
            Rlgl.TexCoord2f(u0 + du * (0.5f + p0.X * 0.5f), v0 + dv * (0.5f + p0.Y * 0.5f)); Rlgl.Vertex2f(cx + p0.X * r.Width * 0.5f, cy + p0.Y * r.Height * 0.5f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static Vector2 Edge(float angle)
        {
            // Screen Y grows downwards: the top is −Y, clockwise runs towards +X.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return d / m;
        }
    }

    /// <summary>Draws the immediate-mode commands collected by <see cref="Engine.RunGui"/>.</summary>
    public void DrawGuiCommands(Engine engine)
    {
        var cmds = engine.Ui.Gui.Commands;
        // PERF: index loop; textures come from the cache.
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            var tex = _cache.Get(c.Texture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0, SceneRenderer.ToRaylib(c.Tint));
        }
    }
}
