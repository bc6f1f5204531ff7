using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Keeps the gun sight's lens round at every window shape: the lens ("imgSight") is a square as
/// high as the window, and the dark bars ("imgSightLeft", "imgSightRight") fill the window beside it.
/// </summary>
public sealed class SightLayout : Behaviour
{
    private RectTransform? _lens, _left, _right, _canvas;

    protected override void OnEnable()
    {
        _canvas ??= GetComponent<RectTransform>();
        _lens ??= Transform.Find("imgSight")?.GameObject.GetComponent<RectTransform>();
        _left ??= Transform.Find("imgSightLeft")?.GameObject.GetComponent<RectTransform>();
        _right ??= Transform.Find("imgSightRight")?.GameObject.GetComponent<RectTransform>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_canvas == null) return;
        var r = _canvas.Rect;
        float w = r.Width, h = r.Height;
        if (w <= 0 || h <= 0) return;
        float lens = MathF.Min(w, h);
        if (_lens != null) _lens.SizeDelta = new Vector2(lens, lens);
        // A pixel of overlap hides the seam between the lens and the bars.
        var bar = new Vector2(MathF.Max(0, (w - lens) * 0.5f) + 1f, h);
        if (_left != null) _left.SizeDelta = bar;
        if (_right != null) _right.SizeDelta = bar;
    }
}
