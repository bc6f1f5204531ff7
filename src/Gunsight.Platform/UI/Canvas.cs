using System.Numerics;

namespace Gunsight.Platform.UI;

/// <summary>How a canvas is shown: over the whole screen, or placed in the 3D world (enemy health bars).</summary>
public enum CanvasRenderMode { ScreenOverlay, WorldSpace }

/// <summary>How a screen-overlay canvas turns the window size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>factor = min(screen width / reference width, screen height / reference height): the whole reference layout always fits.</summary>
    Fit,
    /// <summary>factor = width ratio^(1 − match) × height ratio^match, with <see cref="Canvas.MatchWidthOrHeight"/> as match.</summary>
    MatchWidthOrHeight,
    /// <summary>factor = <see cref="Canvas.ConstantScaleFactor"/> whatever the window size.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a UI tree. A screen-overlay canvas covers the screen: each frame (and as soon as it
/// goes live) the UI system sets its scale factor (see <see cref="ScaleMode"/>) from the screen size and
/// <see cref="ReferenceResolution"/> (1280×720), gives the canvas object that factor as its local
/// scale, puts its pivot at the screen centre and makes its rectangle the screen in canvas pixels
/// (screen size / factor). So a layout made for 1280×720 holds at any window size, and world corners
/// of its elements are screen pixels from the bottom-left. Canvases draw and take input by
/// <see cref="SortOrder"/> (higher on top; equal orders in the order they went live).
/// </summary>
/// <remarks>
/// A canvas inside another canvas is laid out as an ordinary element of the outer one, and draws and
/// takes input in the outer canvas's order. A screen-overlay canvas is expected to be a root object or
/// to sit under unscaled, unturned parents.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;
    /// <summary>
    /// How the factor follows the window. The default, <see cref="CanvasScaleMode.MatchWidthOrHeight"/>
    /// at 0.5, is the geometric mean of the width and height ratios (1 at 1280×720, 1.5 at 1920×1080),
    /// which the desktop renderer uses too; <see cref="CanvasScaleMode.Fit"/> keeps the whole reference
    /// layout on screen at extreme aspect ratios.
    /// </summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>
    /// A player's size preference on top of the window's scaling (1 = none); kept between 0.25 and 4.
    /// </summary>
    public float UserScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }
    private float _userScale = 1f;

    /// <summary>
    /// The smallest letter height this canvas's text is drawn at, in reference pixels at the
    /// window's own scale (before <see cref="UserScale"/>); 0, the default, sets none. A user scale
    /// below 1 shrinks the layout as asked and the text stops at this height, so a smaller
    /// interface stays readable.
    /// </summary>
    public float MinTextSize
    {
        get => _minTextSize;
        set => _minTextSize = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }
    private float _minTextSize;

    /// <summary>The letter height in canvas pixels that text of <paramref name="fontSize"/> is drawn at here.</summary>
    public float TextSize(float fontSize) => MathF.Max(fontSize, _minTextSize / _userScale);

    /// <summary>Canvas pixels per reference pixel; also the canvas object's local scale.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's layout rectangle, added when missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The scale factor this canvas takes for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        float refW = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1280f;
        float refH = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 720f;
        float rw = Math.Max(1, screenWidth) / refW;
        float rh = Math.Max(1, screenHeight) / refH;
        float s = ScaleMode switch
        {
            CanvasScaleMode.MatchWidthOrHeight => Blend(rw, rh, Math.Clamp(MatchWidthOrHeight, 0f, 1f)),
            CanvasScaleMode.ConstantPixelSize => ConstantScaleFactor,
            _ => MathF.Min(rw, rh),
        };
        s *= _userScale;
        return float.IsFinite(s) && s > 0 ? s : 1f;
    }

    // The weighted geometric mean; exact when the ratios agree (a window of the reference's shape).
    private static float Blend(float rw, float rh, float match) =>
        rw == rh ? rw : match == 0.5f ? MathF.Sqrt(rw * rh) : MathF.Pow(rw, 1f - match) * MathF.Pow(rh, match);

    internal override void OnLiveChanged(bool live) => Engine.Ui.SetLive(this, live);
}
