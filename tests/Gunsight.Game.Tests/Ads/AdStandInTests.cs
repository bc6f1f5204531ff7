/*
 * Runs the simulated ads through a test engine frame by frame and checks the events they raise,
 * the card or banner on the ad screen, and the log. A test asks for a load, advances enough
 * frames, shows the ad, then presses the card, and compares the recorded events after one more
 * frame. The settings tests read ad ids from a temporary folder, and the overlay test draws into a
 * recording painter. The classes sit in one xUnit collection, so they do not run in parallel with
 * each other while they use shared static state.
 */
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Ads;

/// <summary>The desktop stand-ins of the two ad services, alone and behind the game's wrapper.</summary>
[Collection("game")]
public sealed class AdStandInTests
{
    private readonly Engine _engine;
    private readonly AdRequest _request = new AdRequest.Builder().Build();

    public AdStandInTests()
    {
        // Runs before the engine is built, so the new engine starts from reset shared state and
        // not from what an earlier test left.
        SharedState.ResetAll();
        _engine = TestGames.NewEngine();
    }

    private AdServices Ads => _engine.Ads;

    /// <summary>
    /// Advances the engine in steps of 0.02 s, so Seconds(2f) runs 100 frames. The rounding matters
    /// because a float quotient can land just under a whole number, and a bare cast would then drop
    /// a frame.
    /// </summary>
    private void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / 0.02f); i++) _engine.Frame(0.02f);
    }

    /// <summary>
    /// Returns a live list that the handlers keep filling in the order the events arrive. Call it
    /// before LoadAd, or an early event could be missed.
    /// </summary>
    private List<string> Record(IInterstitialAd ad)
    {
        var seen = new List<string>();
        ad.OnAdLoaded += (_, _) => seen.Add("loaded");
        ad.OnAdFailedToLoad += (_, a) => seen.Add("failed " + a.Message);
        ad.OnAdOpening += (_, _) => seen.Add("opening");
        ad.OnAdClosed += (_, _) => seen.Add("closed");
        ad.OnAdLeavingApplication += (_, _) => seen.Add("leaving");
        return seen;
    }

    [Fact]
    public void An_interstitial_loads_after_its_delay_shows_a_card_and_reports_in_order_on_close()
    {
        var ad = Ads.MobileAds.CreateInterstitial("unit");
        var seen = Record(ad);
        ad.LoadAd(_request);
        // Stops 0.1 s (five frames) short of the delay. The 0.2 s that follow end five frames past
        // it, so the two checks bracket the moment of loading.
        Seconds(Ads.SimulatedMobileAds.LoadDelaySeconds - 0.1f);
        Assert.False(ad.IsLoaded());
        Seconds(0.2f);
        Assert.True(ad.IsLoaded());
        Assert.Equal(["loaded"], seen);

        _engine.Time.TimeScale = 0f; // cards work while the game is frozen
        ad.Show();
        ad.Destroy(); // the game lets go of it at once; the card stays until closed
        Assert.Equal(AdCardKind.Interstitial, Ads.Screen.Card!.Kind);
        Assert.False(Ads.Screen.PressSkip());
        // Opening the card is what puts "leaving" in the list, between "opening" and "closed".
        Assert.True(Ads.Screen.Card.Open());
        _engine.Frame(0.02f);
        Assert.True(Ads.Screen.PressClose());
        Assert.Null(Ads.Screen.Card);
        // PressClose removes the card at once, but the event list is compared only after another
        // frame has run.
        _engine.Frame(0.02f);
        Assert.Equal(["loaded", "opening", "leaving", "closed"], seen);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_scripted_no_fill_fails_the_load_with_its_message()
    {
        // Set before LoadAd so that this load meets the scripted failure. The text comes back
        // unchanged in the event's Message.
        Ads.SimulatedMobileAds.FailLoadsWith = "No fill.";
        var ad = Ads.MobileAds.CreateInterstitial("unit");
        var seen = Record(ad);
        ad.LoadAd(_request);
        Seconds(2f);
        Assert.Equal(["failed No fill."], seen);
        // Showing an ad whose load failed must leave the screen empty.
        ad.Show();
        Assert.Null(Ads.Screen.Card);
    }

    [Fact]
    public void With_ads_off_nothing_loads_nothing_is_ready_and_a_shown_video_reports_failed()
    {
        // Switching ads off does not silence a load: it still ends in a failure event with a fixed
        // message, so a caller waiting for an answer gets one.
        Ads.Enabled = false;
        var ad = Ads.MobileAds.CreateInterstitial("unit");
        var seen = Record(ad);
        ad.LoadAd(_request);
        Seconds(3f);
        Assert.Equal(["failed " + SimulatedMobileAds.SwitchedOffMessage], seen);
        Assert.False(Ads.Video.IsReady("video"));
        Assert.False(Ads.Video.IsReady("rewardedVideo"));
        // Starts as null, so a callback that never runs fails the check instead of matching some
        // ShowResult.
        ShowResult? result = null;
        Ads.Video.Show("rewardedVideo", new ShowOptions { resultCallback = r => result = r });
        _engine.Frame(0.02f);
        Assert.Equal(ShowResult.Failed, result);
        Assert.Null(Ads.Screen.Card);
    }

    [Fact]
    public void A_banner_is_a_strip_at_the_top_once_loaded_until_destroyed()
    {
        var banner = Ads.MobileAds.CreateBanner("b", AdSize.SmartBanner, AdPosition.Top);
        var seen = new List<string>();
        banner.OnAdLoaded += (_, _) => seen.Add("loaded");
        banner.OnAdOpening += (_, _) => seen.Add("opening");
        banner.OnAdLeavingApplication += (_, _) => seen.Add("leaving");
        banner.OnAdClosed += (_, _) => seen.Add("closed");
        banner.LoadAd(_request);
        // Asking for the load puts nothing on the screen yet; the strip appears while the
        // following 100 frames run.
        Assert.Null(Ads.Screen.Banner);
        Seconds(2f);
        Assert.Equal(AdPosition.Top, Ads.Screen.Banner!.Position);
        // One press yields "opening", "leaving" and "closed" together, with no separate close step
        // as a card has.
        Ads.Screen.Banner.Press();
        _engine.Frame(0.02f);
        Assert.Equal(["loaded", "opening", "leaving", "closed"], seen);
        // Destroy takes the strip away at once, with no frame in between.
        banner.Destroy();
        Assert.Null(Ads.Screen.Banner);
    }

    [Fact]
    public void A_rewarded_ad_earns_its_reward_when_the_countdown_ends_and_closes_after()
    {
        var ad = Ads.MobileAds.CreateRewardedAd("r");
        var seen = new List<string>();
        ad.OnAdOpening += (_, _) => seen.Add("opening");
        ad.OnUserEarnedReward += (_, r) => seen.Add($"reward {r.Amount} {r.Type}");
        ad.OnAdClosed += (_, _) => seen.Add("closed");
        ad.OnAdFailedToShow += (_, e) => seen.Add("failed to show");
        // Shown before any load, the ad must answer with OnAdFailedToShow and not open.
        ad.Show();
        _engine.Frame(0.02f);
        Assert.Equal(["failed to show"], seen);
        // Drops the failed attempt so the last comparison holds just the events of the successful
        // run.
        seen.Clear();
        ad.LoadAd(_request);
        Seconds(2f);
        ad.Show();
        Assert.False(Ads.Screen.PressClose()); // not before the end
        // Runs five frames past the countdown, after which the same PressClose that was refused
        // above succeeds. The reward is expected before "closed", so it does not hang on closing
        // the card.
        Seconds(Ads.SimulatedMobileAds.RewardedSeconds + 0.1f);
        Assert.True(Ads.Screen.PressClose());
        _engine.Frame(0.02f);
        Assert.Equal(["opening", "reward 10 shells", "closed"], seen);
    }

    [Theory]
    [InlineData(false, ShowResult.Finished)]
    [InlineData(true, ShowResult.Skipped)]
    public void A_video_counts_down_in_real_time_and_reports_once(bool skip, ShowResult expected)
    {
        // The test makes no load request for videos; it only waits out the delay before one is
        // ready.
        Seconds(Ads.SimulatedVideo.LoadDelaySeconds + 0.1f);
        Assert.True(Ads.Video.IsReady("rewardedVideo"));
        // A list, not a single variable, so a second report of the same video would show up as an
        // extra entry.
        var results = new List<ShowResult>();
        _engine.Time.TimeScale = 0f;
        Ads.Video.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add });
        var card = Ads.Screen.Card!;
        Assert.Equal(AdCardKind.Video, card.Kind);
        Assert.False(Ads.Video.IsReady("video")); // the screen is taken
        Seconds(1f);
        // After 50 frames of 0.02 s the countdown should have lost 1 s. The margin of 0.05 s is
        // two and a half frames either way, and a countdown tied to the frozen TimeScale would
        // fall outside it.
        Assert.InRange(card.SecondsLeft, Ads.SimulatedVideo.VideoSeconds - 1.05f, Ads.SimulatedVideo.VideoSeconds - 0.95f);
        if (skip) Assert.True(card.Skip());
        // One second has already passed, so this runs 2 s beyond the video's end. That leaves time
        // for a wrong second report, also after a skip.
        Seconds(Ads.SimulatedVideo.VideoSeconds + 1f);
        Assert.Equal([expected], results);
        Assert.Null(Ads.Screen.Card);
        Assert.True(Ads.Video.IsReady("rewardedVideo")); // the next one loaded while this one played
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_after_the_updates()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can only mean that the work has not run.
        int ranOn = -1;
        var poster = new Thread(() => Ads.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Join ensures the work is posted before the next check, so -1 proves that posting queued
        // it and did not run it on the poster's thread.
        poster.Join();
        Assert.Equal(-1, ranOn);
        _engine.Frame(0.02f);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Behind_the_wrapper_the_interstitial_path_logs_loaded_then_shows_and_closes()
    {
        var go = new GameObject(_engine, "Admob_DnD");
        var w = go.AddComponent<Admob_scripts>();
        // The ids are filled in after AddComponent but before the first frame, which is when the
        // wrapper passes ADMOB_APP on to the service.
        w.ADMOB_APP = "app";
        w.ADMOB_INTRESTITAL = "inter";
        _engine.Frame(0.02f);
        Assert.Equal("app", Ads.SimulatedMobileAds.AppId);
        // Too early on purpose: the wrapper logs the miss and requests a fresh interstitial, so
        // the 2 s below must cover the delay of that newer load.
        w.ShowInterstitialAds();
        Assert.True(_engine.Log.Contains("Interstitial is not ready yet"));
        Seconds(2f);
        Assert.True(_engine.Log.Contains("HandleInterstitialLoaded event received"));
        w.ShowInterstitialAds();
        _engine.Frame(0.02f);
        Assert.True(_engine.Log.Contains("HandleInterstitialOpened event received"));
        // The wrapper lets go of its ad right after showing it, yet the card can still be closed
        // and the closed event still reaches the wrapper's log.
        Assert.True(Ads.Screen.PressClose());
        _engine.Frame(0.02f);
        Assert.True(_engine.Log.Contains("HandleInterstitialClosed event received"));
    }
}

