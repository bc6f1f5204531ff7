using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A won mission has no greeting line ("txtgreeting" is empty): the result line then moves up into
/// the greeting's row and the score line follows, so the panel shows no empty row. A loss keeps
/// the authored rows.
/// </summary>
public sealed class ResultPanelLayout : Behaviour
{
    private Text? _greeting;
    private RectTransform? _result, _destroyed;
    private Vector2 _resultAt, _destroyedAt;

    protected override void Start()
    {
        _greeting = Transform.Find("txtgreeting")?.GameObject.GetComponent<Text>();
        _result = Transform.Find("txtresult")?.GameObject.GetComponent<RectTransform>();
        _destroyed = Transform.Find("txtdestroyed")?.GameObject.GetComponent<RectTransform>();
        if (_result != null) _resultAt = _result.AnchoredPosition;
        if (_destroyed != null) _destroyedAt = _destroyed.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (_greeting == null) return;
        bool noGreeting = _greeting.Content.Length == 0;
        var greetingRow = _greeting.RectTransform.AnchoredPosition;
        if (_result != null) _result.AnchoredPosition = noGreeting ? greetingRow - new Vector2(0, 10) : _resultAt;
        if (_destroyed != null) _destroyed.AnchoredPosition = noGreeting ? Vector2.Lerp(greetingRow, _destroyedAt, 0.5f) - new Vector2(0, 4) : _destroyedAt;
    }
}
