namespace Gunsight.Platform.Ads;

/// <summary>
/// The desktop stand-in for the video-ad network. Its placements ("video" and "rewardedVideo") are
/// ready <see cref="LoadDelaySeconds"/> of real time after the network starts and after each video;
/// a shown video is a card with a countdown of <see cref="VideoSeconds"/> and a skip button. The
/// outcome (Finished at the end of the countdown, Skipped, or Failed) is reported once, at the moment
/// it happens; <see cref="AdServices.Video"/> brings it to the game after the frame's updates.
/// </summary>
public sealed class SimulatedVideoAds : IVideoAdNetwork
{
    public const string VideoPlacement = "video";
    public const string RewardedVideoPlacement = "rewardedVideo";

    private readonly AdServices _services;
    private readonly Dictionary<string, float> _loadLeft = new();
    private readonly List<string> _names = new();

    internal SimulatedVideoAds(AdServices services)
    {
        _services = services;
        AddPlacement(VideoPlacement);
        AddPlacement(RewardedVideoPlacement);
    }

    /// <summary>Real seconds a placement takes to become ready again.</summary>
    public float LoadDelaySeconds { get; set; } = 2f;

    /// <summary>Real seconds a video plays.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>When true, the next show fails at once (a scripted network error); it then clears.</summary>
    public bool FailNextShow { get; set; }

    public int ShowCount { get; private set; }

    /// <summary>Adds a placement that starts loading now.</summary>
    public void AddPlacement(string placementId)
    {
        if (_loadLeft.ContainsKey(placementId)) return;
        _names.Add(placementId);
        _loadLeft[placementId] = LoadDelaySeconds;
    }

    /// <summary>Makes every placement ready at once (tests and tools).</summary>
    public void LoadAllNow()
    {
        for (int i = 0; i < _names.Count; i++) _loadLeft[_names[i]] = 0f;
    }

    public bool IsReady(string placementId) =>
        _services.Enabled && _loadLeft.TryGetValue(placementId ?? "", out var left) && left <= 0 && !_services.Screen.CardShowing;

    public void Show(string placementId) => Show(placementId, new ShowOptions());

    public void Show(string placementId, ShowOptions options)
    {
        var callback = options?.resultCallback;
        if (FailNextShow || !IsReady(placementId))
        {
            FailNextShow = false;
            callback?.Invoke(ShowResult.Failed);
            return;
        }
        var card = new AdCard(AdCardKind.Video, "Video " + placementId, VideoSeconds);
        if (!_services.Screen.TryShow(card))
        {
            callback?.Invoke(ShowResult.Failed);
            return;
        }
        ShowCount++;
        _loadLeft[placementId] = LoadDelaySeconds;
        card.Skipped = () => callback?.Invoke(ShowResult.Skipped);
        card.CountdownEnded = () =>
        {
            _services.Screen.Remove(card);
            callback?.Invoke(ShowResult.Finished);
        };
        if (card.DurationSeconds <= 0) card.CountdownEnded();
    }

    internal void Tick(float realSeconds)
    {
        // Loading continues while a video plays; readiness also waits for the screen to be free.
        for (int i = 0; i < _names.Count; i++)
        {
            var name = _names[i];
            float left = _loadLeft[name];
            if (left > 0) _loadLeft[name] = Math.Max(0f, left - realSeconds);
        }
    }
}
