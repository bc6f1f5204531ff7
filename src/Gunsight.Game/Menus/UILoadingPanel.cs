using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The loading panel (the first child of "CanvLoader"): shows how far the battlefield's load has
/// come, on a bar and as a percentage after the panel's own caption, while it builds.
/// </summary>
public class UILoadingPanel : Behaviour
{
    /// <summary>The load being shown; set by the level panel when a level is chosen.</summary>
    public SceneLoadOperation? Operation;

    /// <summary>A bar whose value follows the progress, 0 to 1; optional.</summary>
    public Slider? progressBar;

    /// <summary>The caption; the percentage is written after its authored text. Optional.</summary>
    public Text? progressText;

    private string _caption = "";
    private int _shownPercent = -1;

    protected override void Awake() => _caption = progressText?.Content ?? "";

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        float progress = Operation?.Progress ?? 0f;
        if (progressBar != null)
        {
            progressBar.MinValue = 0f;
            progressBar.MaxValue = 1f;
            progressBar.Value = progress;
        }
        int percent = (int)MathF.Round(progress * 100f);
        // PERF: the text is rebuilt only when the shown percentage changes.
        if (progressText != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            progressText.Content = _caption.Length == 0 ? percent + "%" : _caption + "  " + percent + "%";
        }
    }
}
