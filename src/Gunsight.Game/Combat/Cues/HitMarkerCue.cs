using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The marker of each shell at the crosshair: a hit, a kill (larger, in the warning colour) or "MISS"
/// for a shell that struck no enemy, and the struck enemy's health bar flashing. Told by the shot's
/// events (<see cref="MissionEvents.ShotFired"/>, <see cref="MissionEvents.EnemyStruck"/>,
/// <see cref="MissionEvents.EnemyDestroyed"/>), shown after the frame's updates.
/// </summary>
public sealed class HitMarkerCue : CanvasCue
{
    /// <summary>Seconds a hit marker stays (a kill's stays 1.6 times as long).</summary>
    public const float Seconds = 0.45f;
    /// <summary>Seconds a struck enemy's health bar flashes.</summary>
    public const float FlashSeconds = 0.3f;

    private Image? _marker;
    private GameObject? _miss;
    private float _markerLeft, _missLeft;
    private ShotMarker _pending;
    // A few bars flash at once at most: one per shell, and a flash is short.
    private readonly Transform?[] _flashBars = new Transform?[4];
    private readonly float[] _flashLeft = new float[4];

    /// <summary>The marker of the latest shell, until the next one.</summary>
    public ShotMarker LastMarker { get; private set; }

    protected override void Start()
    {
        _marker = canvas?.Find<Image>("imgHitMarker");
        _miss = canvas?.Transform.Find("txtMiss")?.GameObject;
        _marker?.GameObject.SetActive(false);
        _miss?.SetActive(false);
    }

    internal void OnShotFired(ShotFired e) => _pending = CueRules.Stronger(_pending, ShotMarker.Miss);

    internal void OnEnemyStruck(EnemyStruck e)
    {
        _pending = CueRules.Stronger(_pending, ShotMarker.Hit);
        var bar = e.Enemy.Transform.Find("EnemyHealthCanv");
        if (bar == null) return;
        int slot = 0;
        for (int i = 0; i < _flashBars.Length; i++)
        {
            if (_flashBars[i] == bar) { slot = i; break; }
            if (_flashLeft[i] < _flashLeft[slot]) slot = i;
        }
        if (_flashBars[slot] is { } old && old != bar && !old.IsDestroyed) old.LocalScale = Vector3.One;
        _flashBars[slot] = bar;
        _flashLeft[slot] = FlashSeconds;
    }

    internal void OnEnemyDestroyed(EnemyDestroyed e) => _pending = ShotMarker.Destroyed;

    protected override void LateUpdate()
    {
        if (canvas == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (_pending != ShotMarker.None) Show(_pending);
        _pending = ShotMarker.None;
        if (_markerLeft > 0) _markerLeft -= dt;
        if (_missLeft > 0) _missLeft -= dt;
        _marker?.GameObject.SetActive(_markerLeft > 0);
        _miss?.SetActive(_missLeft > 0);

        for (int i = 0; i < _flashBars.Length; i++)
        {
            var bar = _flashBars[i];
            if (bar == null) continue;
            _flashLeft[i] -= dt;
            if (!bar.IsDestroyed) bar.LocalScale = Vector3.One * (_flashLeft[i] > 0 ? 1f + 0.8f * _flashLeft[i] / FlashSeconds : 1f);
            if (_flashLeft[i] <= 0) _flashBars[i] = null;
        }
    }

    private void Show(ShotMarker kind)
    {
        LastMarker = kind;
        if (kind == ShotMarker.Miss) { _missLeft = Seconds; _markerLeft = 0; return; }
        bool kill = kind == ShotMarker.Destroyed;
        _markerLeft = kill ? Seconds * 1.6f : Seconds;
        _missLeft = 0;
        if (_marker == null) return;
        _marker.Sprite = kill ? CueArt.KillMarker : CueArt.HitMarker;
        _marker.Color = kill ? CanvasCues.WarningColour(canvas!.colourBlind) : Color.White;
        float px = (kill ? 84f : 64f) * canvas!.ToCanvas;
        _marker.RectTransform.SizeDelta = new Vector2(px, px);
    }
}
