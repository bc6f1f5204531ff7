using System.Globalization;
using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Spins the characters of the text widget on its object through digits and capital letters, like
/// the reels of a slot machine, and settles them on a target text or number. Optionally the
/// characters lock in one by one from left to right during the last part of the roll
/// (1 / <see cref="specialEffectTimePiece"/> of it), and optionally the element swells and shrinks
/// back while it rolls.
/// </summary>
/// <remarks>
/// Runs every frame: the roll counts down by the frame time (so it stands still, reels still spinning,
/// at time scale 0), the start delay by the fixed step length (so it counts at time scale 0 too).
/// The text widget is found when the component first starts; a start before that only logs.
/// </remarks>
public class RollingTextEffect : Behaviour
{
    private const string NoText = "No UI text component is available!";

    private Text? uiText;
    private string initialText = "";
    private string targetText = "";
    private float rollingTime;
    private float specialRollingTime;
    private float halfTime;
    private bool isRollingNumber;
    private char[] charMap = new char[36];
    private int[] positions = [];
    private char[] currentString = [];
    private int stringLenght;
    private bool hasScaleEffect;
    private float scaleStep;
    private float scaleFactor = 1.2f;
    private Vector3 initScale;
    private float specialStep;
    /// <summary>The lock-in phase takes 1 / this of the roll time.</summary>
    public int specialEffectTimePiece = 3;
    private int startChar;
    private int currentArrayPosition;
    private EffectEndType endAction;
    private Action? callback;
    private bool isRolling;
    private float delay;

    /// <summary>True from a start until the finishing frame.</summary>
    internal bool IsRolling => isRolling;

    /// <summary>True once start-up has found the text widget, so a start will roll.</summary>
    internal bool IsReady => uiText != null;

    protected override void Start()
    {
        uiText = GetComponent<Text>();
        if (uiText == null)
        {
            Log.Error(NoText);
            return;
        }
        for (int i = 0; i < 10; i++) charMap[i] = (char)('0' + i);
        for (int i = 0; i < 26; i++) charMap[10 + i] = (char)('A' + i);
        targetText = uiText.Content;
    }

    /// <summary>Rolls the text to <paramref name="text"/> over <paramref name="time"/> seconds of frame time.</summary>
    public void StartCounting(string text, float time, bool scaleEffect = true, bool isUsingSpecialEffect = true,
        EffectEndType endEffect = EffectEndType.None, Action? callback = null, float delay = 0f)
    {
        if (uiText == null)
        {
            Log.Error(NoText);
            return;
        }
        text ??= "";
        initialText = uiText.Content;
        targetText = text;
        rollingTime = time;
        isRollingNumber = false;
        positions = new int[text.Length];
        startChar = 0;
        SetUpLockIn(time, text.Length, isUsingSpecialEffect);
        for (int i = 0; i < positions.Length; i++) positions[i] = Random.Range(0, 35);
        ShowPlaceholder();
        SetUpScale(time, scaleEffect, endEffect, callback);
        if (delay > 0) uiText.Content = initialText;
        this.delay = delay;
        isRolling = true;
    }

    /// <summary>
    /// Rolls the text to <paramref name="finalNumber"/> in the general number format of the current
    /// culture (at most 7 significant digits); the reels cycle through the 10 digits only.
    /// </summary>
    public void StartCounting(float finalNumber, float time, bool scaleEffect = true, bool isUsingSpecialEffect = true,
        EffectEndType endEffect = EffectEndType.None, Action? callback = null, float delay = 0f)
    {
        if (uiText == null)
        {
            Log.Error(NoText);
            return;
        }
        string text = finalNumber.ToString("G7", CultureInfo.CurrentCulture);
        initialText = uiText.Content;
        targetText = text;
        rollingTime = time;
        isRollingNumber = true;
        positions = new int[text.Length];
        startChar = 0;
        SetUpLockIn(time, text.Length, isUsingSpecialEffect);
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = Random.Range(0, 10);
            if (i > 0 && positions[i] == positions[i - 1]) positions[i] = Random.Range(0, 10);
        }
        ShowPlaceholder();
        SetUpScale(time, scaleEffect, endEffect, callback);
        this.delay = delay;
        isRolling = true;
    }

    private void SetUpLockIn(float time, int length, bool isUsingSpecialEffect)
    {
        if (!isUsingSpecialEffect) return; // an earlier roll's values stay
        specialStep = time / specialEffectTimePiece / length;
        specialRollingTime = time - time / specialEffectTimePiece;
    }

    private void ShowPlaceholder()
    {
        stringLenght = positions.Length;
        uiText!.Content = new string('a', stringLenght);
        currentString = uiText.Content.ToCharArray();
    }

    private void SetUpScale(float time, bool scaleEffect, EffectEndType endEffect, Action? callback)
    {
        hasScaleEffect = scaleEffect;
        initScale = Transform.LocalScale;
        endAction = endEffect;
        this.callback = callback;
        if (scaleEffect)
        {
            halfTime = time * 0.5f;
            float x = Transform.LocalScale.X;
            // A roll of no time has no swell: a step over a half time of 0 would give the element an
            // unbounded scale for its one rolling frame, so the scale is left alone.
            scaleStep = halfTime == 0 ? 0f : Time.FixedDeltaTime * (x * scaleFactor - x) / halfTime;
        }
    }

    protected override void Update()
    {
        if (!isRolling) return;
        if (delay > 0)
        {
            delay -= Time.FixedDeltaTime;
            if (uiText!.Content != initialText) uiText.Content = initialText;
            return;
        }

        if (rollingTime >= 0)
        {
            float dt = Time.DeltaTime;
            rollingTime -= dt;
            if (specialRollingTime < 0)
            {
                for (int i = 1; i <= stringLenght; i++)
                {
                    int p = stringLenght - i;
                    currentArrayPosition = p;
                    if (rollingTime - specialStep * i <= 0 && currentString[p] != targetText[p])
                    {
                        currentString[p] = targetText[p];
                        startChar++;
                    }
                }
            }
            else specialRollingTime -= dt;

            if (hasScaleEffect)
            {
                if (rollingTime < halfTime && scaleStep > 0) scaleStep = -scaleStep;
                var s = Transform.LocalScale;
                Transform.LocalScale = new Vector3(s.X + scaleStep, s.Y + scaleStep, s.Z);
            }

            int wrap = isRollingNumber ? 10 : 35;
            for (int i = startChar; i < stringLenght; i++)
            {
                currentString[i] = charMap[positions[i]];
                positions[i]++;
                if (positions[i] == wrap) positions[i] = 0;
            }
            // PERF: one string per rolling frame; the text widget holds strings, and it changes every frame.
            uiText!.Content = new string(currentString);
            return;
        }

        // The finishing frame.
        if (uiText!.Content != targetText) uiText.Content = targetText;
        if (hasScaleEffect && Transform.LocalScale != initScale)
        {
            Transform.LocalScale = initScale;
            hasScaleEffect = false;
        }
        EffectEnd.Perform(this, endAction, callback);
        isRolling = false;
    }
}
