using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The loading panel (the first child of "CanvLoader"): shows how far the battlefield's load has
/// come, as a filled bar and a percentage, while it builds.
/// </summary>
public class UILoadingPanel : Behaviour
{
    /// <summary>The load being shown; set by the level panel when a level is chosen.</summary>
    public SceneLoadOperation? Operation;

    /// <summary>A filled image whose fill follows the progress; optional.</summary>
    public Image? progressFill;

    /// <summary>A text that shows "Loading… N%"; optional.</summary>
    public Text? progressText;

    private int _shownPercent = -1;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        float progress = Operation?.Progress ?? 0f;
        if (progressFill != null) progressFill.FillAmount = progress;
        int percent = (int)MathF.Round(progress * 100f);
        // PERF: the text is rebuilt only when the shown percentage changes.
        if (progressText != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            progressText.Content = "Loading… " + percent + "%";
        }
    }
}
