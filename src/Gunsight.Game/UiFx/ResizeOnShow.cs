using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>Grows the element from a share of its authored size to that size each time it is shown.</summary>
/// <remarks>The resize re-anchors the element at its own bottom-left point, keeping its pivot in place.</remarks>
public class ResizeOnShow : Behaviour
{
    /// <summary>The share of the authored width and height the element starts from.</summary>
    public float startFraction = 0.6f;
    /// <summary>Seconds of frame time the resize takes.</summary>
    public float time = 0.3f;
    private RectTransform? _rect;
    private Vector2 _size;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _size = _rect.Rect.Size;
    }

    protected override void OnEnable()
    {
        if (_rect == null) return;
        UITools.ResizeUIElementAbsolute(_rect, (int)(_size.X * startFraction), (int)(_size.Y * startFraction));
        UITools.ResizeUIElementAbsolute(_rect, (int)_size.X, (int)_size.Y, time);
    }
}
