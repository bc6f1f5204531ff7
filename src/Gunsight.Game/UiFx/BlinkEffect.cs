using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Blinks its element while <see cref="isBlinking"/> is true: the image and text on the object and its
/// first children (as many as it had when blinking was prepared) are switched off and on every
/// <see cref="blinkInterval"/> seconds, starting shown. Runs in fixed steps (still at time scale 0).
/// Clearing <see cref="isBlinking"/> shows the element again.
/// </summary>
public class BlinkEffect : Behaviour
{
    public bool isBlinking = false;
    public float blinkInterval = 0.5f;
    private float delay;
    private float blinkTimer;
    private bool state = true;
    private int childCount = -1;
    private Image? image;
    private Text? text;

    /// <summary>
    /// Prepares blinking (reads the children the element has now and its image and text, restarts the
    /// interval) and sets a delay before it. Does not switch blinking on: set <see cref="isBlinking"/>.
    /// </summary>
    public void StartBlinking(float delay = 0f)
    {
        this.delay = delay;
        childCount = Transform.ChildCount;
        blinkTimer = 0;
        state = true;
        image = GetComponent<Image>();
        text = GetComponent<Text>();
    }

    protected override void FixedUpdate()
    {
        float fixedStep = Time.FixedDeltaTime;
        if (isBlinking)
        {
            if (delay > 0)
            {
                delay -= fixedStep;
                return;
            }
            if (childCount == -1) StartBlinking(0f);
            blinkTimer += fixedStep;
            if (blinkTimer >= blinkInterval)
            {
                blinkTimer = 0;
                SwitchState();
            }
        }
        else if (!state)
        {
            SwitchState();
            state = true;
        }
    }

    private void SwitchState()
    {
        state = !state;
        if (image != null && !image.IsDestroyed) image.Enabled = state;
        if (text != null && !text.IsDestroyed) text.Enabled = state;
        int n = Math.Min(childCount, Transform.ChildCount);
        for (int i = 0; i < n; i++) Transform.GetChild(i).GameObject.SetActive(state);
    }
}
