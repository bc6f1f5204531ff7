namespace Gunsight.Platform.Ads;

/// <summary>
/// The mobile-ads service the game calls: initialisation, interstitials, banner views, rewarded
/// ads and the request builder. Events may be raised on any thread by a real service; the desktop
/// stand-in (<see cref="SimulatedMobileAds"/>) raises them on the main thread, in the service's order.
/// </summary>
public interface IMobileAdsSdk
{
    /// <summary>Starts the service for an app id; nothing waits for it to finish.</summary>
    void Initialize(string appId);

    IInterstitialAd CreateInterstitial(string adUnitId);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IRewardedAd CreateRewardedAd(string adUnitId);
}

public enum AdSize { Banner, SmartBanner }

public enum AdPosition { Top, Bottom }
