/*
 * Checks the result panel and the battlefield's cues inside a real headless mission. The panel
 * tests share Win, which starts level 1 and sets the score to its target, and then run
 * PlayUntilFrozen before they read the panel. The cue test sets the rules' clock and the player's
 * health directly and runs a frame after each change, because the texts and the caption catch up
 * during a frame. Score and health are static, so the classes stay in the game collection and do
 * not run in parallel.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.EndToEnd;

/// <summary>The result panel of a real mission: no empty row on a win, SHARE, and the mission's effects ending with it.</summary>
[Collection("game")]
public sealed class ResultPanelHabitTests
{
    /// <summary>
    /// Meets level 1's target without a shot. It does not finish the mission: the caller still has
    /// to run frames until the rules notice the score and the panel freezes the game.
    /// </summary>
    private static void Win(GameHarness game)
    {
        game.StartLevel(1);
        game.Runner.Frame();
        ScoreCollectin.score = GameLoader.LevelFinishNeedShoot[0];
    }

    [Fact]
    public void A_win_shows_its_result_in_the_greeting_row_and_share_copies_the_result_line()
    {
        using var game = new GameHarness();
        var copied = new List<string>();
        // A list takes the place of the clipboard, so the test sees exactly what SHARE copies, and
        // how often.
        game.Engine.App.ClipboardWriter = copied.Add;
        Win(game);
        Assert.True(game.PlayUntilFrozen(autoplay: false, maxSeconds: 6));

        var panel = game.Path("CanvasGameOver/ResultPanel");
        var greeting = panel.Transform.Find("txtgreeting")!.GameObject.GetComponent<RectTransform>()!;
        var result = panel.Transform.Find("txtresult")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal("", greeting.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("Mission Completed", result.GameObject.GetComponent<Text>()!.Content);
        Assert.True(result.WorldRect.Center.Y > greeting.WorldRect.YMin, "the result line sits in the empty greeting's row");

        panel.Transform.Find("btnshare")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        // The copied text must be the report's own last line, not the wording shown on the panel.
        Assert.Equal([MissionReport.For(game.Engine).LastLine!], copied);
        Assert.StartsWith("mission level=1 result=won", copied[0]);
        Assert.Equal("RESULT COPIED TO THE CLIPBOARD", panel.Transform.Find("txtShareNote")!.GameObject.GetComponent<Text>()!.Content);
        Assert.True(panel.Transform.Find("txtShareNote")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_clipboard_share_says_so()
    {
        // This test sets no clipboard writer, and the button must then answer with a note instead
        // of failing.
        using var game = new GameHarness();
        Win(game);
        Assert.True(game.PlayUntilFrozen(autoplay: false, maxSeconds: 6));
        var panel = game.Path("CanvasGameOver/ResultPanel");
        panel.Transform.Find("btnshare")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("NO CLIPBOARD HERE TO COPY THE RESULT TO", panel.Transform.Find("txtShareNote")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Streaks_and_effect_copies_do_not_outlive_the_mission_in_the_frozen_scene()
    {
        using var game = new GameHarness();
        Win(game);
        // A shot effect in flight and an enemy's streak on, as the mission ends.
        var template = game.Path("EffectTemplates/Prtcl_TankDestroy");
        // Copied from a template that must itself survive, so the cleanup has to tell the copies
        // in the scene from the templates they came from.
        var copy = game.Engine.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        var enemyLaser = game.Path("Enemies").Transform.GetChild(0).GetChild(0).GameObject.GetComponent<LineRenderer>()!;
        Assert.True(game.PlayUntilFrozen(autoplay: false, maxSeconds: 6));
        // Switched on after the freeze, so the cleanup has to work in frozen frames too and not
        // just once as the mission ends.
        enemyLaser.Enabled = true;                    // fired in the last moments
        game.Runner.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.False(enemyLaser.Enabled);
        Assert.NotNull(game.Path("EffectTemplates/Prtcl_TankDestroy"));   // the templates stay
    }
}

/// <summary>The cues wired into the real battlefield: the numbers beside the bars and the low-time caption.</summary>
[Collection("game")]
public sealed class BattlefieldCueWiringTests
{
    [Fact]
    public void The_bars_show_their_numbers_and_the_low_time_alarm_shows_its_caption()
    {
        using var game = new GameHarness();
        game.StartLevel(1);
        game.Runner.Frame();
        var controls = game.Path("CanvasInput/ControlsPanel");
        // Index 0 is level 1. The first number is the health left and the second the level's
        // limit, equal at the start.
        Assert.Equal($"{LevelDesign.Healthlimit[0]} / {LevelDesign.Healthlimit[0]}", controls.Transform.Find("txtArmour")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal(CueRules.ClockText(LevelDesign.timelimit[0]), controls.Transform.Find("txtTime")!.GameObject.GetComponent<Text>()!.Content);

        var rules = game.Path("Player/TankBody/PlayerTank").GetComponent<GameOver>()!;
        var caption = game.Path("CanvasCues/txtLowTime");
        // Just before the alarm: one frame later, at about 20.28 seconds, the caption must still
        // be off. The 30 frames allowed below take at most half a second more, down to about 19.8,
        // by which time the alarm must sound.
        rules.tmr = 20.3f;
        game.Runner.Frame();
        Assert.False(caption.ActiveSelf);
        for (int i = 0; i < 30 && !rules.timeupsound!.IsPlaying; i++) game.Runner.Frame();
        Assert.True(rules.timeupsound!.IsPlaying);
        // The caption is given one more frame to follow the sound.
        game.Runner.Frame();
        Assert.True(caption.ActiveSelf);
        Assert.Equal("00:20", controls.Transform.Find("txtTime")!.GameObject.GetComponent<Text>()!.Content);

        // Only the first number may drop; the limit beside it stays the same.
        GameOver.PlayerHealth_ -= 2;
        game.Runner.Frame();
        Assert.Equal($"{LevelDesign.Healthlimit[0] - 2} / {LevelDesign.Healthlimit[0]}", controls.Transform.Find("txtArmour")!.GameObject.GetComponent<Text>()!.Content);

        // Silenced below the alarm's window (so it does not start again): the caption goes with it.
        rules.tmr = 18f;
        rules.OnClickOffAlarm();
        game.Runner.Frame();
        Assert.False(rules.timeupsound.IsPlaying);
        Assert.False(caption.ActiveSelf);
    }
}
