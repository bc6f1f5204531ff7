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
public enum Gender { Unknown, Male, Female }

/// <summary>The arguments of a failed load.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The arguments of a failed show.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched rewarded ad earned: a reward type and an amount.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>A full-window ad: load it, ask whether it has loaded, show it once, destroy it.</summary>
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>A banner view: shown by the service as soon as it has loaded, until destroyed.</summary>
public interface IBannerView
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    void Destroy();
}

/// <summary>A rewarded ad: watched to its end it raises <see cref="OnUserEarnedReward"/>.</summary>
public interface IRewardedAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<Reward>? OnUserEarnedReward;
    event EventHandler<EventArgs>? OnAdClosed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>
/// One ad request. <see cref="Settings"/> lists what the builder applied, in the order it was
/// applied (for example "test device SIMULATOR", "keyword game").
/// </summary>
public sealed class AdRequest
{
    private AdRequest(Builder b)
    {
        TestDevices = b.TestDevices.ToArray();
        Keywords = b.Keywords.ToArray();
        Gender = b.GenderValue;
        Birthday = b.BirthdayValue;
        ChildDirected = b.ChildDirectedValue;
        Extras = new Dictionary<string, string>(b.ExtrasValue);
        Settings = b.Applied.ToArray();
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public Gender Gender { get; }
    public DateTime? Birthday { get; }
    public bool? ChildDirected { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }
    public IReadOnlyList<string> Settings { get; }

    /// <summary>Builds an <see cref="AdRequest"/> one setting at a time.</summary>
    public sealed class Builder
    {
        internal readonly List<string> TestDevices = new();
        internal readonly List<string> Keywords = new();
        internal Gender GenderValue;
        internal DateTime? BirthdayValue;
        internal bool? ChildDirectedValue;
        internal readonly Dictionary<string, string> ExtrasValue = new();
        internal readonly List<string> Applied = new();

        public Builder AddTestDevice(string deviceId)
        {
            TestDevices.Add(deviceId ?? "");
            Applied.Add("test device " + deviceId);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            Keywords.Add(keyword ?? "");
            Applied.Add("keyword " + keyword);
            return this;
        }

        public Builder SetGender(Gender gender)
        {
            GenderValue = gender;
            Applied.Add("gender " + gender);
            return this;
        }

        public Builder SetBirthday(DateTime birthday)
        {
            BirthdayValue = birthday;
            Applied.Add("birthday " + birthday.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool tag)
        {
            ChildDirectedValue = tag;
            Applied.Add("child-directed " + (tag ? "true" : "false"));
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            ExtrasValue[key ?? ""] = value ?? "";
            Applied.Add("extra " + key + "=" + value);
            return this;
        }

        public AdRequest Build() => new(this);
    }
}
