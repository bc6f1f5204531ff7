using System.Diagnostics;
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Desktop;

/// <summary>
/// The benchmark's worst frames: on the running level-9 battlefield in the window, the player's own
/// gun is turned onto a target (through the view's <see cref="Touch_ScreenMove.TurnBy"/>, as the
/// mouse turns it) and fired with the fire button's handler until the target falls: the nearest tank
/// in sight, the nearest guard post in sight, then the ground where the tank stood. Each frame is the
/// game's frame and its drawing, timed on its own. The steady frames are those with the gun already
/// on the target, before it fires; the kill frames are the second after each killing shot.
/// </summary>
internal static class BenchKills
{
    private const int SettleFrames = 30, SteadyFrames = 60, KillFrames = 60, FramesBetweenShots = 12;

    /// <summary>One kill: the steady frame of its view (median), and the p90 and slowest frame of the second after it.</summary>
    public sealed record Kill(string What, double SteadyMs, double P90Ms, double MaxMs);

    public sealed record Result(double SteadyMs, double KillP90Ms, double KillMaxMs, int Kills, string Note, List<Kill> Each)
    {
        public double Ratio => KillP90Ms / SteadyMs;
    }

    public static Result Run(DesktopHost host, Engine engine, float step)
    {
        var gun = SceneLookup.Path(engine, "Player/Main Camera/TankTurret/TankGun").GetComponent<PlayerTendency>();
        var view = SceneLookup.Path(engine, "Player/Main Camera").GetComponent<Touch_ScreenMove>();
        if (gun == null || view == null) return new Result(double.NaN, double.NaN, double.NaN, 0, "the player's gun or view is missing", []);
        // The measured seconds are of a running mission: the enemies' shots must not end it.
        GameOver.PlayerHealth_ = 1_000_000;
        if (GameLoader.LevelGivenBullet.Length >= 9) GameLoader.LevelGivenBullet[8] = 1_000_000;

        var steady = new List<double>();
        var kill = new List<double>();
        var each = new List<Kill>();
        int kills = 0;
        var notes = new List<string>();
        var tank = GunnerAim.NearestInSight(engine, gun.Transform.Position, tanks: true);
        var post = GunnerAim.NearestInSight(engine, gun.Transform.Position, tanks: false);
        Vector3? ground = null;
        if (tank != null)
        {
            ground = tank.Transform.Position;
            if (Destroy(host, engine, gun, view, tank, step, steady, kill)) { kills++; each.Add(Summary("tank", steady, kill)); }
            else notes.Add("the tank did not fall");
        }
        else notes.Add("no tank in sight");
        if (post != null)
        {
            if (Destroy(host, engine, gun, view, post, step, steady, kill)) { kills++; each.Add(Summary("guard post", steady, kill)); }
            else notes.Add("the guard post did not fall");
        }
        else notes.Add("no guard post in sight");
        if (ground is Vector3 g)
        {
            // The ground where the tank stood: its collider went with it, so the shell meets the earth.
            Aim(gun, view, g);
            Frames(host, engine, step, SettleFrames, null);
            Frames(host, engine, step, SteadyFrames, steady);
            gun.OnClickgun_fire();
            Frames(host, engine, step, KillFrames, kill);
            kills++;
            each.Add(Summary("ground", steady, kill));
        }
        if (steady.Count == 0 || kill.Count == 0) return new Result(double.NaN, double.NaN, double.NaN, kills, string.Join("; ", notes), each);
        steady.Sort();
        kill.Sort();
        return new Result(steady[steady.Count / 2], Percentile(kill, 0.9), kill[^1], kills, string.Join("; ", notes), each);
    }

    /// <summary>The figures of the last view's steady frames and the last kill's second.</summary>
    private static Kill Summary(string what, List<double> steady, List<double> kill)
    {
        var s = steady.GetRange(steady.Count - SteadyFrames, SteadyFrames);
        var k = kill.GetRange(kill.Count - KillFrames, KillFrames);
        s.Sort();
        k.Sort();
        return new Kill(what, s[s.Count / 2], Percentile(k, 0.9), k[^1]);
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>Aims at the enemy, times the steady frames, then fires until it falls and times the second after the killing shot.</summary>
    private static bool Destroy(DesktopHost host, Engine engine, PlayerTendency gun, Touch_ScreenMove view, GameObject enemy, float step, List<double> steady, List<double> kill)
    {
        var health = enemy.GetComponent<EnemyHealth>();
        if (health == null) return false;
        Aim(gun, view, GunnerAim.AimPoint(enemy));
        Frames(host, engine, step, SettleFrames, null);
        Frames(host, engine, step, SteadyFrames, steady);
        for (int shot = 0; shot < 8 && enemy.Tag == Tags.EnemyBody; shot++)
        {
            Aim(gun, view, GunnerAim.AimPoint(enemy));
            bool last = health.EnemyMaxHealth <= 1;
            gun.OnClickgun_fire();
            if (last)
            {
                Frames(host, engine, step, KillFrames, kill);
                break;
            }
            Frames(host, engine, step, FramesBetweenShots, null);
        }
        return enemy.Tag != Tags.EnemyBody;
    }

    /// <summary>Turns the view so that the gun's barrel points at <paramref name="target"/>; a few passes take up the gun's offset from the view.</summary>
    private static void Aim(PlayerTendency gun, Touch_ScreenMove view, Vector3 target)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            var from = gun.Transform.Position;
            var want = target - from;
            var have = gun.Transform.Forward;
            float dTurn = GunnerAim.WrapDelta(GunnerAim.Heading(want) - GunnerAim.Heading(have));
            float dTilt = GunnerAim.Tilt(want) - GunnerAim.Tilt(have);
            if (MathF.Abs(dTurn) < 0.01f && MathF.Abs(dTilt) < 0.01f) return;
            view.TurnBy(dTurn, dTilt);
        }
    }

    /// <summary>Runs game frames with their drawing; with <paramref name="into"/>, adds each frame's milliseconds.</summary>
    private static void Frames(DesktopHost host, Engine engine, float step, int count, List<double>? into)
    {
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Frame(step);
            host.DrawAndMaybeCapture(engine, false, step);
            into?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
