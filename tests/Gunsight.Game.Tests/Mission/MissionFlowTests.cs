/*
 * Checks how a running mission is decided: by kills, clock, shells, health or a crush, and what
 * follows when two of them meet. The tests write the static score, shell count and health, or the
 * clock of the rules component, and then step frames so that the rules see the change. One frame
 * has to run before such a write, because the first frame of a mission clears the score. Outcomes
 * are read twice: from the flags at once, and from the panel about a second later.
 */
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

/// <summary>The outcome rules of a running mission, on the small battlefield fixture.</summary>
[Collection("game")]
public sealed class MissionFlowTests
{
    [Fact]
    public void A_win_shows_the_panel_one_second_later_stores_progress_then_and_freezes_two_seconds_after()
    {
        using var f = new MissionFlowFixture(level: 3, need: 2);
        // Lets the mission start finish, as it would otherwise clear the score set next.
        f.Frames(5);
        ScoreCollectin.score = 2;
        f.Frame(); // the win is decided in this frame
        Assert.True(GameOver.isLevelFinish);
        Assert.False(GameOver.isGameOver);
        Assert.False(f.Controls.ActiveSelf);
        Assert.Equal(1, f.Rules.GetComponent<AudioSource>()!.OneShotCount);

        // 48 frames, just short of the one-second wait: the panel is hidden and the stored level
        // is still 3.
        f.Seconds(0.96f);
        Assert.False(f.ResultPanel.ActiveSelf);
        Assert.Equal(3, f.Engine.Store.GetInt(PPs.PPCURR_LEVEL));
        f.Seconds(0.06f); // one second, within a frame
        Assert.True(f.ResultPanel.ActiveSelf);
        Assert.Equal("Mission Completed", f.Text("txtresult"));
        Assert.Equal("", f.Text("txtgreeting"));
        Assert.True(f.Active("btnnextLevel"));
        Assert.False(f.Active("btnreplay"));
        Assert.False(f.Obj("TankTurret").ActiveSelf);
        Assert.Equal((4, 4), (GameLoader.CurretnLevel, GameLoader.MaxLevel));
        // A second engine on the same folder reads what was saved, so this shows that progress
        // reached the disk and not just memory.
        var reopened = TestGames.NewEngine(f.Engine.App.DataFolder, seed: null);
        Assert.Equal((4, 4), (reopened.Store.GetInt(PPs.PPCURR_LEVEL), reopened.Store.GetInt(PPs.PPMAX_LEVEL)));
        Assert.StartsWith("mission level=3 result=won reason=\"\" destroyed=2/2 shells=0/5 health=3 seconds=", f.Report.LastLine);

        // Just short of two seconds after the panel, time must still run. The check after it
        // allows 0.1 s for the freeze to arrive.
        f.Seconds(1.94f);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        f.FramesUntil(() => f.Engine.Time.TimeScale == 0f, 0.1f); // two seconds, within a frame
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(f.Report.IsFrozen);
    }

    [Fact]
    public void The_clock_runs_out_with_Time_UP_and_the_bars_follow_the_clock_and_health()
    {
        using var f = new MissionFlowFixture(seconds: 10, health: 4);
        Assert.Contains(":: 10", f.Engine.Log.Lines.Select(l => l.Text));
        Assert.Equal(" 1", f.Text("txtlevelno"));
        var time = f.Obj("sliderTime").GetComponent<Slider>()!;
        var health = f.Obj("sliderHealth").GetComponent<Slider>()!;
        // The bars take their full length from the level's time and health.
        Assert.Equal((10f, 4f), (time.MaxValue, health.MaxValue));

        f.Seconds(4f);
        GameOver.PlayerHealth_ = 2;
        f.Frame();
        // 10 s minus the 4 s played leaves about 6.
        Assert.InRange(time.Value, 5.9f, 6.1f);
        Assert.Equal(2f, health.Value);

        f.FramesUntil(() => GameOver.isGameOver, 7f);
        Assert.InRange(f.Engine.Time.Time, 9.9, 10.1);
        Assert.Equal("Time UP", GameOver.strReason4GameOver);
        // The one-second wait for the panel plus two frames of slack.
        f.Seconds(1.04f);
        Assert.Equal("Time UP", f.Text("txtresult"));
        Assert.Equal("TRY AGAIN", f.Text("txtgreeting"));
        Assert.True(f.Active("btnreplay"));
        Assert.False(f.Active("btnnextLevel"));
        // A loss leaves the current and the highest level as they were.
        Assert.Equal((1, 1), (f.Engine.Store.GetInt(PPs.PPCURR_LEVEL), f.Engine.Store.GetInt(PPs.PPMAX_LEVEL)));
        // Expected is 10 s of clock plus 1 s to the panel; the pattern accepts 10.x as well, so
        // rounding by a frame does not break it.
        Assert.Matches("^mission level=1 result=lost reason=\"Time UP\" destroyed=0/2 shells=0/5 health=2 seconds=1[01]\\.\\d$", f.Report.LastLine);
    }

