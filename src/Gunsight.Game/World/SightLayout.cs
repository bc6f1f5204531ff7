using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Keeps the gun sight's lens round at every window shape: the lens ("imgSight") is a square as
/// high as the window (narrower in a window of 4:3 or so, so the controls in the corners stay
/// outside its circle), and the dark bars ("imgSightLeft", "imgSightRight") fill the window beside it.
/// </summary>
public sealed class SightLayout : Behaviour
{
    private RectTransform? _lens, _left, _right, _top, _bottom, _canvas;

    protected override void OnEnable()
    {
        _canvas ??= GetComponent<RectTransform>();
        _lens ??= Transform.Find("imgSight")?.GameObject.GetComponent<RectTransform>();
        _left ??= Transform.Find("imgSightLeft")?.GameObject.GetComponent<RectTransform>();
        _right ??= Transform.Find("imgSightRight")?.GameObject.GetComponent<RectTransform>();
        _top ??= Transform.Find("imgSightTop")?.GameObject.GetComponent<RectTransform>();
        _bottom ??= Transform.Find("imgSightBottom")?.GameObject.GetComponent<RectTransform>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Share of the window's width the lens may take, leaving the corners to the controls.</summary>
    public const float MaxWidthShare = 0.62f;

    /// <summary>The circle's radius as a share of the lens's side (as painted).</summary>
    public const float CircleShare = 0.47f;

    /// <summary>The lens's side for a window (or canvas) of this size.</summary>
    public static float LensSide(float width, float height) => MathF.Max(0f, MathF.Min(height, width * MaxWidthShare));

    private void Fit()
    {
        if (_canvas == null) return;
        var r = _canvas.Rect;
        float w = r.Width, h = r.Height;
        if (w <= 0 || h <= 0) return;
        float lens = LensSide(w, h);
        if (_lens != null) _lens.SizeDelta = new Vector2(lens, lens);
        // A pixel of overlap hides the seam between the lens and the bars.
        var bar = new Vector2(MathF.Max(0, (w - lens) * 0.5f) + 1f, h);
        if (_left != null) _left.SizeDelta = bar;
        if (_right != null) _right.SizeDelta = bar;
        // Above and below a lens lower than the window, bars too.
        var cap = new Vector2(lens + 2f, MathF.Max(0, (h - lens) * 0.5f) + 1f);
        if (_top != null) _top.SizeDelta = cap;
        if (_bottom != null) _bottom.SizeDelta = cap;
    }
}
