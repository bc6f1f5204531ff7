using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Slides an element's anchored position to <see cref="targetCoordinates"/> once <see cref="isRunning"/>
/// is set: in plain mode by at most <see cref="moveStep"/> per frame, in smooth mode with critically
/// damped smoothing over about <see cref="time"/> seconds of frame time. The delay counts down by the
/// fixed step length once per frame. It arrives on the first frame that leaves it less than 2 units
/// from the target: it snaps there, stops, calls <see cref="Callback"/>, and then removes itself if
/// <see cref="removeComponentOnSlideEnd"/> is set.
/// </summary>
public class MovingItem : Behaviour
{
    /// <summary>The element to slide; the layout rectangle of this object when not set.</summary>
    public RectTransform? rectToMove;
    public bool isRunning;
    /// <summary>Plain mode: the largest distance moved per frame, in anchored-position units.</summary>
    public float moveStep;
    public Vector2 targetCoordinates;
    /// <summary>Smooth mode: 3.2 times the smoothing time, in seconds.</summary>
    public float time;
    public Action? Callback;
    public bool removeComponentOnSlideEnd;
    public float delay;
    public bool isSmooth;
    private Vector2 speed = Vector2.Zero;

    protected override void Update()
    {
        if (!isRunning) return;
        if (delay > 0)
        {
            delay -= Time.FixedDeltaTime;
            return;
        }
        var rect = rectToMove ?? GetComponent<RectTransform>();
        if (rect == null || rect.IsDestroyed) return;

        var p = rect.AnchoredPosition;
        var target = targetCoordinates;
        Vector2 next;
        if (!isSmooth)
        {
            var d = target - p;
            float dist = d.Length();
            next = dist <= moveStep || dist == 0 ? target : p + d / dist * moveStep;
        }
        else
        {
            float smoothTime = time / 3.2f;
            if (smoothTime < 0.0001f) smoothTime = 0.0001f;
            float dt = Time.DeltaTime;
            float omega = 2f / smoothTime;
            float x = omega * dt;
            float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            var c = p - target;
            var t = (speed + omega * c) * dt;
            speed = (speed - omega * t) * k;
            next = target + (c + t) * k;
            if (Vector2.Dot(target - p, next - target) > 0)
            {
                next = target;
                speed = Vector2.Zero;
            }
        }
        rect.AnchoredPosition = next;

        if (Vector2.Distance(rect.AnchoredPosition, targetCoordinates) < 2f)
        {
            isRunning = false;
            rect.AnchoredPosition = targetCoordinates;
            moveStep = 0;
            Callback?.Invoke();
            if (removeComponentOnSlideEnd) Destroy(this);
        }
    }
}