    [Theory]
    [InlineData(30, 10.0f, 10.1f)] // 20 s left after ten seconds
    [InlineData(20, 0.0f, 0.1f)]   // sounds at once
    [InlineData(18, -1f, -1f)]     // never
    public void The_alarm_sounds_between_twenty_and_nineteen_seconds_left(int limit, float from, float to)
    {
        using var f = new MissionFlowFixture(seconds: limit);
        // -1 means the alarm has not sounded, and the "never" case expects exactly that value.
        float startedAt = -1f;
        // Covers the whole time limit plus ten frames, so the 18 s case proves silence to the end.
        // The loop leaves at the first sound, which makes the recorded time the start of the
        // alarm.
        for (int i = 0; i < (int)(limit / MissionFlowFixture.Step) + 10 && startedAt < 0; i++)
        {
            f.Frame();
            if (f.AlarmSource.IsPlaying) startedAt = (float)f.Engine.Time.Time;
        }
        // A negative bound marks the case without an alarm; otherwise one more frame of tolerance
        // is added, because the time is read after the frame.
        if (from < 0) Assert.Equal(-1f, startedAt);
        else Assert.InRange(startedAt, from, to + MissionFlowFixture.Step);
    }

    [Fact]
    public void The_alarm_button_silences_it_and_hides_itself_but_the_alarm_comes_back_next_frame_inside_the_window()
    {
        using var f = new MissionFlowFixture(seconds: 20);
        // Two frames leave 19.96 s on the clock, inside the window.
        f.Frames(2);
        Assert.True(f.AlarmSource.IsPlaying);
        f.Rules.OnClickOffAlarm();
        Assert.False(f.AlarmSource.IsPlaying);
        Assert.False(f.Active("btnOffAlarm"));
        // The button stops the sound but not the rule behind it: with more than 19 s left, the
        // next frame starts the alarm again.
        f.Frame();
        Assert.True(f.AlarmSource.IsPlaying);

        // About 1.26 s have now passed, which leaves some 18.7 s, below the window.
        f.Seconds(1.2f); // out of the window: a press now stays quiet
        f.Rules.OnClickOffAlarm();
        f.Frame();
        Assert.False(f.AlarmSource.IsPlaying);
    }

    [Fact]
    public void The_alarm_stops_when_the_clock_runs_out()
    {
        using var f = new MissionFlowFixture(seconds: 20);
        f.Frame();
        // Less than one 0.02 s frame is left, so the next frame ends the mission without playing
        // out 20 s.
        f.Rules.tmr = 0.01f;
        // Makes sure the alarm is sounding, so that the silence afterwards is caused by the clock
        // running out.
        f.AlarmSource.Play();
        f.Frame();
        Assert.Equal("Time UP", GameOver.strReason4GameOver);
        Assert.False(f.AlarmSource.IsPlaying);
    }

