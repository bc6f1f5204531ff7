using System.Numerics;
using Gunsight.Platform;

namespace Glint;

// Small components that start a Glint effect each time their element is shown (its object becomes
// active), so a scene only adds one component to a panel, a line or a button. Durations are game
// time: the pop, typing and blink stand still at time scale 0, the roll, smooth slide and resize
// follow the frame time (also still at time scale 0); a plain slide moves per frame at any time scale.

/// <summary>Pops the element up from nothing to its authored scale each time it is shown.</summary>
public class PopOnShow : Behaviour
{
    /// <summary>Seconds of the pop.</summary>
    public float time = 0.25f;
    public float delay;
    private Vector3 _fullScale;
    private PopEffect? _pop;

    protected override void Awake()
    {
        _fullScale = Transform.LocalScale;
        _pop = GetComponent<PopEffect>() ?? GameObject.AddComponent<PopEffect>();
    }

    protected override void OnEnable()
    {
        if (_pop == null) return;
        // A pop cut short by an earlier hide must not become the new full size.
        Transform.LocalScale = _fullScale;
        _pop.StartPopEffect(PopEffectType.Up, time, EffectEndType.None, null, delay);
        // The pop records the full size above; start from nothing rather than flash at full size for
        // a step. Not while time stands still: no step would come to grow it again.
        if (Time.TimeScale > 0) Transform.LocalScale = new Vector3(0, 0, _fullScale.Z);
    }
}

/// <summary>Types the text widget's current text in afresh each time the element is shown.</summary>
public class TypeOnShow : Behaviour
{
    /// <summary>Nominal typing time in seconds.</summary>
    public float time = 0.6f;
    public float delay;
    private Text? _text;
    private TextAppearEffect? _appear;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _appear = GetComponent<TextAppearEffect>() ?? GameObject.AddComponent<TextAppearEffect>();
    }

    protected override void OnEnable()
    {
        if (_text == null || _appear == null) return;
        // The text was set by whoever showed the element (a panel sets its lines before its children wake).
        string full = _text.Content;
        _text.Content = "";
        _appear.StartTextAppear(full, time, delay);
    }
}

/// <summary>Rolls the text widget's current text in like slot-machine reels each time the element is shown.</summary>
public class RollOnShow : Behaviour
{
    /// <summary>Seconds of frame time the roll takes.</summary>
    public float time = 1f;
    public bool scaleEffect = true;
    private Text? _text;
    private RollingTextEffect? _roll;
    private bool _pending;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _roll = GetComponent<RollingTextEffect>() ?? GameObject.AddComponent<RollingTextEffect>();
    }

    protected override void OnEnable() => _pending = true;

    protected override void Update()
    {
        // The roll needs its effect started (it finds its text widget then), so it begins on the
        // first frame after the show rather than in the show itself.
        if (!_pending || _roll == null || _text == null || !_roll.IsReady) return;
        _pending = false;
        _roll.StartCounting(_text.Content, time, scaleEffect);
    }
}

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

/// <summary>
/// Blinks a button for a while when it is pressed although it is not interactable (a locked level):
/// the press does not reach the button, so this watches the pointer itself.
/// </summary>
public class BlinkWhenLockedPressed : Behaviour
{
    public float blinkSeconds = 1f;
    public float blinkInterval = 0.12f;
    private Button? _button;
    private BlinkEffect? _blink;
    private float _left;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _blink = GetComponent<BlinkEffect>() ?? GameObject.AddComponent<BlinkEffect>();
    }

    protected override void Update()
    {
        if (_button == null || _blink == null) return;
        if (!_button.Interactable && PressedOnMe())
        {
            _blink.blinkInterval = blinkInterval;
            _blink.StartBlinking();
            _blink.isBlinking = true;
            _left = blinkSeconds;
        }
        if (_left > 0)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0) _blink.isBlinking = false;
        }
    }

    private bool PressedOnMe()
    {
        var input = Input;
        // PERF: index loop over this frame's touches; the ray cast only runs on a press.
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began) continue;
            var hit = Engine.Ui.Raycast(t.Position);
            if (hit != null && hit.Transform.IsChildOf(Transform)) return true;
        }
        return false;
    }
}

/// <summary>Keeps a progress bar's slider at an image's fill amount (a loading bar fed by a filled image).</summary>
public class ProgressBarFeed : Behaviour
{
    public Image? source;
    private Slider? _slider;

    protected override void Awake() => _slider = GetComponent<Slider>();

    protected override void LateUpdate()
    {
        if (_slider == null || source == null) return;
        _slider.Value = _slider.MinValue + source.FillAmount * (_slider.MaxValue - _slider.MinValue);
    }
}
