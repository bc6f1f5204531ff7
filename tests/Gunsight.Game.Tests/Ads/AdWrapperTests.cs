/*
 * Checks which calls Admob_scripts makes on a mobile-ads service and which lines it logs for the
 * service's events. A scripted service replaces the engine's own; it only records calls, and its
 * ads load or raise events when a test says so. Loading the MainMenu scene creates the wrapper,
 * and the next frame makes it initialise the service and request an interstitial. Most tests begin
 * with Started, which does this and clears the call list, then compare calls or log lines in exact
 * order.
 */
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Ads;

/// <summary>The ad wrapper against a scripted mobile-ads service.</summary>
[Collection("game")]
public sealed class AdWrapperTests
{
    public sealed class ScriptedSdk : IMobileAdsSdk
    {
        /// <summary>
        /// The service and its ads write to this one list, so the order of calls across different
        /// ads can be compared.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds the created ads, oldest first. Started does not clear it, so index 0 stays the
        /// interstitial from startup and the last entry is the newest ad.
        /// </summary>
        public readonly List<ScriptedAd> Ads = new();

        public void Initialize(string appId) => Calls.Add("init " + appId);
        public IInterstitialAd CreateInterstitial(string adUnitId) => Add("interstitial " + adUnitId);
        public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Add($"banner {adUnitId} {size} {position}");
        public IRewardedAd CreateRewardedAd(string adUnitId) => Add("rewarded " + adUnitId);

        /// <summary>
        /// The call text also becomes the ad's name, so one ad can be followed through the list:
        /// "create interstitial inter-1", "load interstitial inter-1", "destroy interstitial
        /// inter-1".
        /// </summary>
        private ScriptedAd Add(string call)
        {
            Calls.Add("create " + call);
            var ad = new ScriptedAd(this, call);
            Ads.Add(ad);
            return ad;
        }
    }

    /// <summary>
    /// One class plays all three ad kinds. Its methods only record: LoadAd does not set Loaded,
    /// Show does not clear it, and no event follows by itself.
    /// </summary>
    public sealed class ScriptedAd(ScriptedSdk sdk, string name) : IInterstitialAd, IBannerView, IRewardedAd
    {
        /// <summary>
        /// Set by the tests to decide what IsLoaded answers; a new ad starts as not loaded.
        /// </summary>
        public bool Loaded;
        public AdRequest? Request;

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
        public event EventHandler<Reward>? OnUserEarnedReward;

        public void LoadAd(AdRequest request) { Request = request; sdk.Calls.Add("load " + name); }
        public bool IsLoaded() => Loaded;
        public void Show() => sdk.Calls.Add("show " + name);
        public void Destroy() => sdk.Calls.Add("destroy " + name);