    [Fact]
    public void Spent_shells_lose_with_Missile_Finished_three_seconds_later_and_lock_the_fire_button()
    {
        using var f = new MissionFlowFixture(shells: 5);
        f.Frames(3);
        // The count equals the shells given, which is the condition for spent shells.
        PlayerTendency.playerBulletCount = 5;
        f.Frame();
        double spentAt = f.Engine.Time.Time;
        Assert.False(f.FireButton.Interactable);
        // The spent-shells check starts another delayed sequence in each frame it holds. The
        // earliest one decides the loss, so the three seconds run from the first such frame.
        int pending = f.Engine.Scheduler.PendingCount;
        f.Frame();
        Assert.True(f.Engine.Scheduler.PendingCount > pending); // one more sequence per frame

        f.FramesUntil(() => GameOver.isGameOver, 4f);
        Assert.InRange(f.Engine.Time.Time - spentAt, 2.99, 3.03);
        Assert.Equal("Missile Finished", GameOver.strReason4GameOver);
        f.Seconds(1.02f);
        Assert.Equal("Missile Finished", f.Text("txtresult"));
    }

    [Fact]
    public void Health_gone_loses_at_once_and_the_later_shell_sequences_do_not_change_what_the_panel_shows()
    {
        using var f = new MissionFlowFixture(shells: 5, health: 3);
        f.Frame();
        PlayerTendency.playerBulletCount = 5;
        // The shell sequences are now one second into their three, so they end after the health
        // loss has already filled the panel.
        f.Seconds(1f);
        GameOver.PlayerHealth_ = 0;
        f.Frame();
        Assert.Equal("Player HealthOver", GameOver.strReason4GameOver);
        f.Seconds(1.02f);
        Assert.Equal("Player HealthOver", f.Text("txtresult"));
        f.Seconds(1.5f); // the pending shell sequences end now
        // The late sequence still overwrites the static reason, but the panel took its text when
        // it opened. Code that reads the reason later sees the newer value.
        Assert.Equal("Missile Finished", GameOver.strReason4GameOver);
        Assert.Equal("Player HealthOver", f.Text("txtresult"));
    }

    [Fact]
    public void An_enemy_body_touching_the_tank_crushes_it_at_once_other_contacts_only_log()
    {
        using var f = new MissionFlowFixture();
        f.Frame();
        // A harmless tag first, to show that the contact is logged without ending the mission.
        f.Touch("FloorMate1");
        Assert.True(f.Engine.Log.Contains("GO TAG : FloorMate1"));
        Assert.False(GameOver.isGameOver);

        f.Touch("Enemybody");
        Assert.True(f.Engine.Log.Contains("GO TAG : Enemybody"));
        Assert.True(GameOver.isGameOver);
        Assert.Equal("Enemy Crushed..", GameOver.strReason4GameOver);
        Assert.True(f.Active("ShakeCamera"));
        Assert.True(f.Active("bloodPick"));
        Assert.False(f.Controls.ActiveSelf);
        // A crush plays two one-shot sounds, where a win plays one.
        Assert.Equal(2, f.Rules.GetComponent<AudioSource>()!.OneShotCount);
        f.Seconds(1.02f);
        Assert.Equal("Enemy Crushed..", f.Text("txtresult"));
    }

    [Fact]
    public void A_crush_after_a_win_but_before_the_panel_turns_it_into_a_loss()
    {
        using var f = new MissionFlowFixture(level: 2, need: 1);
        f.Frame();
        ScoreCollectin.score = 1;
        f.Frame();
        // Half of the one-second wait after the win. The crush falls into the other half, and 0.6
        // s later the panel has opened and found both flags set.
        f.Seconds(0.5f);
        f.Touch("Enemybody");
        f.Seconds(0.6f);
        Assert.Equal("Enemy Crushed..", f.Text("txtresult"));
        Assert.Equal("TRY AGAIN", f.Text("txtgreeting"));
        Assert.Equal(2, GameLoader.CurretnLevel); // no progress for a loss
    }

