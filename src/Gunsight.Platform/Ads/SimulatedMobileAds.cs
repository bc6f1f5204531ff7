/*
 * Simulates ad loading and showing without a network. The create methods hand out private ad
 * objects; LoadAd puts one in the shared _loading list, and Tick, called from AdServices.Pump,
 * counts it down and finishes it. A finished banner goes straight onto the shared AdScreen, while
 * an interstitial or rewarded ad waits for Show to put up an AdCard. The card's callbacks and the
 * load results go through Raise into the AdServices queue, which Pump empties after ticking, so a
 * load that finishes in a pump is reported in that same pump.
 */
namespace Gunsight.Platform.Ads;

/// <summary>
/// The desktop stand-in for the mobile-ads service. Ads load after <see cref="LoadDelaySeconds"/> of
/// real time (or fail with <see cref="FailLoadsWith"/>); a shown interstitial is a full-window card
/// with a close button, a rewarded ad a card with a countdown, a loaded banner a strip at the top.
/// Every event is raised on the main thread, after a frame's updates, in the order the service made it.
/// </summary>
public sealed class SimulatedMobileAds : IMobileAdsSdk
{
    /// <summary>
    /// The load error reported when AdServices.Enabled was false at the time of LoadAd; it takes
    /// precedence over FailLoadsWith.
    /// </summary>
    public const string SwitchedOffMessage = "No fill: ads are switched off.";

    private readonly AdServices _services;
    /// <summary>
    /// Ads whose load is counting down. The Loading flag keeps an ad from being listed twice.
    /// </summary>
    private readonly List<SimulatedAd> _loading = new();

    internal SimulatedMobileAds(AdServices services) => _services = services;

    /// <summary>Real seconds an ad takes to load.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>When set, every load from now on fails with this message (a scripted "no fill").</summary>
    public string? FailLoadsWith { get; set; }

    /// <summary>Real seconds a rewarded ad plays before the reward is earned.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    public string RewardType { get; set; } = "shells";
    public double RewardAmount { get; set; } = 10;

    /// <summary>The app id of the last initialisation, or null.</summary>
    public string? AppId { get; private set; }

    public int InitializeCount { get; private set; }
    public int InterstitialsCreated { get; private set; }
    public int BannersCreated { get; private set; }
    public int RewardedAdsCreated { get; private set; }

    /// <summary>
    /// Records the call and nothing more; creating and loading ads does not depend on it.
    /// </summary>
    public void Initialize(string appId)
    {
        AppId = appId;
        InitializeCount++;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        InterstitialsCreated++;
        return new Interstitial(this, adUnitId);
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        BannersCreated++;
        return new Banner(this, adUnitId, position);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        RewardedAdsCreated++;
        return new Rewarded(this, adUnitId);
    }

