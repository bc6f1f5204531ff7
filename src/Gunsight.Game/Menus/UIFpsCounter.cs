using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The frames-per-second counter of the desktop settings: a text in a corner of the screen,
/// shown while <see cref="DesktopSettings.ShowFps"/> is on and refreshed twice a second from the
/// real (unscaled) frame times, so it keeps counting while the game is paused.
/// </summary>
public class UIFpsCounter : Behaviour
{
    /// <summary>The text that shows the count; its object is switched on and off with the setting.</summary>
    public Text? fpsText;

    /// <summary>Seconds between two refreshes of the shown figure.</summary>
    public float refreshSeconds = 0.5f;

    private DesktopSettings? _settings;
    private float _elapsed;
    private int _frames;
    private int _shown = -1;

    protected override void Awake() => _settings = DesktopSettings.For(Engine);

    protected override void Update()
    {
        if (fpsText == null || _settings == null) return;
        bool show = _settings.ShowFps;
        var textObject = fpsText.GameObject;
        if (textObject.ActiveSelf != show) textObject.SetActive(show);
        if (!show) { _elapsed = 0f; _frames = 0; return; }

        _elapsed += Time.UnscaledDeltaTime;
        _frames++;
        if (_elapsed < refreshSeconds) return;
        int fps = (int)MathF.Round(_frames / _elapsed);
        _elapsed = 0f;
        _frames = 0;
        // PERF: a new string only when the figure changes, at most twice a second.
        if (fps == _shown) return;
        _shown = fps;
        fpsText.Content = fps + " FPS";
    }

    /// <summary>The figure shown last, or -1 before the first refresh (for tests).</summary>
    internal int ShownFps => _shown;
}
