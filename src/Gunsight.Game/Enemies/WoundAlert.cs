using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Veteran's rule: a wounded enemy fights back. A shell that strikes an enemy without destroying
/// it alerts that enemy at once, as if the crosshair had rested on it long enough. Listens to the
/// gun's <see cref="MissionEvents.EnemyStruck"/>; does nothing at Recruit and Regular, where only
/// the crosshair's rest alerts.
/// </summary>
public class WoundAlert : Behaviour
{
    private MissionDifficulty? _difficulty;
    private Action<EnemyStruck>? _onStruck;

    /// <summary>Enemies this rule has alerted this mission (for tests and tools).</summary>
    public int Alerted { get; private set; }

    protected override void Start()
    {
        _difficulty = MissionDifficulty.For(Engine);
        _onStruck = OnStruck;
        MissionEvents.For(Engine).EnemyStruck.Add(_onStruck, this);
    }

    // The events outlive the battlefield: let go at once, or the menu keeps the old scene reachable
    // until the next battlefield adds a listener.
    protected override void OnDestroy()
    {
        if (_onStruck != null) MissionEvents.For(Engine).EnemyStruck.Remove(_onStruck);
    }

    private void OnStruck(EnemyStruck struck)
    {
        if (struck.HealthLeft <= 0 || _difficulty?.Values is not { WoundedFightBack: true }) return;
        if (GameOver.isGameOver || GameOver.isLevelFinish) return;
        var behaviour = struck.Enemy.GetComponent<EnemyTendency>();
        if (behaviour == null || behaviour.Enabled || struck.Enemy.Tag != Tags.EnemyBody) return;
        behaviour.Enabled = true;
        Alerted++;
    }
}
