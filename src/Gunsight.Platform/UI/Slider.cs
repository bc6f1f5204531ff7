using System.Numerics;

namespace Gunsight.Platform.UI;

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
