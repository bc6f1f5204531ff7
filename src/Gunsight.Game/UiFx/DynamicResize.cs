using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Resizes its element by two increments over a time, in whole canvas pixels. Runs every frame: the
/// resize advances by the frame time, the delay counts down by the fixed step length once per frame.
/// Each frame's size is the start size plus the elapsed share of the change, truncated toward zero;
/// the share can pass 1 on the last such frame, and the next frame sets the target size (truncated)
/// and performs the end action. A time of 0 leaves the component idle; a negative time resizes to the
/// target on the first frame after the delay. Calling <see cref="StartResize"/> again restarts from the
/// current size.
/// </summary>
public class DynamicResize : Behaviour
{
    private float timer;
    private float currentTime;
    private float widthDifference;
    private float heightDifference;
    private float originalWidth;
    private float originalHeight;
    private float targetWidth;
    private float targetHeight;
    private RectTransform? rectTransform;
    private Action? callback;
    private EffectEndType endAction;
    private float delay;

    /// <summary>True while a resize is under way (its duration is not 0).</summary>
    internal bool IsResizing => timer != 0;

    protected override void Start()
    {
        if (rectTransform == null) rectTransform = GetComponent<RectTransform>();
    }

    /// <summary>Changes the element's size by (<paramref name="widthIncrement"/>, <paramref name="heightIncrement"/>) over <paramref name="time"/> seconds.</summary>
    public void StartResize(float time, float widthIncrement, float heightIncrement, EffectEndType endEffectType = EffectEndType.None, Action? callback = null, float delay = 0f)
    {
        if (rectTransform == null) rectTransform = GetComponent<RectTransform>();
        if (rectTransform == null) return;
        this.delay = delay;
        timer = time;
        currentTime = 0;
        var r = rectTransform.Rect;
        originalWidth = r.Width;
        originalHeight = r.Height;
        widthDifference = widthIncrement;
        heightDifference = heightIncrement;
        targetWidth = r.Width + widthIncrement;
        targetHeight = r.Height + heightIncrement;
        endAction = endEffectType;
        this.callback = callback;
    }

    protected override void Update()
    {
        if (rectTransform == null || rectTransform.IsDestroyed) return;
        if (delay > 0)
        {
            delay -= Time.FixedDeltaTime;
            return;
        }
        if (timer == 0) return;
        if (currentTime < timer)
        {
            currentTime += Time.DeltaTime;
            float f = currentTime / timer;
            UITools.ResizeImmediate(rectTransform, (int)(f * widthDifference + originalWidth), (int)(f * heightDifference + originalHeight));
        }
        else
        {
            timer = 0;
            currentTime = 0;
            UITools.ResizeImmediate(rectTransform, (int)targetWidth, (int)targetHeight);
            EffectEnd.Perform(this, endAction, callback);
        }
    }
}
