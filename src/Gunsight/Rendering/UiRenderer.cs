using System.Numerics;
using Gunsight.Platform;
using Raylib_cs;
using PColor = Gunsight.Platform.Color;
using Transform = Gunsight.Platform.Transform;
using Image = Gunsight.Platform.Image;

namespace Gunsight.Rendering;

/// <summary>
/// Draws the interface over the 3D views: the canvases by sort order (images tinted, sliced and
/// filled; text in the interface font at its pixel size), then the immediate-mode commands.
/// Coordinates here are screen pixels; canvas layout runs in canvas units with Y up.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuCache _cache;
    private readonly FontLibrary _fonts;
    private readonly List<Canvas> _canvases = new(8);
    private int _screenHeight;

    public UiRenderer(GpuCache cache, FontLibrary fonts)
    {
        _cache = cache;
        _fonts = fonts;
    }

    /// <summary>Draws every live canvas, back to front by sort order.</summary>
    public void DrawCanvases(Engine engine, int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        CollectCanvases(engine);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float scale = UiLayout.CanvasScale(canvas.ReferenceResolution, screenWidth, screenHeight);
            // The canvas fills the screen; its units are reference pixels.
            var root = new UiRect(0, 0, screenWidth / scale, screenHeight / scale);
            DrawChildren(canvas.Transform, root, scale, Vector2.Zero, scale);
        }
        _canvases.Clear();
    }

    private void CollectCanvases(Engine engine)
    {
        _canvases.Clear();
        var listed = engine.Ui.Canvases;
        if (listed.Count > 0)
        {
            for (int i = 0; i < listed.Count; i++) if (listed[i].IsActiveAndEnabled) InsertBySortOrder(listed[i]);
            return;
        }
        // PERF: the canvases are not listed by the interface system yet; top-level canvases are found
        // by walking down from the roots until a canvas is met.
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
    }

    private void FindCanvases(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var c = go.GetComponent<Canvas>();
        if (c != null)
        {
            if (c.Enabled) InsertBySortOrder(c);
            return;
        }
        for (int i = 0; i < t.ChildCount; i++) FindCanvases(t.GetChild(i));
    }

    private void InsertBySortOrder(Canvas c)
    {
        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortOrder > c.SortOrder) at--;
        _canvases.Insert(at, c);
    }

    // PERF: recursion over the interface tree, no allocation; rectangles are structs.
    private void DrawChildren(Transform parent, UiRect parentRect, float scale, Vector2 offset, float canvasScale)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            var rect = rt != null ? UiLayout.Layout(rt, parentRect) : parentRect;

            // The element's scale applies about its pivot, to it and everything under it.
            var k = t.LocalScale;
            float ks = (MathF.Abs(k.X) + MathF.Abs(k.Y)) * 0.5f;
            var pivot = rt != null ? new Vector2(rect.X + rect.Width * rt.Pivot.X, rect.Y + rect.Height * rt.Pivot.Y) : new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            float s2 = scale * ks;
            var o2 = offset + pivot * scale * (1 - ks);
            if (ks <= 0.0001f) continue;

            // Screen rectangle, top-left origin.
            float sx = rect.X * s2 + o2.X, syUp = rect.Y * s2 + o2.Y;
            float sw = rect.Width * s2, sh = rect.Height * s2;
            var screen = new GuiRect(sx, _screenHeight - (syUp + sh), sw, sh);

            var img = go.GetComponent<Image>();
            if (img != null && img.Enabled) DrawImage(img, screen, t.LocalEulerAngles.Z);
            var text = go.GetComponent<Text>();
            if (text != null && text.Enabled)
            {
                float raster = text.FontSize * canvasScale;
                _fonts.Draw(text.Content, screen, raster * (s2 / canvasScale), text.Color, text.Alignment, text.Wrap, text.Bold, raster);
            }
            DrawChildren(t, rect, s2, o2, canvasScale);
        }
    }

    private void DrawImage(Image img, GuiRect r, float rotationDegrees)
    {
        var color = img.Color;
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
                var b = sprite.Border;
                var patch = new NPatchInfo { Source = src, Left = (int)b.X, Top = (int)b.Y, Right = (int)b.Z, Bottom = (int)b.W, Layout = NPatchLayout.NinePatch };
                Raylib.DrawTextureNPatch(tex, patch, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, tint);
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
        if (MathF.Abs(rotationDegrees) > 0.01f)
        {
            // Turned about its centre; the game's positive turn is clockwise, as raylib's on screen.
            var dst = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
            Raylib.DrawTexturePro(tex, src, dst, new Vector2(r.Width * 0.5f, r.Height * 0.5f), -rotationDegrees, tint);
        }
        else Raylib.DrawTexturePro(tex, src, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, tint);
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
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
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

/// <summary>A rectangle in canvas units, origin at the bottom-left, Y up.</summary>
internal readonly record struct UiRect(float X, float Y, float Width, float Height);

/// <summary>
/// How an element's rectangle follows from its parent's: anchors as fractions of the parent,
/// the size delta added to the anchored span, the pivot placed at the anchored position.
/// </summary>
internal static class UiLayout
{
    /// <summary>Canvas pixels per reference pixel: the geometric mean of the width and height ratios.</summary>
    public static float CanvasScale(Vector2 reference, int screenWidth, int screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float s = MathF.Sqrt(screenWidth / reference.X * (screenHeight / reference.Y));
        return s > 0.0001f ? s : 1f;
    }

    public static UiRect Layout(RectTransform rt, UiRect parent)
    {
        float ax0 = parent.X + parent.Width * rt.AnchorMin.X, ay0 = parent.Y + parent.Height * rt.AnchorMin.Y;
        float ax1 = parent.X + parent.Width * rt.AnchorMax.X, ay1 = parent.Y + parent.Height * rt.AnchorMax.Y;
        float w = ax1 - ax0 + rt.SizeDelta.X, h = ay1 - ay0 + rt.SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * rt.Pivot.X + rt.AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * rt.Pivot.Y + rt.AnchoredPosition.Y;
        return new UiRect(px - w * rt.Pivot.X, py - h * rt.Pivot.Y, w, h);
    }
}
