using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Turns the player's view by dragging the first finger: across the whole screen width turns
/// 180 degrees (no limit), up the whole height tilts 90 degrees up, kept within −26 (up) to 20
/// (down). Frames in which the finger moves inside the lower-left quarter, where the controls
/// sit, do not turn the view.
/// </summary>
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
            Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.FromEuler(yAngle, xAngle, 0), 5f * Time.SmoothDeltaTime);
        }
    }
}