/// <summary>The ad ids file that replaces the authored ids.</summary>
[Collection("game")]
public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own empty folder, and
    /// Dispose deletes it with whatever was written there.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gunsight-ads-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_file_replaces_only_the_ids_it_names_and_the_main_menu_wrapper_takes_them()
    {
        // Names two of the four ids. The other two must come back as null, which marks them as not
        // replaced.
        File.WriteAllText(Path.Combine(_folder, AdSettings.FileName), "{ \"appId\": \"my-app\", \"rewardedId\": \"my-reward\" }");
        var log = new GameLog(console: false);
        var settings = AdSettings.Load(_folder, log);
        Assert.Equal(("my-app", null, null, "my-reward"), (settings.AppId, settings.InterstitialId, settings.BannerId, settings.RewardedId));
        Assert.Empty(log.Lines);

        SharedState.ResetAll();
        var engine = TestGames.NewEngine(_folder);
        // Set before the scene loads, because the wrapper is created with its ids during that
        // load.
        engine.Ads.Settings = settings;
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        var wrapper = engine.Find("Admob_DnD")!.GetComponent<Admob_scripts>()!;
        Assert.Equal("my-app", wrapper.ADMOB_APP);
        Assert.Equal("my-reward", wrapper.ADMOB_REWARD);
        // The file gave no interstitial or banner id, so the wrapper must keep non-blank ids of
        // its own.
        Assert.False(string.IsNullOrWhiteSpace(wrapper.ADMOB_INTRESTITAL));
        Assert.False(string.IsNullOrWhiteSpace(wrapper.ADMOB_BANNER));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void A_missing_or_broken_file_gives_the_authored_ids(string? content)
    {
        // A null content stands for the missing file: nothing is written, and the folder stays
        // empty.
        if (content != null) File.WriteAllText(Path.Combine(_folder, AdSettings.FileName), content);
        var log = new GameLog(console: false);
        var settings = AdSettings.Load(_folder, log);
        Assert.Null(settings.AppId);
        // A missing file is a normal case and logs no error, while unreadable JSON logs exactly
        // one. Both leave the ids null, so Pick falls back to its second argument.
        Assert.Equal(content == null ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal("authored", AdSettings.Pick(settings.AppId, "authored"));
    }
}

/// <summary>The overlay the desktop program draws for the stand-ins, driven by a recording painter.</summary>
[Collection("game")]
public sealed class AdOverlayTests
{
    /// <summary>
    /// Records texts and button labels instead of drawing, and acts as a user who clicks the button
    /// labelled as press. A null press clicks nothing.
    /// </summary>
    private sealed class Painter(string? press) : IOverlayPainter
    {
        public readonly List<string> Buttons = new();
        public readonly List<string> Texts = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public OverlayPointer Pointer { get; set; }
        public float DeltaSeconds => 0.016f;
        public void FillRect(GuiRect rect, Color color) { }
        public void OutlineRect(GuiRect rect, float thicknessPixels, Color color) { }
        public void DrawTexture(GuiRect rect, Texture2D texture, Color tint) { }
        public void DrawText(string text, GuiRect rect, float pixelSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) => Texts.Add(text);
        /// <summary>
        /// A fixed estimate of half the pixel size per character: 10 characters at size 24 measure
        /// 120 by 24.
        /// </summary>
        public System.Numerics.Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize);
        public bool Button(GuiRect rect, string label, Color fill, Color labelColor, float labelPixelSize = 24f)
        {
            Buttons.Add(label);
            return label == press;
        }
    }

    [Fact]
    public void It_covers_the_window_for_a_card_and_only_the_strip_for_a_banner_and_its_buttons_press_the_card()
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        var ads = engine.Ads;
        Assert.Contains(ads.Overlay, Enumerable.Range(0, engine.Overlays.Count).Select(i => engine.Overlays[i]));
        Assert.False(ads.Overlay.Visible);

        var banner = ads.MobileAds.CreateBanner("b", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        // 100 frames of 0.02 s give the banner 2 s to load; until then the overlay is not visible.
        for (int i = 0; i < 100; i++) engine.Frame(0.02f);
        Assert.True(ads.Overlay.Visible);
        // On a 1280 by 720 window, y = 10 lies in the top strip and y = 400 well below it. Only
        // the first point may be taken from the game.
        Assert.True(ads.Overlay.Captures(new(640, 10), 1280, 720));
        Assert.False(ads.Overlay.Captures(new(640, 400), 1280, 720));

        // Makes the videos ready without running more frames.
        ads.SimulatedVideo.LoadAllNow();
        ShowResult? result = null;
        ads.Video.Show("video", new ShowOptions { resultCallback = r => result = r });
        // The same point was left to the game a moment ago; with a card up, the overlay takes it
        // too.
        Assert.True(ads.Overlay.Captures(new(640, 400), 1280, 720));
        var painter = new Painter("Skip");
        // A single Draw both records the card and presses Skip, because the painter returns true
        // for that label.
        ads.Overlay.Draw(painter);
        Assert.Contains("Video advertisement", painter.Texts);
        // No frame has run since Show, so the countdown still stands at its full length.
        Assert.Contains("5 s", painter.Texts);
        Assert.DoesNotContain("Close  X", painter.Buttons);
        engine.Frame(0.02f);
        Assert.Equal(ShowResult.Skipped, result);
        Assert.Null(ads.Screen.Card);
    }
}