        /// <summary>
        /// The Raise methods call the handlers directly on the caller's thread, so their effects
        /// can be checked without running a frame. With no handler attached they do nothing.
        /// </summary>
        public void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
        public void RaiseFailedToLoad(string m) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(m));
        public void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
        public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
        public void RaiseLeaving() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        public void RaiseFailedToShow(string m) => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(m));
        public void RaiseReward(string type, double amount) => OnUserEarnedReward?.Invoke(this, new Reward(type, amount));
    }

    private readonly Engine _engine;
    private readonly ScriptedSdk _sdk = new();

    public AdWrapperTests()
    {
        SharedState.ResetAll();
        _engine = TestGames.NewEngine();
        // Must be in place before a scene loads, since the wrapper reaches for the service in its
        // first frame.
        _engine.Ads.MobileAds = _sdk;
        // The callback runs on each load of the scene, so going back to MainMenu creates a second
        // wrapper object.
        _engine.Scenes.Register("MainMenu", e => Wrapper(e));
        _engine.Scenes.Register("GamePlay", _ => { });
    }

    private static Admob_scripts Wrapper(Engine e)
    {
        // AddComponent comes first and the ids follow, so they must all be set before the next
        // frame lets the wrapper use them.
        var w = new GameObject(e, "Admob_DnD").AddComponent<Admob_scripts>();
        w.ADMOB_APP = "app-1";
        w.ADMOB_INTRESTITAL = "inter-1";
        w.ADMOB_BANNER = "banner-1";
        w.ADMOB_REWARD = "reward-1";
        return w;
    }

    /// <summary>
    /// Returns the wrapper after its startup work. The calls of that startup are cleared, so a test
    /// sees just what its own actions cause.
    /// </summary>
    private Admob_scripts Started()
    {
        _engine.Scenes.LoadImmediately("MainMenu");
        _engine.Frame(0.02f);
        _sdk.Calls.Clear();
        return Admob_scripts.adsMonetizeManager!;
    }

    /// <summary>
    /// Gives the log texts written after a position noted earlier, which keeps startup lines out of
    /// the comparison.
    /// </summary>
    private List<string> Lines(int from) => _engine.Log.Lines.Skip(from).Select(l => l.Text).ToList();

    [Fact]
    public void The_first_start_initialises_the_service_and_requests_an_interstitial_with_the_seven_settings_in_order()
    {
        _engine.Scenes.LoadImmediately("MainMenu");
        _engine.Frame(0.02f);
        Assert.Equal(["init app-1", "create interstitial inter-1", "load interstitial inter-1"], _sdk.Calls);
        // Compared as an ordered list, so a setting that is added, dropped or moved fails the
        // test.
        Assert.Equal(
            ["test device SIMULATOR", "test device 0123456789ABCDEF0123456789ABCDEF", "keyword game", "gender Male", "birthday 1985-01-01", "child-directed false", "extra color_bg=9B30FF"],
            _sdk.Ads[0].Request!.Settings);
    }

    [Fact]
    public void An_interstitial_not_loaded_is_not_shown_and_is_replaced_by_a_new_request()
    {
        var w = Started();
        int log = _engine.Log.Lines.Count;
        w.ShowInterstitialAds();
        Assert.Equal(["Interstitial is not ready yet"], Lines(log));
        // The ad that was not ready is destroyed before its replacement is created, and no "show"
        // call appears.
        Assert.Equal(["destroy interstitial inter-1", "create interstitial inter-1", "load interstitial inter-1"], _sdk.Calls);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_then_destroyed_and_the_next_one_loads_and_a_quick_second_show_finds_it_loading()
    {
        var w = Started();
        // Marks only the startup ad as loaded. Its replacement stays unloaded, which is why the
        // second show finds nothing ready.
        _sdk.Ads[0].Loaded = true;
        w.ShowInterstitialAds();
        Assert.Equal(["show interstitial inter-1", "destroy interstitial inter-1", "create interstitial inter-1", "load interstitial inter-1"], _sdk.Calls);
        int log = _engine.Log.Lines.Count;
        w.ShowInterstitialAds();
        Assert.Equal(["Interstitial is not ready yet"], Lines(log));
        // Three ads in all: the one from startup, the one requested after the show, and the one
        // requested after the miss.
        Assert.Equal(3, _sdk.Ads.Count);
    }

    [Fact]
    public void Rewarded_ads_show_only_once_loaded_and_each_show_loads_the_next_without_destroying_the_old()
    {
        var w = Started();
        int log = _engine.Log.Lines.Count;
        w.ShowRewardedAds();
        Assert.Equal(["Rewarded ad is not ready yet"], Lines(log));
        // Startup requests no rewarded ad, so this first attempt is what creates and loads one.
        Assert.Equal(["create rewarded reward-1", "load rewarded reward-1"], _sdk.Calls);
        _sdk.Calls.Clear();
        _sdk.Ads[^1].Loaded = true;
        w.ShowRewardedAds();
        // No "destroy" here, unlike the interstitial: the ad just shown must still be able to
        // report its reward and closing.
        Assert.Equal(["show rewarded reward-1", "create rewarded reward-1", "load rewarded reward-1"], _sdk.Calls);
    }

    [Fact]
    public void A_second_banner_replaces_the_first_at_the_top_and_native_ads_do_nothing()
    {
        var w = Started();
        w.ShowBannerAds();
        w.ShowBannerAds();
        w.ShowNativeAds();
        // Five calls from two banners: the second request first destroys the old banner, and
        // ShowNativeAds adds nothing.
        Assert.Equal(["create banner banner-1 SmartBanner Top", "load banner banner-1 SmartBanner Top",
            "destroy banner banner-1 SmartBanner Top", "create banner banner-1 SmartBanner Top", "load banner banner-1 SmartBanner Top"], _sdk.Calls);
    }

    /// <summary>
    /// Each row gives the ad kind, the event to raise and the exact log line expected. The amounts
    /// 10 and 2.5 check that a whole number is written without decimals and a fraction with a
    /// point.
    /// </summary>
    public static TheoryData<string, Action<ScriptedAd>, string> Events => new()
    {
        { "banner", a => a.RaiseLoaded(), "HandleAdLoaded event received" },
        { "banner", a => a.RaiseFailedToLoad("no fill"), "HandleFailedToReceiveAd event received with message: no fill" },
        { "banner", a => a.RaiseOpening(), "HandleAdOpened event received" },
        { "banner", a => a.RaiseClosed(), "HandleAdClosed event received" },
        { "banner", a => a.RaiseLeaving(), "HandleAdLeftApplication event received" },
        { "interstitial", a => a.RaiseLoaded(), "HandleInterstitialLoaded event received" },
        { "interstitial", a => a.RaiseFailedToLoad("timeout"), "HandleInterstitialFailedToLoad event received with message: timeout" },
        { "interstitial", a => a.RaiseOpening(), "HandleInterstitialOpened event received" },
        { "interstitial", a => a.RaiseClosed(), "HandleInterstitialClosed event received" },
        { "interstitial", a => a.RaiseLeaving(), "HandleInterstitialLeftApplication event received" },
        { "rewarded", a => a.RaiseLoaded(), "HandleRewardedAdLoaded event received" },
        { "rewarded", a => a.RaiseFailedToLoad("bad id"), "HandleRewardedAdFailedToLoad event received with message: bad id" },
        { "rewarded", a => a.RaiseOpening(), "HandleRewardedAdOpening event received" },
        { "rewarded", a => a.RaiseFailedToShow("busy"), "HandleRewardedAdFailedToShow event received with message: busy" },
        { "rewarded", a => a.RaiseClosed(), "HandleRewardedAdClosed event received" },
        { "rewarded", a => a.RaiseReward("coins", 10), "HandleRewardedAdRewarded event received for 10 coins" },
        { "rewarded", a => a.RaiseReward("gems", 2.5), "HandleRewardedAdRewarded event received for 2.5 gems" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_writes_its_one_line_and_changes_nothing_else(string kind, Action<ScriptedAd> raise, string line)
    {
        var w = Started();
        if (kind == "banner") w.ShowBannerAds();
        if (kind == "rewarded") w.CreateAndLoadRewardedAd();
        // Started leaves the interstitial as the newest ad, and the two calls above add a banner
        // or rewarded ad after it. The last entry is therefore of the wanted kind in each case.
        var ad = _sdk.Ads[^1];
        int shells = GameLoader.LevelGivenBullet[0];
        int log = _engine.Log.Lines.Count;
        raise(ad);
        Assert.Equal([line], Lines(log));
        // Matters most for the reward rows: the wrapper logs the reward but must not add shells.
        Assert.Equal(shells, GameLoader.LevelGivenBullet[0]);
    }

    [Fact]
    public void A_later_copy_of_the_wrapper_removes_itself_and_the_first_lives_on_across_loads()
    {
        _engine.Scenes.LoadImmediately("MainMenu");
        _engine.Frame(0.02f);
        var first = Admob_scripts.adsMonetizeManager;
        // LoadScene is followed by a frame before its result is checked, whereas the
        // LoadImmediately above takes effect at once.
        _engine.Scenes.LoadScene("GamePlay");
        _engine.Frame(0.02f);
        // The wrapper's object must survive the change to a scene that creates nothing.
        Assert.Same(first, _engine.Find("Admob_DnD")!.GetComponent<Admob_scripts>());
        _engine.Scenes.LoadScene("MainMenu");
        _engine.Frame(0.02f);
        _engine.Frame(0.02f);

        Assert.Same(first, Admob_scripts.adsMonetizeManager);
        Assert.False(first!.IsDestroyed);
        // The second MainMenu load made another object of this name; after two frames only one may
        // remain, and it must be the first.
        Assert.Single(_engine.AllObjects(), o => o.Name == "Admob_DnD");
        // Calls were not cleared in this test, so a count of 1 covers both loads: the later copy
        // must neither initialise the service nor request an ad before it goes.
        Assert.Equal(1, _sdk.Calls.Count(c => c.StartsWith("init")));
        Assert.Equal(1, _sdk.Calls.Count(c => c.StartsWith("create interstitial")));
    }
}