    internal void Tick(float realSeconds)
    {
        // Runs backwards so RemoveAt does not shift entries still to be visited. Loads that finish
        // in the same tick therefore report in reverse order of their start. With a delay of 1.5
        // and ticks of 0.5, LoadLeft goes 1.0, 0.5, 0 and the third tick finishes the load.
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            var ad = _loading[i];
            ad.LoadLeft -= realSeconds;
            if (ad.LoadLeft > 0) continue;
            _loading.RemoveAt(i);
            ad.FinishLoad();
        }
    }

    /// <summary>
    /// Queues the event instead of raising it, so no game handler runs inside Tick or Show, where
    /// it could change _loading or the screen midway.
    /// </summary>
    private void Raise(Action raise) => _services.Post(raise);

    private abstract class SimulatedAd(SimulatedMobileAds sdk, string adUnitId)
    {
        protected readonly SimulatedMobileAds Sdk = sdk;
        public readonly string AdUnitId = adUnitId;
        public float LoadLeft;
        public bool Loading;
        public bool Loaded;
        public bool Destroyed;
        private string? _failure;

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request, nameof(request));
            if (Destroyed || Loading) return;
            // A reload makes the ad not ready until it succeeds; a failed reload leaves it so.
            Loaded = false;
            Loading = true;
            // The outcome is settled here, when the load starts. Changing Enabled or FailLoadsWith
            // during the countdown does not alter it.
            _failure = !Sdk._services.Enabled ? SwitchedOffMessage : Sdk.FailLoadsWith;
            LoadLeft = Math.Max(0f, Sdk.LoadDelaySeconds);
            Sdk._loading.Add(this);
        }

        public void FinishLoad()
        {
            Loading = false;
            // Destroy does not take an ad out of _loading, so its countdown still ends here, but
            // no event follows.
            if (Destroyed) return;
            if (_failure != null)
            {
                // The local copy keeps this load's message, since another LoadAd may overwrite
                // _failure before the queue is delivered.
                var message = _failure;
                Sdk.Raise(() => RaiseFailedToLoad(message));
                return;
            }
            Loaded = true;
            // Runs before the event is queued, so a banner's strip is already on screen when
            // OnAdLoaded handlers run.
            OnLoaded();
            Sdk.Raise(RaiseLoaded);
        }

        protected virtual void OnLoaded() { }
        protected abstract void RaiseLoaded();
        protected abstract void RaiseFailedToLoad(string message);
    }

    private sealed class Interstitial(SimulatedMobileAds sdk, string adUnitId) : SimulatedAd(sdk, adUnitId), IInterstitialAd
    {
        /// <summary>
        /// Set by the first successful Show and not reset by LoadAd, so another showing needs a new
        /// object from CreateInterstitial.
        /// </summary>
        private bool _shown;

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;

        public bool IsLoaded() => Loaded && !_shown && !Destroyed && Sdk._services.Enabled;

        public void Show()
        {
            if (!IsLoaded()) return;
            var card = new AdCard(AdCardKind.Interstitial, "Interstitial " + AdUnitId, 0f);
            // When another card is up, the call returns without an event and _shown stays false,
            // so Show can be tried again later.
            if (!Sdk._services.Screen.TryShow(card)) return;
            _shown = true;
            card.Closed = () => Sdk.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            card.Opened = () => Sdk.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
            Sdk.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        }

        // A destroyed interstitial that is on screen stays there until it is closed, as on a phone.
        public void Destroy() => Destroyed = true;

        protected override void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
        protected override void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }

    private sealed class Banner(SimulatedMobileAds sdk, string adUnitId, AdPosition position) : SimulatedAd(sdk, adUnitId), IBannerView
    {
        private AdBanner? _strip;

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;

        protected override void OnLoaded()
        {
            // Each successful load makes a new strip that replaces whatever banner was on screen.
            _strip = new AdBanner(AdUnitId) { Position = position };
            _strip.Pressed = () =>
            {
                Sdk.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
                Sdk.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
                // The player comes back from the advertiser's page.
                Sdk.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            };
            Sdk._services.Screen.SetBanner(_strip);
        }

        public void Destroy()
        {
            Destroyed = true;
            // ClearBanner compares strips, so destroying an old view leaves another view's banner
            // in place.
            if (_strip != null) Sdk._services.Screen.ClearBanner(_strip);
        }

        protected override void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
        protected override void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }

    private sealed class Rewarded(SimulatedMobileAds sdk, string adUnitId) : SimulatedAd(sdk, adUnitId), IRewardedAd
    {
        private bool _shown;

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
        public event EventHandler<Reward>? OnUserEarnedReward;
        public event EventHandler<EventArgs>? OnAdClosed;

        public bool IsLoaded() => Loaded && !_shown && Sdk._services.Enabled;

        public void Show()
        {
            // Unlike an interstitial, a rewarded ad reports a refused Show through
            // OnAdFailedToShow.
            if (!IsLoaded())
            {
                Sdk.Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("The rewarded ad has not loaded.")));
                return;
            }
            var card = new AdCard(AdCardKind.RewardedAd, "Rewarded " + AdUnitId, Sdk.RewardedSeconds);
            if (!Sdk._services.Screen.TryShow(card))
            {
                Sdk.Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is on screen.")));
                return;
            }
            _shown = true;
            // Built at show time, so changing RewardType or RewardAmount while the card is up does
            // not affect this ad.
            var reward = new Reward(Sdk.RewardType, Sdk.RewardAmount);
            card.CountdownEnded = () => Sdk.Raise(() => OnUserEarnedReward?.Invoke(this, reward));
            card.Closed = () => Sdk.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            // Skip is offered while the countdown runs, so a skipped ad raises OnAdClosed without
            // a reward.
            card.Skipped = card.Closed;
            Sdk.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
            // AdCard.Tick returns early when no seconds are left, so a card of zero length would
            // never report its countdown's end. Calling it here, after OnAdOpening is queued,
            // keeps the order of opening, then reward.
            if (card.DurationSeconds <= 0) card.CountdownEnded();
        }

        protected override void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
        protected override void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }
}
