/*
 * Checks that the battlefield's events fire once per change, in order, and after the state they
 * report has changed. Most tests attach a Recorder, which turns each event into a line of text,
 * then drive an EnemyFixture or a MissionFlowFixture for some frames and compare the lines with an
 * expected list. The remaining tests use a bare MissionEvent to check how listeners are added,
 * removed and dropped with their owner, and MissionEvents.For to check that each engine has its
 * own set. The game's counters are static, so a recorded line can put the live value beside the
 * one the event carries.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Game.Tests.Enemies;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

/// <summary>
/// The battlefield's events: each raised once per change of the state it reports, on the rule's own
/// line (the state has changed when a listener hears of it), in the order the rules make the changes.
/// </summary>
[Collection("game")]
public sealed class MissionEventsTests
{
    /// <summary>Every event of one engine, written as a line each, in the order heard.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Attach the recorder before the action under test, since earlier events aren't replayed
        /// to it.
        /// </summary>
        public Recorder(Engine engine)
        {
            var ev = MissionEvents.For(engine);
            // The counter is read when the event is heard and counts shells fired, so the first
            // shot gives shells=1; raising the event before counting the shell would give
            // shells=0.
            ev.ShotFired.Add(e => Heard.Add($"shot {e.Target} shells={PlayerTendency.playerBulletCount}"));
            // The event's number stands beside the component's own. A hit on 3 points gives "2
            // health=2", while an event raised too early would give "2 health=3".
            ev.EnemyStruck.Add(e => Heard.Add($"struck {e.Enemy.Name} {e.HealthLeft} health={e.Enemy.GetComponent<EnemyHealth>()!.EnemyMaxHealth}"));
            ev.EnemyDestroyed.Add(e => Heard.Add($"destroyed {e.Enemy.Name} {e.Kind} score={ScoreCollectin.score}"));
            ev.EnemyAlerted.Add(e => Heard.Add($"alerted {e.Enemy.Name}"));
            ev.PlayerStruck.Add(e => Heard.Add($"player {e.Enemy.Name} {e.ArmourLeft} health={GameOver.PlayerHealth_}"));
            ev.ShellsAdded.Add(e => Heard.Add($"shells +{e.Count} given={GameLoader.LevelGivenBullet[GameLoader.CurretnLevel - 1]}"));
            // A win carries no reason, so its line ends in a space, and the expected strings have
            // to keep that space.
            ev.MissionEnded.Add(e => Heard.Add($"ended won={e.Won} {e.Reason}"));
        }
    }

    [Theory]
    [InlineData("survives", 3, "shot Enemy shells=1|struck EnemyPost 2 health=2")]
    [InlineData("post", 1, "shot Enemy shells=1|struck EnemyPost 0 health=0|destroyed EnemyPost Post score=1")]
    [InlineData("tank", 1, "shot Enemy shells=1|struck EnemyTp1 0 health=0|destroyed EnemyTp1 Tank score=1")]
    [InlineData("stone", 0, "shot Stone shells=1")]
    [InlineData("tent", 0, "shot Tent shells=1")]
    [InlineData("ground", 0, "shot Ground shells=1")]
    [InlineData("other", 0, "shot Other shells=1")]
    [InlineData("sky", 0, "shot Nothing shells=1")]
    public void A_shell_raises_its_shot_then_what_it_did_once_each(string target, int health, string heard)
    {
        var f = new EnemyFixture();
        var gun = f.AddGun();
        var at = new Vector3(0, 2, 40);
        switch (target)
        {
            // These three cases differ in the health and kind of enemy: 3 points survive a shell,
            // 1 doesn't, and the mobile one is the tank.
            case "survives" or "post" or "tank":
                f.AddEnemy(new Vector3(0, 1, 40), mobile: target == "tank", health: health);
                break;
            case "tent":
                // The tent is a block tagged WarTent under a parent named Tent, while stone,
                // ground and other are told apart by tag alone. "sky" has no case here, so the
                // shell meets nothing.
                f.AddBlock("Canvas", "WarTent", at, new Vector3(6, 6, 2), new GameObject(f.Engine, "Tent").Transform);
                break;
            case "stone" or "ground" or "other":
                f.AddBlock("Thing", target switch { "stone" => "StoneMate", "ground" => "FloorMate1", _ => "Untagged" }, at, new Vector3(6, 6, 2));
                break;
        }
        // With 100 seconds of focus needed, the half second of this test can't wake the enemy and
        // add an "alerted" line.
        PlayerTendency.Time_EnemyTakeShootPos = 100f;
        f.LookAt(at);
        var rec = new Recorder(f.Engine);
        f.Start();
        gun.OnClickgun_fire();
        f.Frame();
        f.Run(0.5f);                                // nothing later repeats them
        // The full lists are compared, so an extra event, a missing one or a different order
        // fails.
        Assert.Equal(heard.Split('|'), rec.Heard);
    }

    [Fact]
    public void The_shot_carries_the_guns_ray_and_what_it_met()
    {
        var f = new EnemyFixture();
        var gun = f.AddGun();
        var enemy = f.AddEnemy(new Vector3(0, 1, 40), mobile: false, health: 2);
        f.LookAt(new Vector3(0, 2, 40));
        ShotFired? shot = null;
        MissionEvents.For(f.Engine).ShotFired.Add(e => shot = e);
        f.Start();
        gun.OnClickgun_fire();
        f.Frame();
        // IsType fails if no event was heard and otherwise returns the value without its nullable
        // wrapper.
        var s = Assert.IsType<ShotFired>(shot);
        Assert.Equal(gun.Transform.Position, s.Origin);
        // The direction gets a small tolerance for float rounding, while the origin must match
        // exactly.
        Assert.True(Vector3.Distance(gun.Transform.Forward, s.Direction) < 1e-5f);
        Assert.Same(enemy.Body, s.Struck);
        // The enemy stands at z = 40, and the range leaves room for the depth of its collider on
        // the side facing the gun.
        Assert.InRange(s.Point.Z, 37f, 41f);
    }

    [Fact]
    public void An_alert_is_raised_once_per_enabling_and_each_hit_on_the_player_names_its_shooter()
    {
        var f = new EnemyFixture();
        f.AddGun();
        var enemy = f.AddEnemy(new Vector3(0, 1, 40), mobile: false, health: 3);
        // Ten points outlast the few hits of this run, so the mission doesn't end midway.
        GameOver.PlayerHealth_ = 10;
        PlayerTendency.Time_EnemyTakeShootPos = 0.2f;
        // Aiming at the enemy builds up the focus that wakes it after 0.2 seconds.
        f.LookAt(enemy.Body.Transform.Position + new Vector3(0, 1, 0));
        var rec = new Recorder(f.Engine);
        PlayerStruck? last = null;
        MissionEvents.For(f.Engine).PlayerStruck.Add(e => last = e);
        f.Start();
        f.Run(2.5f);                                // the focus passes the threshold again and again
        Assert.True(enemy.Behaviour.Enabled);

        var alerts = rec.Heard.Where(h => h.StartsWith("alerted")).ToList();
        Assert.Equal(["alerted EnemyPost"], alerts);
        var hits = rec.Heard.Where(h => h.StartsWith("player")).ToList();
        // Each hit costs one point, so the health lost equals the number of events: 8 left means 2
        // hits.
        Assert.Equal((int)(10 - GameOver.PlayerHealth_), hits.Count);
        Assert.InRange(hits.Count, 2, 3);           // once a second at most
        // The last line must agree with the health left now, which also shows that the armour was
        // lowered before the event was raised.
        Assert.Equal($"player EnemyPost {GameOver.PlayerHealth_} health={GameOver.PlayerHealth_}", hits[^1]);
        Assert.Equal(enemy.Muzzle.Position, last!.Value.Muzzle);
        // An enemy has to be awake before it can shoot, so its alert comes ahead of the first hit.
        Assert.True(rec.Heard.IndexOf(alerts[0]) < rec.Heard.IndexOf(hits[0]));

        enemy.Behaviour.Enabled = false;            // enabled again: a second alert
        enemy.Behaviour.Enabled = true;
        // No frame runs between the switch and this check, so the event has to come from the
        // enabling itself.
        Assert.Equal(2, rec.Heard.Count(h => h.StartsWith("alerted")));
    }

    [Fact]
    public void A_finished_video_raises_the_shells_it_added()
    {
        using var f = new MissionFlowFixture(level: 3, shells: 10, seconds: 100);
        var rec = new Recorder(f.Engine);
        f.Frame();
        f.Offer.SetActive(true);
        f.Seconds(1.32f);
        f.OfferPanel.onclickRewardVid();
        // The wait is the simulated video's own length plus a small margin for the reward to be
        // handed over.
        f.Seconds(f.Engine.Ads.SimulatedVideo.VideoSeconds + 0.2f);
        // The panel's reward is 5 and the level was given 10, so the total is already 15 when the
        // event is heard.
        Assert.Equal(["shells +5 given=15"], rec.Heard);
    }

    // ---------- endings ----------

    [Theory]
    // One ending.
    [InlineData("win", "ended won=True ")]
    [InlineData("time", "ended won=False Time UP")]
    [InlineData("health", "ended won=False Player HealthOver")]
    [InlineData("crush", "ended won=False Enemy Crushed..")]
    // Every frame with no shells left starts one more ending sequence; only the first changes the outcome.
    [InlineData("shells", "ended won=False Missile Finished")]
    // Two endings in one frame: the clock and the health, in the order the checks run; the panel shows the last.
    [InlineData("time+health", "ended won=False Time UP|ended won=False Player HealthOver")]
    // The clock and the last kill in one frame: the win sets its flag, but the loss stands; nothing new to say.
    [InlineData("time+win", "ended won=False Time UP")]
    // A crush after a win turns it into a loss.
    [InlineData("win+crush", "ended won=True |ended won=False Enemy Crushed..")]
    // Health gone with shells spent: the shell sequences later replace the reason.
    [InlineData("health+shells", "ended won=False Player HealthOver|ended won=False Missile Finished")]
    public void An_ending_is_raised_once_per_change_of_the_outcome(string endings, string heard)
    {
        using var f = new MissionFlowFixture(need: 2, shells: 5, health: 3, seconds: 30);
        var rec = new Recorder(f.Engine);
        f.Frame();
        // The mission needs 2 kills and has 5 shells, 3 points of health and 30 seconds. Each case
        // pushes one or two of these to their limit, or simulates a crush.
        switch (endings)
        {
            case "win": ScoreCollectin.score = 2; break;
            // 0.01 seconds is less than one frame of 0.02, so the clock runs out in the next
            // frame.
            case "time": f.Rules.tmr = 0.01f; break;
            case "health": GameOver.PlayerHealth_ = 0; break;
            case "crush": f.Touch("Enemybody"); break;
            case "shells": PlayerTendency.playerBulletCount = 5; break;
            case "time+health": f.Rules.tmr = 0.01f; GameOver.PlayerHealth_ = 0; break;
            case "time+win": f.Rules.tmr = 0.01f; ScoreCollectin.score = 2; break;
            // The win is processed first and the crush comes half a second later; set together,
            // they wouldn't show that a crush overturns a win.
            case "win+crush": ScoreCollectin.score = 2; f.Frame(); f.Seconds(0.5f); f.Touch("Enemybody"); break;
            // The shells are spent first, yet health is expected first in the list: the shell
            // ending is still under way after one second.
            case "health+shells": PlayerTendency.playerBulletCount = 5; f.Seconds(1f); GameOver.PlayerHealth_ = 0; break;
        }
        // Five seconds let delayed endings finish, so a late or repeated event would be recorded
        // as well.
        f.Seconds(5f);
        Assert.Equal(heard.Split('|'), rec.Heard);
        // The last event states what the report states.
        Assert.Contains(rec.Heard[^1].Contains("True") ? "result=won" : "result=lost", f.Report.LastLine);
    }

    // ---------- listeners ----------

    [Fact]
    public void Listeners_added_or_removed_during_a_raise_are_safe_and_none_is_skipped()
    {
        var ev = new MissionEvent<ShellsAdded>();
        var heard = new List<string>();
        Action<ShellsAdded> late = e => heard.Add($"late{e.Count}");
        Action<ShellsAdded> second = e => heard.Add($"second{e.Count}");
        // The variable is declared before the lambda is assigned because the lambda has to name
        // itself in order to remove itself.
        Action<ShellsAdded>? self = null;
        self = e =>
        {
            heard.Add($"self{e.Count}");
            ev.Remove(self!);                        // a listener that leaves on its first call
        };
        ev.Add(e =>
        {
            heard.Add($"first{e.Count}");
            // Only the first raise changes the list: it takes out a listener whose turn hasn't
            // come yet and adds one at the end.
            if (e.Count == 1) { ev.Remove(second); ev.Add(late); }
        });
        ev.Add(self);
        ev.Add(second);
        // This one comes after both removed listeners, so it would be skipped if removal shifted
        // the list under a running raise.
        ev.Add(e => heard.Add($"last{e.Count}"));

        ev.Raise(new ShellsAdded(1));
        Assert.Equal(["first1", "self1", "last1"], heard);   // removed: not called; added: from the next raise
        heard.Clear();
        ev.Raise(new ShellsAdded(2));
        Assert.Equal(["first2", "last2", "late2"], heard);
        // Four listeners were added at the start; self and second left and late joined, which
        // makes 3.
        Assert.Equal(3, ev.Count);
        // Removing a listener that is no longer registered returns false and doesn't throw.
        Assert.False(ev.Remove(second));
    }

    [Fact]
    public void A_listener_of_a_destroyed_component_is_dropped_and_a_reloaded_battlefield_hears_each_event_once()
    {
        var engine = TestGames.NewEngine();
        var ev = new MissionEvent<ShellsAdded>();
        int oldCalls = 0, newCalls = 0;
        var oldOwner = new GameObject(engine, "Old").AddComponent<Animation>();
        // The second argument ties the listener to a component, and its life ends with that
        // component. Any component would do; Animation is just at hand.
        ev.Add(_ => oldCalls++, oldOwner);
        ev.Raise(new ShellsAdded(1));
        engine.DestroyImmediate(oldOwner.GameObject);
        ev.Add(_ => newCalls++, new GameObject(engine, "New").AddComponent<Animation>());
        ev.Raise(new ShellsAdded(1));
        // The old listener heard only the raise before its owner was destroyed; had it been kept,
        // its count would be 2.
        Assert.Equal((1, 1), (oldCalls, newCalls));
        Assert.Equal(1, ev.Count);

        // The real battlefield, loaded twice on one engine: its listeners are the new scene's only.
        SharedState.ResetAll();
        TestGames.UseAuthoredLevelTables();
        var game = TestGames.NewEngine();
        GameScenes.Register(game);
        game.Scenes.LoadImmediately(GameScenes.GamePlay);
        game.Frame(0.02f);
        // The count after one load is the baseline; listeners left over from the first scene would
        // make the second count higher.
        int once = MissionEvents.For(game).ShotFired.Count;
        game.Scenes.LoadImmediately(GameScenes.GamePlay);
        game.Frame(0.02f);
        Assert.Equal(once, MissionEvents.For(game).ShotFired.Count);
    }

    [Fact]
    public void Each_engine_has_its_own_events()
    {
        var a = TestGames.NewEngine();
        var b = TestGames.NewEngine();
        // Asking twice for one engine gives the same object, so those who raise events and those
        // who listen meet without passing it around.
        Assert.Same(MissionEvents.For(a), MissionEvents.For(a));
        Assert.NotSame(MissionEvents.For(a), MissionEvents.For(b));
        Assert.Throws<ArgumentNullException>(() => MissionEvents.For(null!));
    }
}