    [Fact]
    public void A_crush_whose_steps_fail_logs_the_error_and_keeps_the_steps_done_before_it()
    {
        using var f = new MissionFlowFixture();
        f.Frame();
        // Without the camera the crush steps throw partway through, which is the failure wanted
        // here.
        f.Rules.ShakeCam = null;
        f.Touch("Enemybody");
        var error = Assert.Single(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Error : "));
        // Cuts off the prefix to get the bare message, which must also appear as a line of its own
        // at info level.
        var message = error.Text["Error : ".Length..];
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Info && l.Text == message);
        // Setting the flag and hiding the controls come after the failing step, so neither has
        // happened.
        Assert.False(GameOver.isGameOver);
        Assert.True(f.Controls.ActiveSelf);
    }

    [Fact]
    public void The_clock_running_out_with_the_last_kill_sets_both_flags_and_the_panel_shows_the_loss()
    {
        using var f = new MissionFlowFixture(need: 2);
        f.Frame();
        // Clock and score are both set up to decide in the same frame. The clock check does not
        // stop the win check, so both flags rise, and the panel gives the loss priority.
        f.Rules.tmr = 0.01f;
        ScoreCollectin.score = 2;
        f.Frame();
        Assert.True(GameOver.isGameOver);
        Assert.True(GameOver.isLevelFinish);
        f.Seconds(1.02f);
        Assert.Equal("Time UP", f.Text("txtresult"));
        Assert.True(f.Active("btnreplay"));
        Assert.False(f.Active("btnnextLevel"));
        Assert.Equal(1, GameLoader.CurretnLevel);
        Assert.StartsWith("mission level=1 result=lost reason=\"Time UP\"", f.Report.LastLine);
    }

    [Fact]
    public void The_last_shell_killing_the_last_enemy_wins_and_the_shell_sequence_ends_without_effect()
    {
        using var f = new MissionFlowFixture(need: 2, shells: 4);
        f.Frame();
        ScoreCollectin.score = 2;
        PlayerTendency.playerBulletCount = 4;
        f.Frame();
        Assert.True(GameOver.isLevelFinish);
        Assert.False(f.FireButton.Interactable); // the third check ran in the same frame
        // Together with the next call, the frames cover 3.1 s, a little more than the three-second
        // shell wait.
        f.Seconds(1.9f); // the panel froze nothing yet; the shell sequence ends now
        f.Seconds(1.2f);
        Assert.False(GameOver.isGameOver);
        Assert.Equal("Mission Completed", f.Text("txtresult"));
    }

    [Fact]
    public void Health_at_zero_after_a_win_does_not_turn_it_into_a_loss()
    {
        using var f = new MissionFlowFixture(need: 1);
        f.Frame();
        ScoreCollectin.score = 1;
        // Health and score change in the same frame. Unlike the clock, empty health does not count
        // once the win is set.
        GameOver.PlayerHealth_ = 0;
        f.Frame();
        Assert.True(GameOver.isLevelFinish);
        Assert.False(GameOver.isGameOver);
    }

    [Fact]
    public void A_pause_during_the_wait_after_a_win_holds_the_panel_back()
    {
        using var f = new MissionFlowFixture(need: 1);
        f.Frame();
        ScoreCollectin.score = 1;
        f.Frame();
        f.Seconds(0.5f);
        // The wait follows scaled time, so 3 s of frames at scale 0 add nothing to it. Half a
        // second is still left afterwards, which the 0.52 s below completes.
        f.Engine.Time.TimeScale = 0;
        f.Seconds(3f);
        Assert.False(f.ResultPanel.ActiveSelf);
        f.Engine.Time.TimeScale = 1;
        f.Seconds(0.52f);
        Assert.True(f.ResultPanel.ActiveSelf);
    }

    [Fact]
    public void The_score_text_shows_destroyed_out_of_required()
    {
        using var f = new MissionFlowFixture(level: 4, need: 5);
        ScoreCollectin.score = 9; // a leftover of an earlier mission
        f.Frame();
        // The first frame clears the leftover 9 before the text is written.
        Assert.Equal("0/5", f.Text("txtscore"));
        ScoreCollectin.score = 2;
        f.Frame();
        Assert.Equal("2/5", f.Text("txtscore"));
    }
}
