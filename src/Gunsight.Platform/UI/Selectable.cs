using System.Numerics;

namespace Gunsight.Platform.UI;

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
