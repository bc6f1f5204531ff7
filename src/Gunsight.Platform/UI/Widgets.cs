using System.Numerics;

namespace Gunsight.Platform.UI;

/// <summary>
/// A list of handlers a widget calls, such as a button's click. Handlers run in the order they were
/// added. A handler may add or remove handlers (or load a scene): the call in progress goes on with
/// the list as it was when it began. Invoking allocates nothing.
/// </summary>
public sealed class UiEvent
{
    private List<Action> _handlers = new();
    private int _invoking;

    public void AddListener(Action handler) { Own(); _handlers.Add(handler); }
    public void RemoveListener(Action handler) { Own(); _handlers.Remove(handler); }
    public void RemoveAllListeners() { if (_invoking > 0) _handlers = new(); else _handlers.Clear(); }
    public int ListenerCount => _handlers.Count;

    // Copy on write while a call walks the list, so the walk never sees a change.
    private void Own() { if (_invoking > 0) _handlers = new List<Action>(_handlers); }

    public void Invoke()
    {
        var list = _handlers;
        _invoking++;
        // PERF: index loop over the list of this moment; no snapshot array per call.
        try { for (int i = 0; i < list.Count; i++) list[i](); }
        finally { _invoking--; }
    }
}

/// <summary>A list of handlers that take the widget's new value (see <see cref="UiEvent"/>).</summary>
public sealed class UiEvent<T>
{
    private List<Action<T>> _handlers = new();
    private int _invoking;

    public void AddListener(Action<T> handler) { Own(); _handlers.Add(handler); }
    public void RemoveListener(Action<T> handler) { Own(); _handlers.Remove(handler); }
    public void RemoveAllListeners() { if (_invoking > 0) _handlers = new(); else _handlers.Clear(); }
    public int ListenerCount => _handlers.Count;

    private void Own() { if (_invoking > 0) _handlers = new List<Action<T>>(_handlers); }

    public void Invoke(T value)
    {
        var list = _handlers;
        _invoking++;
        try { for (int i = 0; i < list.Count; i++) list[i](value); }
        finally { _invoking--; }
    }
}

/// <summary>How a canvas is shown: over the whole screen, or placed in the 3D world (enemy health bars).</summary>
public enum CanvasRenderMode { ScreenOverlay, WorldSpace }

/// <summary>How a screen-overlay canvas turns the window size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>factor = min(screen width / reference width, screen height / reference height): the whole reference layout always fits.</summary>
    Fit,
    /// <summary>factor = width ratio^(1 − match) × height ratio^match, with <see cref="Canvas.MatchWidthOrHeight"/> as match.</summary>
    MatchWidthOrHeight,
    /// <summary>factor = <see cref="Canvas.ConstantScaleFactor"/> whatever the window size.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a UI tree. A screen-overlay canvas covers the screen: each frame (and as soon as it
/// goes live) the UI system sets its scale factor (see <see cref="ScaleMode"/>) from the screen size and
/// <see cref="ReferenceResolution"/> (1280×720), gives the canvas object that factor as its local
/// scale, puts its pivot at the screen centre and makes its rectangle the screen in canvas pixels
/// (screen size / factor). So a layout made for 1280×720 holds at any window size, and world corners
/// of its elements are screen pixels from the bottom-left. Canvases draw and take input by
/// <see cref="SortOrder"/> (higher on top; equal orders in the order they went live).
/// </summary>
/// <remarks>
/// A canvas inside another canvas is laid out as an ordinary element of the outer one, and draws and
/// takes input in the outer canvas's order. A screen-overlay canvas is expected to be a root object or
/// to sit under unscaled, unturned parents.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;
    /// <summary>
    /// How the factor follows the window. The default, <see cref="CanvasScaleMode.MatchWidthOrHeight"/>
    /// at 0.5, is the geometric mean of the width and height ratios (1 at 1280×720, 1.5 at 1920×1080),
    /// which the desktop renderer uses too; <see cref="CanvasScaleMode.Fit"/> keeps the whole reference
    /// layout on screen at extreme aspect ratios.
    /// </summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Canvas pixels per reference pixel; also the canvas object's local scale.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's layout rectangle, added when missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The scale factor this canvas takes for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        float refW = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1280f;
        float refH = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 720f;
        float rw = Math.Max(1, screenWidth) / refW;
        float rh = Math.Max(1, screenHeight) / refH;
        float s = ScaleMode switch
        {
            CanvasScaleMode.MatchWidthOrHeight => Blend(rw, rh, Math.Clamp(MatchWidthOrHeight, 0f, 1f)),
            CanvasScaleMode.ConstantPixelSize => ConstantScaleFactor,
            _ => MathF.Min(rw, rh),
        };
        return float.IsFinite(s) && s > 0 ? s : 1f;
    }

    // The weighted geometric mean; exact when the ratios agree (a window of the reference's shape).
    private static float Blend(float rw, float rh, float match) =>
        rw == rh ? rw : match == 0.5f ? MathF.Sqrt(rw * rh) : MathF.Pow(rw, 1f - match) * MathF.Pow(rh, match);

    internal override void OnLiveChanged(bool live) => Engine.Ui.SetLive(this, live);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A drawn UI element with a colour; it takes pointer input when it is a raycast target. Drawn (and hit)
