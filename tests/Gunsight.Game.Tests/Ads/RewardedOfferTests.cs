/*
 * Checks the offer panel that trades a watched video for shells, inside a running mission built by
 * MissionFlowFixture. Once shown, the panel waits 1.3 s of game time, then stops the game, mutes
 * it and locks the fire button. A finished video adds five shells and resumes; a skipped, failed
 * or unavailable one leaves the game paused, and cancelling resumes without a reward. Shell counts
 * are static and indexed by level minus one.
 */
using Gunsight.Game;
using Gunsight.Game.Tests.Mission;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Ads;

/// <summary>The rewarded-video offer panel and the "+ shells" button that opens it.</summary>
[Collection("game")]
public sealed class RewardedOfferTests
{
    /// <summary>
    /// Starts a mission and shows the offer for 1.32 s, just past its 1.3 s wait, so callers get a
    /// game that is already paused. The caller must dispose the fixture.
    /// </summary>
    private static MissionFlowFixture Paused(int soundToggle = 1, int level = 3, int shells = 10)
    {
        var f = new MissionFlowFixture(level: level, shells: shells, seconds: 100, soundToggle: soundToggle);
        f.Frame();
        f.Offer.SetActive(true);
        f.Seconds(1.32f);
        return f;
    }

    [Fact]
    public void Shown_it_pauses_mutes_and_locks_the_fire_button_after_one_point_three_seconds()
    {
        using var f = new MissionFlowFixture(soundToggle: 1);
        f.Frame();
        f.Offer.SetActive(true);
        // 1.26 s is still short of the wait, and the 0.06 s added below bring it to 1.32 s. The
        // two checks thus close in on the 1.3 s limit from both sides.
        f.Seconds(1.26f);
        Assert.Equal((1f, 1f, true), (f.Engine.Time.TimeScale, f.Engine.Listener.Volume, f.FireButton.Interactable));
        f.Seconds(0.06f);
        Assert.Equal((0f, 0f, false), (f.Engine.Time.TimeScale, f.Engine.Listener.Volume, f.FireButton.Interactable));
    }

    [Fact]
    public void A_finished_video_adds_the_shells_closes_the_panel_and_resumes()
    {
        using var f = Paused(level: 3, shells: 10);
        // Four shells are used, so the reward gives 10 + 5 = 15 granted and 15 - 4 = 11 left.
        PlayerTendency.playerBulletCount = 4;
        f.OfferPanel.onclickRewardVid();
        Assert.True(f.Engine.Log.Contains("Rewarded Vid___"));
        Assert.Equal(AdCardKind.Video, f.Engine.Ads.Screen.Card?.Kind);

        f.Seconds(f.Engine.Ads.SimulatedVideo.VideoSeconds - 0.1f); // the video plays in real time, the game stands still
        // Level 3 is stored at index 2. Just before the video ends, nothing has been granted yet.
        Assert.Equal(10, GameLoader.LevelGivenBullet[2]);
        f.Seconds(0.2f);
        Assert.Null(f.Engine.Ads.Screen.Card);
        Assert.True(f.Engine.Log.Contains("The ad was successfully shown."));
        Assert.True(f.Engine.Log.Contains("Code For Reward..."));
        Assert.Equal(15, GameLoader.LevelGivenBullet[2]);
        Assert.Equal(11, ShellsOffer.ShellsLeft);
        Assert.True(RewardedVid.hasOfferedRewarede);
        Assert.False(f.Offer.ActiveSelf);
        Assert.Equal((1f, 1f, true), (f.Engine.Time.TimeScale, f.Engine.Listener.Volume, f.FireButton.Interactable));
    }

    [Fact]
    public void A_second_offer_in_the_same_mission_pauses_again_and_rewards_again()
    {
        using var f = Paused(level: 1, shells: 10);
        f.OfferPanel.onclickRewardVid();
        // Runs past the end of the video, so the first reward is granted and the panel has closed
        // itself.
        f.Seconds(5.2f);
        // Makes a video ready again without waiting, since the first show used one up.
        f.Engine.Ads.SimulatedVideo.LoadAllNow();
        f.Offer.SetActive(true);
        f.Seconds(1.32f);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        f.OfferPanel.onclickRewardVid();
        f.Seconds(5.2f);
        // Two rewards of five on top of 10; a reward limited to once per mission would stop at 15.
        Assert.Equal(20, GameLoader.LevelGivenBullet[0]);
    }

