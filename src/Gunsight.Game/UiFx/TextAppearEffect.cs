using System.Text;
using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Types a text into the text widget on its object character by character, like a typewriter, in
/// about a given time. Runs in fixed steps (so it stands still at time scale 0): when a character's
/// interval is at most the fixed step it types a batch of characters per step, otherwise one
/// character per interval, where white space does not restart the interval.
/// </summary>
public class TextAppearEffect : Behaviour
{
    private Text? textComponent;
    private string text = "";
    private StringBuilder sb = new();
    private bool isRunningOnUpdate;
    private bool isRunningOnIncrement;
    private int charIndex;
    private int charsOnUpdate;
    private float delay;
    private float incrementTimer;
    private float timer;
    private Action? callback;
    private EffectEndType endAction;

    /// <summary>True while a typing run (either mode) is in progress.</summary>
    internal bool IsRunning => isRunningOnUpdate || isRunningOnIncrement;

    protected override void Start()
    {
        if (textComponent == null) textComponent = GetComponent<Text>();
        if (textComponent == null) Log.Error("No text component is attached.");
    }

    /// <summary>
    /// Types <paramref name="text"/> in about <paramref name="time"/> seconds after <paramref name="delay"/>
    /// seconds, then performs <paramref name="endEffectType"/>. Replaces a run in progress, which
    /// neither resumes nor performs its end action. The widget keeps its old text until the first
    /// character is typed.
    /// </summary>
    public void StartTextAppear(string text, float time, float delay = 0f, EffectEndType endEffectType = EffectEndType.None, Action? callback = null)
    {
        if (textComponent == null) textComponent = GetComponent<Text>();
        if (textComponent == null) return;
        text ??= "";
        this.delay = delay;
        this.text = text;
        float fixedStep = Time.FixedDeltaTime;
        incrementTimer = time / (text.Length * 1.2f);
        if (text.Length == 0 || !(time > 0))
        {
            // Nothing to pace (an empty text) or no time to pace it in (0 or negative): the whole text
            // goes in on the first step after the delay, which also ends the run. Paced as written,
            // an empty text would wait forever and a negative time would type nothing, never ending.
            charsOnUpdate = int.MaxValue;
            isRunningOnUpdate = true;
            isRunningOnIncrement = false;
        }
        else if (incrementTimer <= fixedStep)
        {
            double batch = Math.Ceiling(text.Length / (double)(time / fixedStep));
            charsOnUpdate = batch >= int.MaxValue ? int.MaxValue : (int)batch;
            isRunningOnUpdate = true;
            isRunningOnIncrement = false;
        }
        else
        {
            timer = 0;
            isRunningOnIncrement = true;
            isRunningOnUpdate = false;
        }
        endAction = endEffectType;
        this.callback = callback;
        charIndex = 0;
        sb = new StringBuilder();
    }

    protected override void FixedUpdate()
    {
        if (textComponent == null) return;
        float fixedStep = Time.FixedDeltaTime;
        if (delay > 0)
        {
            delay -= fixedStep;
            return;
        }

        if (isRunningOnUpdate)
        {
            if (charsOnUpdate <= 0) return;
            int typed = 0;
            bool stepFull = false;
            while (charIndex <= text.Length - 1)
            {
                sb.Append(text[charIndex]);
                textComponent.Content = sb.ToString();
                charIndex++;
                typed++;
                if (typed == charsOnUpdate) { stepFull = true; break; }
            }
            if (stepFull) return;
            if (text.Length == 0) textComponent.Content = "";
            isRunningOnUpdate = false;
            charIndex = 0;
            charsOnUpdate = 0;
            incrementTimer = 0;
            EffectEnd.Perform(this, endAction, callback);
        }
        else if (isRunningOnIncrement)
        {
            if (timer < incrementTimer)
            {
                timer += fixedStep;
                return;
            }
            if (charIndex < text.Length)
            {
                char c = text[charIndex];
                if (!char.IsWhiteSpace(c)) timer = 0;
                sb.Append(c);
                textComponent.Content = sb.ToString();
                charIndex++;
                return;
            }
            isRunningOnIncrement = false;
            incrementTimer = 0;
            timer = 0;
            EffectEnd.Perform(this, endAction, callback);
        }
    }
}
