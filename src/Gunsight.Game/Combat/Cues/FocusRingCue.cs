using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The ring round the crosshair that fills while it rests on an enemy, full when the enemy notices:
/// the gun's focus time against the level's threshold. Shown only while the crosshair is on an enemy
/// and the mission runs.
/// </summary>
public sealed class FocusRingCue : CanvasCue
{
    /// <summary>Diameter of the ring in screen pixels, just outside the crosshair's own ring.</summary>
    public const float RingPixels = 92f;

    private Image? _ring;

    /// <summary>The ring's fill in the latest frame, 0 to 1.</summary>
    public float Fill { get; private set; }

    public bool Shown => _ring != null && _ring.GameObject.ActiveSelf;

    protected override void Start()
    {
        _ring = canvas?.Find<Image>("imgFocusRing");
        _ring?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var gun = canvas?.gun;
        if (gun == null || _ring == null) return;
        bool resting = canvas!.MissionRunning && gun.CrosshairOnEnemy;
        Fill = resting ? CueRules.FocusFill(gun.CrosshairFocusTime, PlayerTendency.Time_EnemyTakeShootPos) : 0f;
        if (_ring.GameObject.ActiveSelf != resting) _ring.GameObject.SetActive(resting);
        if (!resting) return;
        _ring.FillAmount = Fill;
        float px = RingPixels * canvas.ToCanvas;
        _ring.RectTransform.SizeDelta = new Vector2(px, px);
    }
}
