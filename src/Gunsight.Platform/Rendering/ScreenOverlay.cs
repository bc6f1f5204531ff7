using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>The pointer as an overlay sees it in one drawn frame, in screen pixels from the top-left corner.</summary>
/// <param name="Position">Where the pointer is.</param>
/// <param name="Down">The left button (or finger) is held.</param>
/// <param name="Pressed">It went down in this frame.</param>
/// <param name="Released">It went up in this frame.</param>
/// <param name="PressPosition">Where the current (or just released) press began.</param>
public readonly record struct OverlayPointer(Vector2 Position, bool Down, bool Pressed, bool Released, Vector2 PressPosition);

/// <summary>
/// Something the desktop program draws over everything else, after the 3D views, the canvases and
/// the immediate-mode commands: the desktop ad stand-ins (a banner strip, a full-window card, a video
/// with a skip button). Register it in <see cref="Engine.Overlays"/>.
/// </summary>
/// <remarks>
/// The program calls <see cref="Captures"/> before each frame to route the pointer, and
/// <see cref="Draw"/> once per drawn frame after <see cref="Engine.Frame"/>, on the main thread. A run
/// without a window (headless) calls neither, so an overlay keeps its timing on its own clock.
/// </remarks>
public interface IScreenOverlay
{
    /// <summary>Whether the overlay is drawn and takes the pointer this frame.</summary>
    bool Visible { get; }

    /// <summary>
    /// True when a press at <paramref name="point"/> (pixels from the top-left) belongs to the overlay:
    /// the whole press, until its release, then never reaches the game. A full-window card answers
    /// true everywhere, a banner only inside its strip.
    /// </summary>
    bool Captures(Vector2 point, int screenWidth, int screenHeight);

    /// <summary>Draws the overlay through <paramref name="painter"/> and reacts to its buttons.</summary>
    void Draw(IOverlayPainter painter);
}

/// <summary>Simple drawing in screen pixels from the top-left corner, for <see cref="IScreenOverlay"/>.</summary>
public interface IOverlayPainter
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The pointer this frame (also while the game's time scale is 0).</summary>
    OverlayPointer Pointer { get; }

    /// <summary>Real seconds since the previous drawn frame.</summary>
    float DeltaSeconds { get; }

    void FillRect(GuiRect rect, Color color);
    void OutlineRect(GuiRect rect, float thicknessPixels, Color color);
    void DrawTexture(GuiRect rect, Texture2D texture, Color tint);

    /// <summary>Draws text inside <paramref name="rect"/>, aligned, wrapped at word breaks to its width.</summary>
    void DrawText(string text, GuiRect rect, float pixelSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter);

    /// <summary>The width and height in pixels of one line of text.</summary>
    Vector2 MeasureText(string text, float pixelSize);

    /// <summary>
    /// Draws a button with a centred label and returns true in the frame a press that began on it is
    /// released on it (a click). The hovered button is drawn a little lighter.
    /// </summary>
    bool Button(GuiRect rect, string label, Color fill, Color labelColor, float labelPixelSize = 24f);
}

/// <summary>The overlays of one engine, drawn in the order they were added (the last one on top).</summary>
public sealed class OverlayList
{
    private readonly List<IScreenOverlay> _items = new();

    public int Count => _items.Count;
    public IScreenOverlay this[int index] => _items[index];

    public void Add(IScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!_items.Contains(overlay)) _items.Add(overlay);
    }

    public bool Remove(IScreenOverlay overlay) => _items.Remove(overlay);

    /// <summary>The top-most visible overlay that captures a press at <paramref name="point"/>, or null.</summary>
    public IScreenOverlay? CapturingAt(Vector2 point, int screenWidth, int screenHeight)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var o = _items[i];
            if (o.Visible && o.Captures(point, screenWidth, screenHeight)) return o;
        }
        return null;
    }
}
