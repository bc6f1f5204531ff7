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
