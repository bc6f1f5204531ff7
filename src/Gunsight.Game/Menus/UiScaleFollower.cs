using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Gives its canvas the player's interface size from the desktop settings, every frame. A canvas
/// laid out for the whole window (menus, panels) grows no larger than the size at which its layout
/// still fits the window, so only the battlefield's controls and cues follow a size above 100 %.
/// </summary>
public sealed class UiScaleFollower : Behaviour
{
    /// <summary>True for a canvas whose layout fills the reference window: it shrinks but does not grow.</summary>
    public bool capAtFit = true;

    private Canvas? _canvas;
    private DesktopSettings? _settings;

    /// <summary>
    /// While true the canvas keeps the scale it has: an open settings panel holds its own canvas,
    /// so a change of the interface size does not move the controls under the pointer.
    /// </summary>
    public bool Held { get; set; }

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _settings = DesktopSettings.For(Engine);
        Apply();
    }

    protected override void Update() => Apply();

    /// <summary>The canvas scale the setting asks for: the percentage, capped at 1 for a window-filling layout.</summary>
    public static float ScaleFor(int percent, bool capAtFit)
    {
        float s = percent / 100f;
        return capAtFit ? MathF.Min(s, 1f) : s;
    }

    private void Apply()
    {
        if (_canvas == null || _settings == null || Held) return;
        _canvas.UserScale = ScaleFor(_settings.UiScalePercent, capAtFit);
    }
}
