using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>Rolls the text widget's current text in like slot-machine reels each time the element is shown.</summary>
public class RollOnShow : Behaviour
{
    /// <summary>Seconds of frame time the roll takes.</summary>
    public float time = 1f;
    public bool scaleEffect = true;
    private Text? _text;
    private RollingTextEffect? _roll;
    private bool _pending;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _roll = GetComponent<RollingTextEffect>() ?? GameObject.AddComponent<RollingTextEffect>();
    }

    protected override void OnEnable() => _pending = true;

    protected override void Update()
    {
        // The roll needs its effect started (it finds its text widget then), so it begins on the
        // first frame after the show rather than in the show itself.
        if (!_pending || _roll == null || _text == null || !_roll.IsReady) return;
        _pending = false;
        _roll.StartCounting(_text.Content, time, scaleEffect);
    }
}
