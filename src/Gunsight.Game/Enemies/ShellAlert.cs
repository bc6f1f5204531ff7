using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Veteran's rule: the sound and flash of a shell give the player away. After every frame in which
/// the player's gun fired, each live enemy that has the player in its line of sight, within the
/// fog's reach, is alerted as if the crosshair had rested on it. Does nothing at Recruit and
/// Regular.
/// </summary>
public class ShellAlert : Behaviour
{
    /// <summary>Every enemy of the battlefield, alive or not.</summary>
    public EnemyTendency[] enemies = [];
    /// <summary>The player's view: what the enemies must see.</summary>
    public Transform? playerEye;

    private int _lastShells;
    private MissionDifficulty? _difficulty;

    /// <summary>Enemies this rule has alerted this mission (for tests and tools).</summary>
    public int Alerted { get; private set; }

    protected override void Start()
    {
        _difficulty = MissionDifficulty.For(Engine);
        _lastShells = PlayerTendency.playerBulletCount;
    }

    protected override void LateUpdate()
    {
        // PERF: one comparison a frame; the rays go only in a frame with a shot.
        int shells = PlayerTendency.playerBulletCount;
        if (shells == _lastShells) return;
        bool fired = shells > _lastShells;
        _lastShells = shells;
        if (!fired || playerEye == null || _difficulty?.Values is not { ShellAlertsWatchers: true }) return;
        if (GameOver.isGameOver || GameOver.isLevelFinish) return;
        var eye = playerEye.Position;
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (e == null || e.IsDestroyed || e.Enabled) continue;
            var body = e.GameObject;
            if (!body.ActiveInHierarchy || body.Tag != Tags.EnemyBody) continue;
            if (!Sees(body, eye)) continue;
            e.Enabled = true;
            Alerted++;
        }
    }

    /// <summary>Whether the enemy's turret has a clear line to <paramref name="eye"/> within the fog's reach.</summary>
    private bool Sees(GameObject body, Vector3 eye)
    {
        var muzzle = body.Transform.Find("EnemyTank/UpperBase_/UpperBase/EnemyStartBullPos");
        var from = muzzle != null ? muzzle.Position : body.Transform.Position + new Vector3(0, 3, 0);
        var to = eye - from;
        float d = to.Length();
        if (d < 1e-3f) return true;
        if (d > Skies.FogReach) return false;
        var dir = to / d;
        if (!Physics.Raycast(from, dir, out var hit, d)) return true;
        // The player's own tank stands in front of its eye; anything else in between hides it.
        return hit.GameObject.Tag == Tags.Player || hit.Distance >= d - 3f || IsPartOf(hit.Transform, body.Transform);
    }

    private static bool IsPartOf(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }
}
