/*
 * Immediate-mode drawing for the overlays: nothing drawn is kept, so each overlay issues its calls
 * again whenever it is to show. DrawAll first stores the frame's screen size, pointer and time
 * step, then passes this painter to each visible overlay, whose Draw calls back into the methods
 * below. Button depends on that stored pointer, so its answer holds for the latest DrawAll. Later
 * calls paint over earlier ones.
 */
using System.Numerics;
using Gunsight.Platform;
using Raylib_cs;
using PColor = Gunsight.Platform.Rendering.Color;

namespace Gunsight.Rendering;

/// <summary>The drawing API the overlays (the ad stand-ins) get: rectangles, text, textures and buttons in screen pixels.</summary>
internal sealed class OverlayPainter : IOverlayPainter
{
    private readonly GpuCache _cache;
    private readonly FontLibrary _fonts;

    public OverlayPainter(GpuCache cache, FontLibrary fonts)
    {
        _cache = cache;
        _fonts = fonts;
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public OverlayPointer Pointer { get; private set; }
    public float DeltaSeconds { get; private set; }

    /// <summary>Draws every visible overlay, first added first, so the last one is on top.</summary>
    public void DrawAll(Engine engine, int screenWidth, int screenHeight, OverlayPointer pointer, float deltaSeconds)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Pointer = pointer;
        DeltaSeconds = deltaSeconds;
        var list = engine.Overlays;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.Visible) continue;
            // Caught per overlay, so one that throws is logged and those after it still draw;
            // whatever it had drawn by then stays.
            try { o.Draw(this); }
            catch (Exception e) { engine.Log.Exception(e, $"the overlay {o.GetType().Name}"); }
        }
    }

    public void FillRect(GuiRect rect, PColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), SceneRenderer.ToRaylib(color));

    public void OutlineRect(GuiRect rect, float thicknessPixels, PColor color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), MathF.Max(1, thicknessPixels), SceneRenderer.ToRaylib(color));

    public void DrawTexture(GuiRect rect, Platform.Rendering.Texture2D texture, PColor tint)
    {
        var tex = _cache.Get(texture);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, SceneRenderer.ToRaylib(tint));
    }

    public void DrawText(string text, GuiRect rect, float pixelSize, PColor color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        _fonts.Draw(text, rect, pixelSize, color, alignment, wrap: true, bold: false);

    public Vector2 MeasureText(string text, float pixelSize) => _fonts.Measure(text, pixelSize);

    /// <summary>
    /// True only when the pointer reports a release with both press and current position inside, so
    /// dragging on or off does not click.
    /// </summary>
    public bool Button(GuiRect rect, string label, PColor fill, PColor labelColor, float labelPixelSize = 24f)
    {
        var p = Pointer;
        bool hover = Contains(rect, p.Position);
        bool held = p.Down && hover && Contains(rect, p.PressPosition);
        // Held implies hover, so it is tested first. Hover turns a channel of 0.5 into 0.575, then
        // restores the fill's alpha, which the blend also shifts.
        var c = held ? fill * new PColor(0.8f, 0.8f, 0.8f) : hover ? PColor.Lerp(fill, PColor.White, 0.15f).WithAlpha(fill.A) : fill;
        FillRect(rect, c);
        // The rim fades with the fill: alpha 0.5 gives 0.175.
        OutlineRect(rect, 2, new PColor(1, 1, 1, 0.35f * fill.A));
        _fonts.Draw(label, rect, labelPixelSize, labelColor, TextAnchor.MiddleCenter, wrap: false, bold: true);
        return p.Released && hover && Contains(rect, p.PressPosition);
    }

    /// <summary>
    /// Right and bottom edges are excluded, so touching rectangles never both claim a point, and
    /// zero width or height contains nothing.
    /// </summary>
    internal static bool Contains(GuiRect r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}
