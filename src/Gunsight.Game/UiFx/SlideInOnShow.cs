using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>Slides the element to its authored place from an offset each time it is shown.</summary>
public class SlideInOnShow : Behaviour
{
    /// <summary>Where the slide starts, relative to the authored anchored position (canvas pixels).</summary>
    public Vector2 fromOffset = new(0, -400);
    /// <summary>Smooth mode: about the seconds the slide takes. Plain mode: ignored.</summary>
    public float time = 0.4f;
    /// <summary>Plain mode (per frame, at any time scale) instead of smooth mode.</summary>
    public bool plain;
    /// <summary>Plain mode: canvas pixels per frame.</summary>
    public float pixelsPerFrame = 40f;
    public float delay;
    private RectTransform? _rect;
    private Vector2 _home;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _home = _rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        if (_rect == null) return;
        var move = GetComponent<MovingItem>() ?? GameObject.AddComponent<MovingItem>();
        _rect.AnchoredPosition = _home + fromOffset;
        move.rectToMove = _rect;
        move.targetCoordinates = _home;
        move.isSmooth = !plain;
        move.time = time;
        move.moveStep = pixelsPerFrame;
        move.delay = delay;
        move.removeComponentOnSlideEnd = false;
        move.isRunning = true;
    }
}