/// only while enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button, slider or toggle puts on its target graphic (pressed, disabled); white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The element's layout rectangle, added when missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where a fill starts: 0 = left (horizontal), bottom (vertical) or top (radial, clockwise); 1 = right or top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>The part drawn when filled, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { if (float.IsFinite(value)) _fillAmount = Math.Clamp(value, 0f, 1f); }
    }

    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The part of the element drawn, in screen pixels from the top-left: the whole element unless
    /// the image is filled horizontally or vertically, then the filled share from the fill origin.
    /// (A radial fill is drawn by the backend from <see cref="FillAmount"/> over the whole rectangle.)
    /// </summary>
    public GuiRect FilledScreenRect
    {
        get
        {
            var r = RectTransform.ScreenRect;
            if (Type != ImageType.Filled) return r;
            float f = _fillAmount;
            if (FillMethod == FillMethod.Horizontal)
                return FillOrigin == 1 ? new GuiRect(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height) : r with { Width = r.Width * f };
            if (FillMethod == FillMethod.Vertical)
                return FillOrigin == 1 ? r with { Height = r.Height * f } : new GuiRect(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f);
            return r;
        }
    }
}

public sealed class Text : Graphic
{
    /// <summary>The string shown.</summary>
    public string Content { get; set; } = "";

    /// <summary>Letter height in canvas pixels.</summary>
    public int FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at the rectangle's width (else they run past it).</summary>
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    public Text() => RaycastTarget = false;
}

/// <summary>
/// A widget that can be made non-interactable and is tinted while pressed or disabled. The pointer
/// event system hands it the presses on its own raycast-target graphics and on those of its children.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private Graphic? _tinted;
    private Color _normal = Color.White;
    private Color _pressed = new(0.78f, 0.78f, 0.78f);
    private Color _disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool _isPressed;

    /// <summary>Whether the widget reacts to the pointer. A non-interactable widget still blocks what lies beneath it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) _isPressed = false; UpdateTint(); }
    }

    /// <summary>The graphic tinted with the widget's state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set { _targetGraphic = value; UpdateTint(); }
    }

    public Color NormalColor { get => _normal; set { _normal = value; UpdateTint(); } }
    public Color PressedColor { get => _pressed; set { _pressed = value; UpdateTint(); } }
    public Color DisabledColor { get => _disabled; set { _disabled = value; UpdateTint(); } }

    /// <summary>True while a pointer that went down on this widget is held over it.</summary>
    public bool IsPressed => _isPressed;

    /// <summary>The widget's layout rectangle, added when missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal void SetPressed(bool pressed)
    {
        if (_isPressed == pressed) return;
        _isPressed = pressed;
        UpdateTint();
    }

    private void UpdateTint()
    {
        var g = _targetGraphic ?? (Live ? GetComponent<Graphic>() : null);
        if (_tinted != null && _tinted != g) _tinted.Tint = Color.White;
        _tinted = g;
        if (g == null) return;
        g.Tint = !_interactable ? _disabled : _isPressed ? _pressed : _normal;
    }

    internal override void OnLiveChanged(bool live)
    {
        if (!live) _isPressed = false;
        UpdateTint();
        OnLive(live);
    }

    private protected virtual void OnLive(bool live) { }

    /// <summary>Called by the event system when a pointer goes down on the widget (interactable, live).</summary>
    internal virtual void PointerDown(Vector2 screenPosition) { }

    /// <summary>Called while the pointer that went down on the widget is held, wherever it is.</summary>
    internal virtual void PointerDrag(Vector2 screenPosition) { }

    /// <summary>Called when that pointer is released over the widget: a click.</summary>
    internal virtual void PointerClick() { }
}

