using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The pause panel shown over a result panel (a won mission may be paused while its panel is up):
/// its backdrop darkens until the result panel no longer shows through the pause frame, and goes
/// back to the light dim of an ordinary pause. It sits on the pause panel and changes only what is drawn.
/// </summary>
public sealed class PauseOverResult : Behaviour
{
    /// <summary>The dim behind an ordinary pause, and over a result panel.</summary>
    public float plainAlpha = 0.45f, overResultAlpha = 0.96f;

    private Image? _backdrop;
    private GameObject? _results;

    protected override void Awake() => _backdrop = GetComponent<Image>();

    protected override void OnEnable() => LateUpdate();

    // The pause object outlives scene loads: it must not keep a battlefield that is gone.
    protected override void OnDisable() => _results = null;

    // PERF: while the pause panel is up only; the result canvas is looked up again only after a scene load removed it.
    protected override void LateUpdate()
    {
        if (_backdrop == null) return;
        if (_results == null || _results.IsDestroyed) _results = FindGameObject("CanvasGameOver");
        var results = _results;
        bool overResult = results != null && results.Transform.ChildCount > 0 && results.Transform.GetChild(0).GameObject.ActiveInHierarchy;
        float alpha = overResult ? overResultAlpha : plainAlpha;
        if (_backdrop.Color.A != alpha) _backdrop.Color = _backdrop.Color with { A = alpha };
    }
}
