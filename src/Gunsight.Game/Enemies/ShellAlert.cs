using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Veteran's rule: a wounded enemy fights back. After every frame in which the player's shell
/// struck an enemy without destroying it, that enemy is alerted, as if the crosshair had rested on
/// it long enough. Does nothing at Recruit and Regular, where only the crosshair's rest alerts.
/// </summary>
public class ShellAlert : Behaviour
{
    /// <summary>Every enemy of the battlefield, alive or not.</summary>
    public EnemyTendency[] enemies = [];

    private EnemyHealth?[] _healths = [];
    private int[] _lastHealth = [];
    private int _lastShells;
    private MissionDifficulty? _difficulty;

    /// <summary>Enemies this rule has alerted this mission (for tests and tools).</summary>
    public int Alerted { get; private set; }

    protected override void Start()
    {
        _difficulty = MissionDifficulty.For(Engine);
        _lastShells = PlayerTendency.playerBulletCount;
        _healths = new EnemyHealth?[enemies.Length];
        _lastHealth = new int[enemies.Length];
        for (int i = 0; i < enemies.Length; i++)
        {
            _healths[i] = enemies[i]?.GetComponent<EnemyHealth>();
            _lastHealth[i] = _healths[i]?.EnemyMaxHealth ?? 0;
        }
    }

    protected override void LateUpdate()
    {
        // PERF: one comparison a frame; the enemies are walked only in a frame with a shot.
        int shells = PlayerTendency.playerBulletCount;
        if (shells == _lastShells) return;
        _lastShells = shells;
        bool on = _difficulty?.Values is { WoundedFightBack: true } && !GameOver.isGameOver && !GameOver.isLevelFinish;
        for (int i = 0; i < enemies.Length; i++)
        {
            var health = _healths[i];
            if (health == null || health.IsDestroyed) continue;
            int now = health.EnemyMaxHealth;
            bool wounded = now < _lastHealth[i] && now > 0;
            _lastHealth[i] = now;
            var e = enemies[i];
            if (!on || !wounded || e == null || e.IsDestroyed || e.Enabled) continue;
            if (!e.GameObject.ActiveInHierarchy || e.GameObject.Tag != Tags.EnemyBody) continue;
            e.Enabled = true;
            Alerted++;
        }
    }
}
