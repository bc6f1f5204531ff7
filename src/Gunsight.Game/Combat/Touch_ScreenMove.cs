using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Turns the player's view by dragging the first finger: across the whole screen width turns
/// 180 degrees (no limit), up the whole height tilts 90 degrees up, kept within −26 (up) to 20
/// (down). Frames in which the finger moves inside the lower-left quarter, where the controls
/// sit, do not turn the view.
/// </summary>
/// <remarks>
/// The view eases towards the drag's target in every running frame until it is there, also while
/// the finger rests and after it lifts, so a drag always turns the view by its whole amount and
/// the next drag starts where the view is heading. The desktop's mouse-look and keys move the
/// same target through <see cref="TurnBy"/>.
/// </remarks>
public class Touch_ScreenMove : Behaviour
{
    private Vector3 firstpoint;
    private Vector3 secondpoint;
    private float xAngle;
    private float yAngle;
    private float xAngTemp;
    private float yAngTemp;

    public const float MinTilt = -26f;
    public const float MaxTilt = 20f;

    /// <summary>Degrees between the view and its target below which the view is taken to be there.</summary>
    private const float ArrivedDegrees = 0.01f;

    /// <summary>The turn the view heads for, degrees clockwise from above.</summary>
    public float TargetTurn => xAngle;

    /// <summary>The tilt the view heads for, degrees (positive looks down).</summary>
    public float TargetTilt => yAngle;

    protected override void Start()
    {
        xAngle = 0;
        yAngle = 0;
        Transform.Rotation = MathUtil.FromEuler(yAngle, xAngle, 0);
    }

    protected override void Update()
    {
        ReadDrag();
        EaseTowardsTarget();
    }

    private void ReadDrag()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            firstpoint = new Vector3(touch.Position.X, touch.Position.Y, 0);
            xAngTemp = xAngle;
            yAngTemp = yAngle;
        }
        if (touch.Phase == TouchPhase.Moved)
        {
            int w = Input.ScreenWidth, h = Input.ScreenHeight;
            secondpoint = new Vector3(touch.Position.X, touch.Position.Y, 0);
            if (secondpoint.X < w / 2 && secondpoint.Y < h / 2) return;
            xAngle = xAngTemp + (secondpoint.X - firstpoint.X) * 180f / w;
            yAngle = Math.Clamp(yAngTemp + (secondpoint.Y - firstpoint.Y) * -90f / h, MinTilt, MaxTilt);
        }
    }

    private void EaseTowardsTarget()
    {
        // Game time stands still: so does the view.
        if (Time.DeltaTime <= 0) return;
        var target = MathUtil.FromEuler(yAngle, xAngle, 0);
        var now = Transform.Rotation;
        if (now == target) return;
        if (MathUtil.Angle(now, target) < ArrivedDegrees) { Transform.Rotation = target; return; }
        Transform.Rotation = MathUtil.Nlerp(now, target, 5f * Time.SmoothDeltaTime);
    }

    /// <summary>
    /// Moves the view and its target together by <paramref name="turnDegrees"/> and
    /// <paramref name="tiltDegrees"/> (tilt kept within its range), at once and without easing:
    /// the desktop's mouse-look, keys and gamepad aim through this. A drag in progress goes on
    /// from the moved target.
    /// </summary>
    public void TurnBy(float turnDegrees, float tiltDegrees)
    {
        if (!float.IsFinite(turnDegrees) || !float.IsFinite(tiltDegrees)) return;
        float tilt = Math.Clamp(yAngle + tiltDegrees, MinTilt, MaxTilt);
        xAngTemp += turnDegrees;
        yAngTemp += tilt - yAngle;
        xAngle += turnDegrees;
        yAngle = tilt;
        Transform.Rotation = MathUtil.FromEuler(yAngle, xAngle, 0);
    }
}
