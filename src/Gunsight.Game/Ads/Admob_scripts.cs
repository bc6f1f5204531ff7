/*
 * Passes the game's ad calls to the platform's mobile-ads service. Awake settles which instance
 * holds the static reference, and Start, for that instance, initialises the service and requests
 * an interstitial. Banners and rewarded ads are requested on demand through the public methods.
 * Each request replaces the field's ad object, attaches handlers that write to the log, and loads
 * with a request from CreateAdRequest; showing an interstitial or rewarded ad ends by requesting
 * another.
 */
using System.Globalization;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The game's one contact with the mobile-ads service, on "Admob_DnD": initialises it, keeps one
/// interstitial requested, and offers banner and rewarded ads. One instance lives for the whole
/// process; a copy arriving with a later scene load removes itself. Its events are only logged.
/// </summary>
public class Admob_scripts : Behaviour
{
    /// <summary>
    /// Null until the first request for that kind of ad, so code that uses one of these has to test
    /// for null first.
    /// </summary>
    private IBannerView? bannerView;
    private IInterstitialAd? interstitial;
    private IRewardedAd? rewardedAd;

    /// <summary>The one live wrapper.</summary>
    public static Admob_scripts? adsMonetizeManager;

    /// <summary>
    /// A changed ad id takes effect at the next request of its kind, but the app id is read just
    /// once, in Start, so it has to be set before that.
    /// </summary>
    public string ADMOB_INTRESTITAL = "";
    public string ADMOB_APP = "";
    public string ADMOB_BANNER = "";
    public string ADMOB_REWARD = "";

    protected override void Awake()
    {
        // Destroys the whole object, not just this component, and leaves the static reference with
        // the earlier instance; Start relies on that to recognise a copy.
        if (IsLive(adsMonetizeManager)) Destroy(GameObject);
        else adsMonetizeManager = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A copy that is on its way out must not start the service a second time.
        if (adsMonetizeManager != this) return;
        Ads.MobileAds.Initialize(ADMOB_APP);
        RequestInterstitial();
    }

    /// <summary>
    /// True when another instance already serves this engine. An unset, destroyed or own reference
    /// gives false, and so does one from a different engine: in a process that creates a second
    /// engine, the static field can still hold the first one's wrapper, and the new wrapper then
    /// takes its place.
    /// </summary>
    private bool IsLive(Admob_scripts? other) =>
        other != null && other != this && !other.IsDestroyed && other.Engine == Engine;

    /// <summary>
    /// Shared by banner, interstitial and rewarded loads, so a change here affects all three; each
    /// load builds a new request.
    /// </summary>
    private AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice("SIMULATOR")
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(Gender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    private void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Ads.MobileAds.CreateBanner(ADMOB_BANNER, AdSize.SmartBanner, AdPosition.Top);
        // Handlers are attached before LoadAd, here and in the other two requests, so that an
        // event raised during loading is not missed.
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Ads.MobileAds.CreateInterstitial(ADMOB_INTRESTITAL);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    private void ShowInterstitial()
    {
        // Without a loaded ad nothing is shown: the call logs a line and starts a fresh request,
        // and the caller gets no result either way.
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else Log.Info("Interstitial is not ready yet");
        RequestInterstitial();
    }

    /// <summary>
    /// Start does not load a rewarded ad, so unless CreateAndLoadRewardedAd was called earlier, the
    /// first call finds null, logs, and loads one that a later call can show.
    /// </summary>
    private void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else Log.Info("Rewarded ad is not ready yet");
        CreateAndLoadRewardedAd();
    }

    /// <summary>Shows the loaded interstitial, if any, and requests the next one.</summary>
    public void ShowInterstitialAds() => ShowInterstitial();

    /// <summary>Creates and loads a banner at the top of the screen, replacing any earlier one.</summary>
    public void ShowBannerAds() => RequestBanner();

    /// <summary>Shows the loaded rewarded ad, if any, and loads the next one.</summary>
    public void ShowRewardedAds() => ShowRewardedAd();

    public void CreateAndLoadRewardedAd()
    {
        // The previous rewarded ad is let go without a destroy call.
        rewardedAd = Ads.MobileAds.CreateRewardedAd(ADMOB_REWARD);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void ShowNativeAds() { }

    // ---------- banner events ----------

    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");

    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    // ---------- interstitial events ----------

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");

    /// <summary>
    /// Logs and does not retry; the next request comes with the next ShowInterstitialAds call.
    /// </summary>
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args) => Log.Info("HandleInterstitialClosed event received");

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    // ---------- rewarded ad events ----------

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Log.Info("HandleRewardedAdClosed event received");

    /// <summary>
    /// Writes the reward to the log and grants nothing itself. The invariant culture keeps the
    /// amount's format the same whatever the machine's locale.
    /// </summary>
    public void HandleUserEarnedReward(object? sender, Reward args) =>
        Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
}
