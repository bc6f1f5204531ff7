using System.Collections.Concurrent;
using System.Text.Json;

namespace Gunsight.Platform.Ads;

/// <summary>
/// The two ad services the game calls, <see cref="MobileAds"/> and <see cref="Video"/>, and what the
/// desktop program needs to show them: the <see cref="Screen"/> of ad cards and the banner strip.
/// By default both services are the desktop stand-ins (<see cref="SimulatedMobileAds"/>,
/// <see cref="SimulatedVideoAds"/>); a test may put a scripted one in their place.
/// </summary>
/// <remarks>
/// Everything an ad service reports reaches the game on the main thread: results and events are
/// queued (from any thread) and delivered after the frame's updates, in the order they were queued.
/// The stand-ins count their delays in real time, so they keep working while the game's time scale is 0.
/// </remarks>
public sealed class AdServices : EngineSystem
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly MainThreadVideoAds _video;
    private IMobileAdsSdk _mobileAds;

    public AdServices(Engine engine) : base(engine)
    {
        Screen = new AdScreen();
        SimulatedMobileAds = new SimulatedMobileAds(this);
        SimulatedVideo = new SimulatedVideoAds(this);
        _mobileAds = SimulatedMobileAds;
        _video = new MainThreadVideoAds(this, SimulatedVideo);
        Overlay = new AdOverlay(this);
        engine.Overlays.Add(Overlay);
    }

    /// <summary>Draws <see cref="Screen"/> in the desktop window; already in <see cref="Engine.Overlays"/>.</summary>
    public IScreenOverlay Overlay { get; }

    /// <summary>
    /// False (the command line's <c>--ads off</c>) makes every ad report not ready: nothing loads and
    /// nothing is shown. The game plays the same otherwise.
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Ad ids that replace the values authored with the scenes; empty by default.</summary>
    public AdSettings Settings { get; set; } = new();

    /// <summary>What the ads show right now: at most one full-window card, and the banner strip.</summary>
    public AdScreen Screen { get; }

    /// <summary>The mobile-ads service the game calls.</summary>
    public IMobileAdsSdk MobileAds
    {
        get => _mobileAds;
        set => _mobileAds = value ?? throw new ArgumentNullException(nameof(value), "Give a mobile-ads service; the desktop stand-in is AdServices.SimulatedMobileAds.");
    }

    /// <summary>
    /// The video-ad network the game calls. It answers not ready while <see cref="Enabled"/> is false and
    /// delivers each result callback once, on the main thread.
    /// </summary>
    public IVideoAdNetwork Video => _video;

    /// <summary>The network behind <see cref="Video"/>; the stand-in by default.</summary>
    public IVideoAdNetwork VideoNetwork
    {
        get => _video.Inner;
        set => _video.Inner = value ?? throw new ArgumentNullException(nameof(value), "Give a video-ad network; the desktop stand-in is AdServices.SimulatedVideo.");
    }

    public SimulatedMobileAds SimulatedMobileAds { get; }
    public SimulatedVideoAds SimulatedVideo { get; }

    /// <summary>Queues work for the main thread, after this or the next frame's updates. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Items queued and not yet delivered.</summary>
    public int PendingCount => _queue.Count;

    protected internal override void AfterUpdate(float deltaTime) => Pump(Engine.Time.UnscaledDeltaTime);

    /// <summary>
    /// Advances the stand-ins by <paramref name="realSeconds"/> (loads, countdowns) and delivers what is
    /// queued. Every frame does this after its updates; a program that holds the game's frames while a
    /// full-window card is up (as a phone does under a full-screen ad) calls it instead, on the main thread.
    /// </summary>
    public void Pump(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        SimulatedMobileAds.Tick(realSeconds);
        SimulatedVideo.Tick(realSeconds);
        Screen.Tick(realSeconds);
        Deliver();
    }

    /// <summary>Runs what was queued so far; work queued while delivering waits for the next frame.</summary>
    internal void Deliver()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Engine.Log.Exception(e, "an ad service callback"); }
        }
    }

    /// <summary>Gates the video network by <see cref="Enabled"/> and brings its results to the main thread, once each.</summary>
    private sealed class MainThreadVideoAds(AdServices services, IVideoAdNetwork inner) : IVideoAdNetwork
    {
        public IVideoAdNetwork Inner { get; set; } = inner;

        public bool IsReady(string placementId) => services.Enabled && Inner.IsReady(placementId);

        public void Show(string placementId)
        {
            if (services.Enabled) Inner.Show(placementId);
        }

        public void Show(string placementId, ShowOptions options)
        {
            var callback = options?.resultCallback;
            var once = new OnceResult(services, callback);
            if (!services.Enabled) { once.Report(ShowResult.Failed); return; }
            Inner.Show(placementId, new ShowOptions { resultCallback = once.Report });
        }
    }

    private sealed class OnceResult(AdServices services, Action<ShowResult>? callback)
    {
        private int _reported;

        public void Report(ShowResult result)
        {
            if (Interlocked.Exchange(ref _reported, 1) != 0) return;
            if (callback != null) services.Post(() => callback(result));
        }
    }
}

/// <summary>
/// Ad ids that replace the ones authored with the scenes (a file "ads.json" in the data folder with
/// any of "appId", "interstitialId", "bannerId", "rewardedId"). Null keeps the authored value.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string? AppId { get; set; }
    public string? InterstitialId { get; set; }
    public string? BannerId { get; set; }
    public string? RewardedId { get; set; }

    /// <summary>Reads the settings file of a folder; a missing file gives empty settings, a bad one an error line and empty settings.</summary>
    public static AdSettings Load(string? folder, GameLog log)
    {
        if (folder == null) return new AdSettings();
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new AdSettings();
        try
        {
            var s = JsonSerializer.Deserialize<AdSettings>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
            return s ?? new AdSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"The ad settings \"{path}\" could not be read ({e.Message}); the authored ad ids are used.");
            return new AdSettings();
        }
    }

    /// <summary>The setting if there is one, else the authored value.</summary>
    public static string Pick(string? setting, string authored) => string.IsNullOrWhiteSpace(setting) ? authored : setting;
}
