using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Rolls the text widget's current text in like slot-machine reels each time the element is shown,
/// the element swelling to <see cref="swellFactor"/> and back over the roll.
/// </summary>
/// <remarks>
/// The swell is this component's own, paced by frame time, so its peak is the same at every frame
/// rate: the rolling effect's own swell adds a fixed-step amount on every frame, which at a few
/// hundred frames a second blew the line up to several times its size, past the panel's edges.
/// </remarks>
public class RollOnShow : Behaviour
{
    /// <summary>Seconds of frame time the roll takes.</summary>
    public float time = 1f;
    public bool scaleEffect = true;
    /// <summary>The largest scale of the swell, as a multiple of the element's own.</summary>
    public float swellFactor = 1.2f;
    private Text? _text;
    private RollingTextEffect? _roll;
    private bool _pending;
    private bool _swelling;
    private float _swellSeconds;
    private Vector3 _restScale;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _roll = GetComponent<RollingTextEffect>() ?? GameObject.AddComponent<RollingTextEffect>();
    }

    protected override void OnEnable() => _pending = true;

    protected override void OnDisable() => EndSwell();

    protected override void Update()
    {
        if (_swelling) Swell();
        // The roll needs its effect started (it finds its text widget then), so it begins on the
        // first frame after the show rather than in the show itself.
        if (!_pending || _roll == null || _text == null || !_roll.IsReady) return;
        _pending = false;
        _roll.StartCounting(_text.Content, time, scaleEffect: false);
        if (scaleEffect && time > 0)
        {
            EndSwell();
            _restScale = Transform.LocalScale;
            _swellSeconds = 0f;
            _swelling = true;
        }
    }

    /// <summary>The swell, peak half-way through the roll; stands still at time scale 0, as the roll does.</summary>
    private void Swell()
    {
        _swellSeconds += Time.DeltaTime;
        float t = _swellSeconds / time;
        if (t >= 1f || _roll == null || !_roll.IsRolling)
        {
            EndSwell();
            return;
        }
        float k = 1f + (swellFactor - 1f) * (1f - MathF.Abs(2f * t - 1f));
        Transform.LocalScale = new Vector3(_restScale.X * k, _restScale.Y * k, _restScale.Z);
    }

    private void EndSwell()
    {
        if (!_swelling) return;
        _swelling = false;
        Transform.LocalScale = _restScale;
    }

}
