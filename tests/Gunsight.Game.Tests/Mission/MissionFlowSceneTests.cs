/*
 * Plays missions from the menu to the result by stepping an engine frame by frame instead of
 * waiting in real time. Mission has to be called first: it clears the shared state, builds the
 * engine, boots the menu and loads the battlefield, and the other helpers read the engine it
 * stores. RunUntil then steps frames until a condition on the mission flags, the clock or a scene
 * object holds. Level tables, flags and counters are static, so the class sits in the "game"
 * collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

/// <summary>Whole missions headless through the real scenes: boot in "MainMenu", then "GamePlay".</summary>
[Collection("game")]
public sealed class MissionFlowSceneTests : IDisposable
{
    /// <summary>
    /// Seconds per frame: 50 frames make one second, so time assertions need a tolerance of about a
    /// frame.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// xUnit builds a new instance for each test, so stored progress cannot leak from one test into
    /// the next.
    /// </summary>
    private readonly string _folder = TestGames.NewDataFolder("scene-flow");
    /// <summary>
    /// Stays null until Mission runs; Obj, Text and RunUntil fail before that.
    /// </summary>
    private Engine _engine = null!;

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>Boots the main menu, lets <paramref name="tweak"/> change the level tables, and starts <paramref name="level"/>.</summary>
    private Engine Mission(int level, Action? tweak = null)
    {
        // Static flags and level tables outlive an engine, so they are reset before the new one is
        // built.
        SharedState.ResetAll();
        _engine = TestGames.NewEngine(_folder);
        // With ads off, an attempt at the mission start puts no video card over the battlefield.
        _engine.Ads.Enabled = false;
        GameScenes.Register(_engine);
        _engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        _engine.Frame(Step);
        // The tables must change before the battlefield loads, because the mission start reads its
        // limits from them. The level is set afterwards, so a tweak cannot override it.
        tweak?.Invoke();
        GameLoader.CurretnLevel = level;
        _engine.Scenes.LoadScene(GameScenes.GamePlay);
        // LoadScene only requests the scene; this frame carries out the load and the first step of
        // the mission.
        _engine.Frame(Step);
        return _engine;
    }

    /// <summary>
    /// Panels and buttons are often inactive, so the search includes them, and a wrong name fails
    /// here with that name instead of as a null later.
    /// </summary>
    private GameObject Obj(string name) => _engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No \"{name}\" in the scene.");
    private string Text(string name) => Obj(name).GetComponent<Text>()!.Content;

    /// <summary>The result line the panel states; its text types itself in over the next moments.</summary>
    private string ResultLine() => Obj("ResultPanel").GetComponent<UIGameOver>()!.strGameResult;

    private void RunUntil(Func<bool> condition, float maxSeconds)
    {
        // Turns the limit into frames, so 0.5 s allows 25. The condition is checked before each
        // frame and not after the last one, so a limit needs a little slack beyond the expected
        // moment.
        for (int i = 0; i < (int)(maxSeconds / Step); i++)
        {
            if (condition()) return;
            _engine.Frame(Step);
        }
        // The last five log lines go into the failure message, since a headless run leaves nothing
        // else to look at.
        Assert.Fail($"Not within {maxSeconds} s; the log ends: " + string.Join(" | ", _engine.Log.Lines.TakeLast(5).Select(l => l.Text)));
    }

    [Fact]
    public void With_no_input_the_mission_ends_with_Time_UP_after_its_time_limit_and_freezes()
    {
        // The tables are indexed from zero, so index 1 is level 2. Health of 1000 keeps enemy fire
        // from ending the mission before the 12 s clock does.
        Mission(2, () => { GameLoader.LevelFinishTime[1] = 12; GameLoader.LevelPlayerHealth[1] = 1000; });
        Assert.Equal("0/" + GameLoader.LevelFinishNeedShoot[1], Text("txtscore"));
        Assert.Equal(" 2", Text("txtlevelno"));
        RunUntil(() => GameOver.isGameOver, 13f);
        Assert.Equal("Time UP", GameOver.strReason4GameOver);
        Assert.InRange(_engine.Time.Time, 11.9, 12.2);
        Assert.False(Obj("ControlsPanel").ActiveSelf);

        // The panel comes one second after the loss and the freeze two seconds later, so 3.2 s
        // covers both.
        RunUntil(() => _engine.Time.TimeScale == 0f, 3.2f);
        Assert.True(Obj("ResultPanel").ActiveSelf);
        Assert.Equal("Time UP", Text("txtresult"));
        Assert.Equal("TRY AGAIN", Text("txtgreeting"));
        Assert.True(Obj("btnreplay").ActiveSelf);
        Assert.False(Obj("btnnextLevel").ActiveSelf);
        Assert.True(MissionReport.For(_engine).IsFrozen);
        // The report is written when the panel shows: 12 s of mission plus the one-second wait
        // gives 13.0.
        Assert.Matches("^mission level=2 result=lost reason=\"Time UP\" destroyed=0/\\d+ shells=0/\\d+ health=1000 seconds=13\\.0$", MissionReport.For(_engine).LastLine);
    }

    [Fact]
    public void An_enemy_body_driven_into_the_tank_crushes_it_through_the_trigger()
    {
        // A limit of 600 s rules out a loss by time while the enemy is being moved.
        Mission(1, () => GameLoader.LevelFinishTime[0] = 600);
        _engine.Frame(Step);
        var tank = Obj("PlayerTank");
        GameObject? enemy = null;
        foreach (var go in _engine.AllObjects(includeInactive: false))
            if (go.Tag == "Enemybody") { enemy = go; break; }
        Assert.NotNull(enemy);
        // Moving the body to one unit ahead of the tank and half a unit below makes the colliders
        // overlap, so the crush comes from the engine's trigger and not from a direct call.
        enemy!.Transform.Position = tank.Transform.Position + new Vector3(0, -0.5f, 1f);
        RunUntil(() => GameOver.isGameOver, 0.5f);

        Assert.True(_engine.Log.Contains("GO TAG : Enemybody"));
        Assert.Equal("Enemy Crushed..", GameOver.strReason4GameOver);
        Assert.True(Obj("bloodPick").ActiveSelf);
        Assert.True(Obj("ShakeCamera").ActiveSelf);
        RunUntil(() => Obj("ResultPanel").ActiveSelf, 1.2f);
        // Reads the panel's own string, because the visible text is still typing itself in at this
        // moment.
        Assert.Equal("Enemy Crushed..", ResultLine());
    }

    [Fact]
    public void Replay_from_the_frozen_panel_starts_the_same_level_with_time_running()
    {
        Mission(3, () => GameLoader.LevelFinishTime[2] = 3);
        // 3 s of clock, 1 s to the panel and 2 s to the freeze make 6 s, inside the limit of 7.
        RunUntil(() => _engine.Time.TimeScale == 0f, 7f);
        Obj("btnreplay").GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(_engine.Log.Contains("ReplayClicked"));
        _engine.Frame(Step);
        Assert.Equal(1f, _engine.Time.TimeScale);
        Assert.False(Obj("ResultPanel").ActiveSelf);
        Assert.True(Obj("ControlsPanel").ActiveSelf);
        Assert.Equal(3, GameLoader.CurretnLevel);
        // One count for the first start and one for the replay.
        Assert.Equal(2, GampPlayLoader.vidAdIncrement);
        Assert.InRange(Obj("PlayerTank").GetComponent<GameOver>()!.tmr, 2.9f, 3f);
    }

    [Fact]
    public void The_ad_wrapper_from_the_menu_persists_into_the_battlefield_and_the_music_button_follows_the_sound_setting()
    {
        Mission(1);
        _engine.Frame(Step);
        var wrapper = Admob_scripts.adsMonetizeManager;
        Assert.NotNull(wrapper);
        // The static reference and the object found in the battlefield must be the same component,
        // which shows that the menu's wrapper survived the scene change and was not replaced.
        Assert.Same(wrapper, _engine.Find("Admob_DnD")!.GetComponent<Admob_scripts>());
        Assert.True(Obj("btntogglebgmusic").ActiveSelf);
        Assert.True(Obj("btntogglebgmusic").GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(GameAssets.MusicOn, Obj("btntogglebgmusic").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_gunner_wins_level_one_the_panel_shows_a_second_later_with_progress_stored_then_and_time_freezes_two_seconds_after()
    {
        // High health leaves the gunner time to win; the kills needed and the shells given stay as
        // the level table has them.
        Mission(1, () => GameLoader.LevelPlayerHealth[0] = 1000);
        var gunner = new AutoGunner(_engine);
        double wonAt = -1;
        // At most 200 s, or 10000 frames. The gunner acts before each frame so that the frame
        // processes its aim and shots.
        for (int i = 0; i < (int)(200f / Step) && !GameOver.isLevelFinish; i++)
        {
            gunner.BeforeFrame();
            _engine.Frame(Step);
        }
        Assert.True(GameOver.isLevelFinish, $"not won; destroyed {ScoreCollectin.score} with {PlayerTendency.playerBulletCount} shells");
        wonAt = _engine.Time.Time;
        Assert.False(GameOver.isGameOver);
        Assert.Equal(GameLoader.LevelFinishNeedShoot[0], ScoreCollectin.score);
        // The highest level is still 1 at the moment of the win, as progress is stored when the
        // panel appears.
        Assert.Equal(1, _engine.Store.GetInt(PPs.PPMAX_LEVEL));

        RunUntil(() => Obj("ResultPanel").ActiveSelf, 1.1f);
        Assert.InRange(_engine.Time.Time - wonAt, 0.98, 1.03);
        Assert.Equal("Mission Completed", ResultLine());
        Assert.True(Obj("btnnextLevel").ActiveSelf);
        Assert.Equal((2, 2), (_engine.Store.GetInt(PPs.PPCURR_LEVEL), _engine.Store.GetInt(PPs.PPMAX_LEVEL)));
        var one = LevelTable.Level(1);
        // Kills and shells are checked against the level table, while the health left depends on
        // the fight and is not compared.
        Assert.StartsWith($"mission level=1 result=won reason=\"\" destroyed={one.Kills}/{one.Kills} shells={PlayerTendency.playerBulletCount}/{one.Shells} health=", MissionReport.For(_engine).LastLine);

        double shownAt = _engine.Time.Time;
        RunUntil(() => _engine.Time.TimeScale == 0f, 2.1f);
        Assert.InRange(_engine.Time.Time - shownAt, 1.98, 2.03);

        Obj("btnnextLevel").GetComponent<Button>()!.OnClick.Invoke();
        _engine.Frame(Step);
        Assert.Equal(" 2", Text("txtlevelno"));
        Assert.Equal(1f, _engine.Time.TimeScale);
    }

    [Fact]
    public void Shells_spent_into_the_ground_lose_with_Missile_Finished_three_seconds_after_the_last()
    {
        // Two shells against 1000 required kills make a win impossible, and health of 1000 keeps
        // enemy fire out, so spent shells decide the outcome.
        Mission(1, () => { GameLoader.LevelGivenBullet[0] = 2; GameLoader.LevelFinishNeedShoot[0] = 1000; GameLoader.LevelPlayerHealth[0] = 1000; });
        var view = Obj("Main Camera").Transform;
        var fire = Obj("btnshoot").GetComponent<Button>()!;
        double lastShotAt = 0;
        for (int shot = 0; shot < 2; shot++)
        {
            view.Rotation = MathUtil.FromEuler(20, 0, 0); // at the ground ahead
            fire.OnClick.Invoke();
            // The click is not assumed to fire at once; the shell counter shows when the shot has
            // really left.
            RunUntil(() => PlayerTendency.playerBulletCount == shot + 1, 0.2f);
            lastShotAt = _engine.Time.Time;
            // 60 frames are 1.2 s. After the second shot that leaves about 1.8 s of the
            // three-second wait, which is why the mission is not over yet below and 2 s is enough
            // for the rest.
            for (int i = 0; i < 60; i++) _engine.Frame(Step);
        }
        Assert.False(fire.Interactable);
        Assert.False(GameOver.isGameOver);
        RunUntil(() => GameOver.isGameOver, 2f);
        Assert.InRange(_engine.Time.Time - lastShotAt, 2.98, 3.05);
        Assert.Equal("Missile Finished", GameOver.strReason4GameOver);
        RunUntil(() => Obj("ResultPanel").ActiveSelf, 1.1f);
        Assert.Equal("Missile Finished", ResultLine());
    }

    [Fact]
    public void Alerted_enemies_wear_the_health_down_to_Player_HealthOver()
    {
        Mission(1, () => { GameLoader.LevelPlayerHealth[0] = 2; GameLoader.LevelFinishNeedShoot[0] = 1000; GameLoader.LevelGivenBullet[0] = 1000; });
        // Aiming is what alerts the enemies; the huge pause between shots keeps the gunner from
        // clearing them.
        var gunner = new AutoGunner(_engine) { SecondsBetweenShots = 1e6f }; // aims and alerts, fires at most once
        for (int i = 0; i < (int)(90f / Step) && !GameOver.isGameOver; i++)
        {
            gunner.BeforeFrame();
            _engine.Frame(Step);
        }
        Assert.True(GameOver.isGameOver, $"health left {GameOver.PlayerHealth_}");
        // Guards against a false pass in which the health was already gone at the start.
        Assert.True(_engine.Time.Time > 0.5, $"ended at {_engine.Time.Time} s, before an enemy could have been alerted");
        Assert.Equal("Player HealthOver", GameOver.strReason4GameOver);
        Assert.True(GameOver.PlayerHealth_ <= 0);
        RunUntil(() => Obj("ResultPanel").ActiveSelf, 1.1f);
        Assert.Equal("Player HealthOver", ResultLine());
        Assert.Equal("TRY AGAIN", Text("txtgreeting"));
    }
}