    [Theory]
    [InlineData("skip", "The ad was skipped before reaching the end.", LogLevel.Info)]
    [InlineData("fail", "The ad failed to be shown.", LogLevel.Error)]
    public void A_skipped_or_failed_video_gives_nothing_and_the_game_stays_paused(string how, string line, LogLevel level)
    {
        using var f = Paused(level: 2, shells: 10);
        // Must be set before the click, because it decides how the next show ends.
        if (how == "fail") f.Engine.Ads.SimulatedVideo.FailNextShow = true;
        f.OfferPanel.onclickRewardVid();
        if (how == "skip") Assert.True(f.Engine.Ads.Screen.PressSkip());
        f.Frames(2);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text == line && l.Level == level);
        Assert.Equal(10, GameLoader.LevelGivenBullet[1]);
        Assert.False(RewardedVid.hasOfferedRewarede);
        // The panel stays open and time stays stopped, so the player can still try again or
        // cancel.
        Assert.True(f.Offer.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void With_no_video_ready_watch_only_logs()
    {
        using var f = Paused();
        f.Engine.Ads.Enabled = false;
        int before = f.Engine.Log.Lines.Count;
        f.OfferPanel.onclickRewardVid();
        f.Frames(3);
        // The click is logged, but no result line follows, because no video was shown.
        Assert.Equal(["Rewarded Vid___"], f.Engine.Log.Lines.Skip(before).Select(l => l.Text));
        Assert.Null(f.Engine.Ads.Screen.Card);
        Assert.True(f.Offer.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void Cancel_resumes_without_a_reward_and_restores_the_volume_only_with_the_sound_on(int soundToggle, float volume)
    {
        using var f = Paused(soundToggle: soundToggle, level: 1, shells: 10);
        // With the sound off the volume starts at 0, so a cancel that restored it regardless would
        // show up as 1.
        if (soundToggle == 0) f.Engine.Listener.Volume = 0f;
        f.OfferPanel.onClickCancel();
        Assert.Equal(volume, f.Engine.Listener.Volume);
        Assert.False(f.Offer.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(f.FireButton.Interactable);
        Assert.Equal(10, GameLoader.LevelGivenBullet[0]);
    }

    [Fact]
    public void Hidden_within_one_point_three_seconds_it_never_pauses_or_mutes()
    {
        using var f = new MissionFlowFixture(soundToggle: 1);
        f.Frame();
        f.Offer.SetActive(true);
        f.Seconds(1f);
        // Hidden after 1 s, with the wait still running. The 2 s that follow pass the 1.3 s mark,
        // so a wait that was not dropped would pause the game here.
        f.Offer.SetActive(false);
        f.Seconds(2f);
        Assert.Equal((1f, 1f, true), (f.Engine.Time.TimeScale, f.Engine.Listener.Volume, f.FireButton.Interactable));
    }

    [Fact]
    public void Shown_while_time_is_frozen_it_pauses_only_after_one_point_three_seconds_of_running_time()
    {
        using var f = new MissionFlowFixture(soundToggle: 1);
        f.Frame();
        f.Engine.Time.TimeScale = 0f;
        f.Offer.SetActive(true);
        f.Seconds(5f);
        // Volume is the telling value here: TimeScale is already 0 from the test itself, so it
        // could not show whether the panel had acted.
        Assert.Equal(1f, f.Engine.Listener.Volume);
        f.Engine.Time.TimeScale = 1f;
        // The full wait is still ahead once time runs again; the 5 s spent frozen do not count
        // towards it.
        f.Seconds(1.26f);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        f.Seconds(0.06f);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(0f, f.Engine.Listener.Volume);
    }

    [Fact]
    public void A_result_from_another_thread_is_applied_once_on_the_main_thread()
    {
        using var f = Paused(level: 1, shells: 10);
        var network = new ThreadedNetwork();
        // Replaced before the click, so the panel's request and its callback land in this network.
        f.Engine.Ads.VideoNetwork = network;
        f.OfferPanel.onclickRewardVid();
        // Reports the same result twice, off the main thread. Only one may count: 10 + 5 = 15 and
        // a single reward line in the log.
        var worker = new Thread(() => { network.Callback!(ShowResult.Finished); network.Callback!(ShowResult.Finished); });
        worker.Start();
        worker.Join();
        Assert.Equal(10, GameLoader.LevelGivenBullet[0]); // not before the frame delivers it
        f.Frames(2);
        Assert.Equal(15, GameLoader.LevelGivenBullet[0]);
        Assert.Equal(1, f.Engine.Log.Count("Code For Reward..."));
    }

    [Fact]
    public void The_plus_shells_button_shows_with_few_shells_left_and_opens_the_offer()
    {
        using var f = new MissionFlowFixture(shells: 6);
        f.Frame();
        f.Frame();
        Assert.False(f.Active("btnRewardVid"));
        // With 6 shells and none used the button is hidden; using 3 leaves 3, which is few enough
        // for it to appear on the next frame.
        PlayerTendency.playerBulletCount = 3;
        f.Frame();
        Assert.True(f.Active("btnRewardVid"));

        f.Obj("ControlsPanel").GetComponent<ShellsOffer>()!.OnClickOpenOffer();
        Assert.True(f.Offer.ActiveSelf);
        // Opening the offer hides the button at once, without waiting for a frame.
        Assert.False(f.Active("btnRewardVid"));
        f.Frame();
        Assert.False(f.Active("btnRewardVid")); // not while the offer is open
    }

    [Fact]
    public void The_plus_shells_button_stays_hidden_with_ads_off()
    {
        using var f = new MissionFlowFixture(shells: 6);
        f.Engine.Ads.Enabled = false;
        f.Frame();
        // Leaves 1 of 6 shells, few enough to show the button if ads were on, so the switch alone
        // keeps it hidden.
        PlayerTendency.playerBulletCount = 5;
        f.Frames(2);
        Assert.False(f.Active("btnRewardVid"));
    }

    /// <summary>
    /// Says it is ready for any placement and merely keeps the callback, so the test chooses when,
    /// how often and on which thread the result arrives.
    /// </summary>
    private sealed class ThreadedNetwork : IVideoAdNetwork
    {
        public Action<ShowResult>? Callback;
        public bool IsReady(string placementId) => true;
        public void Show(string placementId) { }
        public void Show(string placementId, ShowOptions options) => Callback = options.resultCallback;
    }
}
