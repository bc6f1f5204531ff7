namespace Gunsight.Platform.Ads;

public enum AdCardKind
{
    /// <summary>A full-window ad with a close button.</summary>
    Interstitial,

    /// <summary>A rewarded ad of the mobile-ads service: a countdown, then the reward and a close button.</summary>
    RewardedAd,

    /// <summary>A video of the video network: a countdown and a skip button; it ends by itself.</summary>
    Video,
}

/// <summary>
/// One full-window ad card as the player sees it. The desktop program draws it and calls
/// <see cref="Close"/>, <see cref="Skip"/> or <see cref="Open"/> for its buttons; tests call them directly.
/// </summary>
public sealed class AdCard
{
    internal AdCard(AdCardKind kind, string title, float seconds)
    {
        Kind = kind;
        Title = title;
        DurationSeconds = Math.Max(0f, seconds);
        SecondsLeft = DurationSeconds;
    }

    public AdCardKind Kind { get; }

    /// <summary>A line naming the ad (its unit id or placement), for the card's face.</summary>
    public string Title { get; }

    public float DurationSeconds { get; }

    /// <summary>Real seconds left on the countdown; 0 once it has run out (or for an interstitial).</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True while the card is on screen.</summary>
    public bool Showing { get; internal set; }

    /// <summary>Whether the close button is offered: at once for an interstitial, after the countdown for a rewarded ad.</summary>
    public bool CanClose => Showing && (Kind == AdCardKind.Interstitial || (Kind == AdCardKind.RewardedAd && SecondsLeft <= 0));

    /// <summary>Whether the skip button is offered: while a video or rewarded ad still counts down.</summary>
    public bool CanSkip => Showing && Kind != AdCardKind.Interstitial && SecondsLeft > 0;

    internal Action? Closed;
    internal Action? Skipped;
    internal Action? CountdownEnded;
    internal Action? Opened;
    internal AdScreen? Screen;

    /// <summary>The close button; false when it is not offered.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        Screen?.Remove(this);
        Closed?.Invoke();
        return true;
    }

    /// <summary>The skip button; false when it is not offered.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        Screen?.Remove(this);
        Skipped?.Invoke();
        return true;
    }

    /// <summary>A press on the ad itself (the advertiser's link): the player would leave the game.</summary>
    public bool Open()
    {
        if (!Showing || Opened == null) return false;
        Opened();
        return true;
    }

    internal void Tick(float realSeconds)
    {
        if (!Showing || SecondsLeft <= 0) return;
        SecondsLeft = Math.Max(0f, SecondsLeft - realSeconds);
        if (SecondsLeft > 0) return;
        CountdownEnded?.Invoke();
    }
}

/// <summary>The banner strip at the top of the window, while a loaded banner view exists.</summary>
public sealed class AdBanner
{
    internal AdBanner(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    /// <summary>Height of the strip as a share of the window height.</summary>
    public float HeightFraction { get; init; } = 0.09f;

    public AdPosition Position { get; init; } = AdPosition.Top;

    internal Action? Pressed;

    /// <summary>A press on the strip.</summary>
    public void Press() => Pressed?.Invoke();
}

/// <summary>What the desktop ad stand-ins show: at most one full-window card, and a banner strip.</summary>
public sealed class AdScreen
{
    /// <summary>The card on screen, or null.</summary>
    public AdCard? Card { get; private set; }

    /// <summary>The banner strip on screen, or null.</summary>
    public AdBanner? Banner { get; private set; }

    /// <summary>True while a full-window card covers the game.</summary>
    public bool CardShowing => Card != null;

    /// <summary>Presses the close button of the card on screen; false when there is none to press.</summary>
    public bool PressClose() => Card?.Close() ?? false;

    /// <summary>Presses the skip button of the card on screen; false when there is none to press.</summary>
    public bool PressSkip() => Card?.Skip() ?? false;

    internal bool TryShow(AdCard card)
    {
        if (Card != null) return false;
        card.Screen = this;
        card.Showing = true;
        Card = card;
        return true;
    }

    internal void Remove(AdCard card)
    {
        card.Showing = false;
        if (Card == card) Card = null;
    }

    internal void SetBanner(AdBanner? banner) => Banner = banner;

    internal void ClearBanner(AdBanner banner)
    {
        if (Banner == banner) Banner = null;
    }

    internal void Tick(float realSeconds) => Card?.Tick(realSeconds);
}
