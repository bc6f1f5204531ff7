using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.EndToEnd;

/// <summary>
/// A whole game, headless, on a temporary data folder: the real scenes, scripted input and,
/// optionally, the automatic gunner. Each frame is 1/60 s.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public const float Step = 1f / 60f;

    public GameHarness(int seed = 7, string? dataFolder = null, bool ads = true)
    {
        SharedState.ResetAll();
        DataFolder = dataFolder ?? TestGames.NewDataFolder("e2e");
        _ownsFolder = dataFolder == null;
        Engine = TestGames.NewEngine(DataFolder, seed: seed);
        Engine.Ads.Enabled = ads;
        Runner = new HeadlessRunner(Engine, Step);
        Gunner = new AutoGunner(Engine);
        Report = MissionReport.For(Engine);
        Report.Written += OnLine;
        GameScenes.Register(Engine);
        Engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        Runner.Frame();
    }

    private readonly bool _ownsFolder;
    public string DataFolder { get; }
    public Engine Engine { get; }
    public HeadlessRunner Runner { get; }
    public AutoGunner Gunner { get; }

    /// <summary>This game's mission report (its result lines go nowhere but <see cref="ResultLines"/>).</summary>
    public MissionReport Report { get; }
    public List<string> ResultLines { get; } = new();

    private void OnLine(string line) => ResultLines.Add(line);

    /// <summary>Starts a mission of <paramref name="level"/> the way level select does: store it, then load the battlefield.</summary>
    public void StartLevel(int level)
    {
        GameLoader.CurretnLevel = level;
        Engine.Store.SetInt(PPs.PPCURR_LEVEL, level);
        Engine.Store.Save();
        Engine.Scenes.LoadScene(GameScenes.GamePlay);
        Runner.Frame();
    }

    /// <summary>Runs frames (with the gunner playing if asked) until the result panel has frozen the game.</summary>
    public bool PlayUntilFrozen(bool autoplay, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Step);
        try
        {
            for (int i = 0; i < frames; i++)
            {
                if (Report.IsFrozen) return true;
                if (autoplay) Gunner.BeforeFrame();
                Runner.Frame();
            }
            return Report.IsFrozen;
        }
        finally
        {
            if (autoplay) { Gunner.LetGo(); Runner.Frame(); }
        }
    }

    /// <summary>Clicks a UI element through the pointer, at the centre of its rectangle on screen.</summary>
    public void Tap(GameObject element)
    {
        var rect = element.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{element.Name}\" is not a UI element.");
        Runner.Pointer.Tap(rect.WorldRect.Center);
    }

    /// <summary>The object at a path from a root, active or not ("CanvasGameOver/ResultPanel/btnreplay").</summary>
    public GameObject Path(string path) => SceneLookup.Path(Engine, path);

    public GameObject Find(string name) => Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No object \"{name}\" in the running scene.");

    public void Dispose()
    {
        Report.Written -= OnLine;
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, true); } catch (IOException) { }
        }
    }
}
