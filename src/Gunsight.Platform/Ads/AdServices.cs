using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;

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
        Settings = AdSettings.Load(engine.App.DataFolder, engine.Log);
    }

    /// <summary>Draws <see cref="Screen"/> in the desktop window; already in <see cref="Engine.Overlays"/>.</summary>
    public IScreenOverlay Overlay { get; }

    /// <summary>
    /// False (the command line's <c>--ads off</c>) makes every ad report not ready: nothing loads and
    /// nothing is shown. The game plays the same otherwise.
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Ad ids that replace the values authored with the scenes: "ads.json" of the data folder, read at start.</summary>
    public AdSettings Settings { get; set; }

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
public sealed partial class AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>The longest id taken; the services' own ids are well under it.</summary>
    public const int MaxIdLength = 200;

    public string? AppId { get; set; }
    public string? InterstitialId { get; set; }
    public string? BannerId { get; set; }
    public string? RewardedId { get; set; }

    private static readonly DataFileWords Words = new(
        "The ad settings",
        "the authored ad ids are used",
        "the authored ad ids are used",
        "");

    /// <summary>Whether the file named an ad unit (interstitial, banner or rewarded), not only an app id.</summary>
    public bool NamesAdUnits => !string.IsNullOrWhiteSpace(InterstitialId) || !string.IsNullOrWhiteSpace(BannerId) || !string.IsNullOrWhiteSpace(RewardedId);

    /// <summary>
    /// Reads the settings file of a folder, as <see cref="JsonDataFile"/> reads every data file. A
    /// missing file gives empty settings. A bad file (not UTF-8 JSON holding an object, an id that
    /// is not text of letters, digits and - _ . ~ / :, not a regular file, larger than a game file
    /// may be) gives one error line and empty settings, so every authored id is used; entries of
    /// other names get one warning with their count and are ignored. The file is never moved or
    /// written: it is the player's.
    /// </summary>
    public static AdSettings Load(string? folder, GameLog log)
    {
        var s = new AdSettings();
        var file = new JsonDataFile(folder, FileName, Words, log, playersOwn: true);
        return file.Load(s.ReadEntry) == DataFileLoad.Read ? s : new AdSettings();
    }

    private DataEntry ReadEntry(string name, JsonElement value)
    {
        switch (name.ToLowerInvariant())
        {
            case "appid": return Id(name, value, v => AppId = v);
            case "interstitialid": return Id(name, value, v => InterstitialId = v);
            case "bannerid": return Id(name, value, v => BannerId = v);
            case "rewardedid": return Id(name, value, v => RewardedId = v);
            default: return DataEntry.Ignored("names the game does not know; it takes appId, interstitialId, bannerId and rewardedId");
        }
    }

    private static DataEntry Id(string name, JsonElement value, Action<string?> set)
    {
        if (value.ValueKind == JsonValueKind.Null) { set(null); return DataEntry.Used; }
        if (value.ValueKind != JsonValueKind.String) return DataEntry.Damaged($"\"{name}\" is not text");
        string? id;
        try { id = value.GetString(); }
        catch (InvalidOperationException) { id = null; } // an escape that is half a character
        if (!IsValidId(id)) return DataEntry.Damaged($"\"{name}\" is not an ad id: it takes 1 to {MaxIdLength} letters, digits and - _ . ~ / :");
        set(id);
        return DataEntry.Used;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_\-.~/:]+$")]
    private static partial Regex IdPattern();

    /// <summary>An id of 1 to <see cref="MaxIdLength"/> letters, digits and - _ . ~ / : (the form ad services give).</summary>
    public static bool IsValidId(string? id) => id != null && id.Length <= MaxIdLength && IdPattern().IsMatch(id);

    /// <summary>The setting if there is one, else the authored value.</summary>
    public static string Pick(string? setting, string authored) => string.IsNullOrWhiteSpace(setting) ? authored : setting;
}