/// <summary>A button: a press and release on it, while interactable, is a click.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    internal override void PointerClick() => OnClick.Invoke();

    protected internal override void OnCloned(Component original) => OnClick = new UiEvent();
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A slider between <see cref="MinValue"/> and <see cref="MaxValue"/>. Dragging it sets the value from
/// the pointer's place along <see cref="Direction"/> across the fill rectangle's parent (or the handle's
/// parent, or the slider itself). The fill rectangle is stretched from the start edge to the value,
/// and the handle is anchored at the value. A minimum above the maximum is allowed: the value is kept
/// within the two either way and runs from the minimum at the start edge.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    /// <summary>Setting it keeps the value within the new range (value-changed fires if it moves).</summary>
    public float MinValue
    {
        get => _minValue;
        set { if (!float.IsFinite(value)) return; _minValue = value; Set(_value, true); }
    }

    /// <summary>Setting it keeps the value within the new range (value-changed fires if it moves).</summary>
    public float MaxValue
    {
        get => _maxValue;
        set { if (!float.IsFinite(value)) return; _maxValue = value; Set(_value, true); }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>The fill's layout rectangle, stretched from the start edge of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>The handle's layout rectangle, anchored at the value across its parent.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Raised with the new value whenever the value changes, and only then.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>The value, kept between the minimum and the maximum (and whole when <see cref="WholeNumbers"/>). A non-finite value is ignored.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum and 1 at the maximum (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get
        {
            float range = _maxValue - _minValue;
            return range == 0 ? 0f : Math.Clamp((_value - _minValue) / range, 0f, 1f);
        }
        set
        {
            if (!float.IsFinite(value)) return;
            Value = _minValue + Math.Clamp(value, 0f, 1f) * (_maxValue - _minValue);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        float lo = Math.Min(_minValue, _maxValue), hi = Math.Max(_minValue, _maxValue);
        float v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
            if (v < lo || v > hi) v = Math.Clamp(v, MathF.Ceiling(lo), MathF.Floor(hi));
            if (v < lo || v > hi) v = Math.Clamp(v, lo, hi); // no whole number in the range
        }
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// Lays the fill and handle rectangles out from the value, along the slider's direction only (the
    /// anchors across it stay as built): the fill spans from the start edge to the value, the handle is
    /// anchored at the value.
    /// </summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reverse = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        bool vertical = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float at = reverse ? 1f - n : n;
        if (_fillRect != null && !_fillRect.IsDestroyed)
        {
            Vector2 min = _fillRect.AnchorMin, max = _fillRect.AnchorMax;
            float lo = reverse ? at : 0f, hi = reverse ? 1f : at;
            if (vertical) { min.Y = lo; max.Y = hi; }
            else { min.X = lo; max.X = hi; }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null && !_handleRect.IsDestroyed)
        {
            Vector2 min = _handleRect.AnchorMin, max = _handleRect.AnchorMax;
            if (vertical) { min.Y = at; max.Y = at; }
            else { min.X = at; max.X = at; }
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    /// <summary>The rectangle the pointer is measured across.</summary>
    private RectTransform DragArea()
    {
        var area = _fillRect?.ParentRect ?? _handleRect?.ParentRect;
        return area != null && !area.IsDestroyed ? area : RectTransform;
    }

    internal void SetValueFromPointer(Vector2 screenPosition)
    {
        var area = DragArea();
        var local = area.Transform.InverseTransformPoint(new Vector3(screenPosition, 0));
        var r = area.Rect;
        bool vertical = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float size = vertical ? r.Height : r.Width;
        if (!(MathF.Abs(size) > 1e-6f)) return;
        float n = vertical ? (local.Y - r.Y) / r.Height : (local.X - r.X) / r.Width;
        if (!float.IsFinite(n)) return;
        n = Math.Clamp(n, 0f, 1f);
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) n = 1f - n;
        NormalizedValue = n;
    }

    internal override void PointerDown(Vector2 screenPosition) => SetValueFromPointer(screenPosition);
    internal override void PointerDrag(Vector2 screenPosition) => SetValueFromPointer(screenPosition);

    private protected override void OnLive(bool live) { if (live) UpdateVisuals(); }

    protected internal override void OnCloned(Component original) => OnValueChanged = new UiEvent<float>();
}

/// <summary>An on/off switch: a click flips it. Its <see cref="Checkmark"/>, if any, is enabled while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }

    /// <summary>Raised with the new state whenever it changes, and only then.</summary>
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    private void ShowCheckmark()
    {
        if (_checkmark != null && !_checkmark.IsDestroyed) _checkmark.Enabled = _isOn;
    }

    internal override void PointerClick() => IsOn = !IsOn;

    private protected override void OnLive(bool live) { if (live) ShowCheckmark(); }

    protected internal override void OnCloned(Component original) => OnValueChanged = new UiEvent<bool>();
}
