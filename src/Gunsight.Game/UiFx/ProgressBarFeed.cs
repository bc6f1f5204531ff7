using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>Keeps a progress bar's slider at an image's fill amount (a loading bar fed by a filled image).</summary>
public class ProgressBarFeed : Behaviour
{
    public Image? source;
    private Slider? _slider;

    protected override void Awake() => _slider = GetComponent<Slider>();

    protected override void LateUpdate()
    {
        if (_slider == null || source == null) return;
        _slider.Value = _slider.MinValue + source.FillAmount * (_slider.MaxValue - _slider.MinValue);
    }
}
