using Gunsight.CommandLine;
using Gunsight.Demo;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Desktop;

/// <summary>
/// One running game as the command line asked for it: the engine, its scenes and the first scene
/// loaded. Shared by the window and the headless run; makes no window or sound call.
/// </summary>
internal sealed class GameSession
{
    private GameSession(Engine engine, IGunner? gunner)
    {
        Engine = engine;
        Gunner = gunner;
    }

    public Engine Engine { get; }

    /// <summary>The automatic gunner when <c>--autoplay</c> asked for it (or the person-like one for <c>--autoplay person</c>); it writes input before each frame.</summary>
    public IGunner? Gunner { get; }

    /// <param name="resultLines">Where the mission result lines go; null for standard output.</param>
    /// <param name="scenes">Registers the build list; null for the game's own (tests give scenes of their own).</param>
    public static GameSession Start(GameOptions options, float bootStepSeconds, TextWriter? resultLines = null, Action<Engine>? scenes = null)
    {
        var engine = new Engine(new EngineOptions { DataFolder = options.DataDir, Seed = options.Seed, VerboseConsole = options.Verbose });
        RaylibLog.AttachTo(engine.Log);
        MissionReport.For(engine).Output = resultLines ?? Console.Out;
        engine.Input.SetScreenSize(options.Width, options.Height);
        // Before the first scene asks for an ad. A desktop player sees none unless asked for, or unless
        // the data folder names real ad units; without them every ad reports not ready.
        engine.Ads.Enabled = options.Ads ?? engine.Ads.Settings.NamesAdUnits;
        if (options.Difficulty is Difficulty difficulty)
        {
            // Chosen on the command line as in the settings panel: kept for the next start too.
            var settings = DesktopSettings.For(engine);
            settings.Difficulty = difficulty;
            settings.SaveIfChanged();
        }
        // In a window the gunner is an attract mode and plays on from mission to mission.
        IGunner? gunner = !options.Autoplay ? null
            : options.AutoplayPerson is PersonProfile profile ? new PersonGunner(engine, profile, options.Seed ?? 0)
            : new AutoGunner(engine) { PlaysOn = !options.Headless };
        if (options.Demo)
        {
            engine.Scenes.Register(DemoScene.Name, e => DemoScene.Build(e, busy: options.Bench));
            engine.Scenes.LoadImmediately(DemoScene.Name);
            return new GameSession(engine, gunner);
        }

        (scenes ?? GameScenes.Register)(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        // A main menu that could not be built has no level panel to start from: the host ends the run on it.
        if (options.Level is int level && engine.Scenes.BuildFailure == null) StartLevel(engine, level, bootStepSeconds);
        return new GameSession(engine, gunner);
    }

    /// <summary>
    /// Starts a mission of a level through level select: the main menu's boot runs one frame first
    /// (it reads the stored progress and builds the level tables), then the menu's level panel
    /// chooses the level as its button does, and the battlefield it asks for is loaded at once.
    /// </summary>
    public static void StartLevel(Engine engine, int level, float bootStepSeconds)
    {
        if (engine.Scenes.ActiveSceneName != GameScenes.MainMenu) engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        engine.Frame(bootStepSeconds);
        var levelSelect = SceneLookup.Path(engine, "CanvLevels/LevelPanel").GetComponent<UILevels>()
            ?? throw new InvalidOperationException("The main menu's level panel \"CanvLevels/LevelPanel\" has no UILevels to choose the level.");
        levelSelect.OnClickLevelSelection(level);
        engine.Scenes.FinishPendingLoad();
    }

    private bool _brokenSaid;

    /// <summary>
    /// True once a scene could not be built: the game cannot go on, and the host ends the run with
    /// exit code 1. The first call that finds it says so in the log (and so on standard error),
    /// after the error line with the exception.
    /// </summary>
    public bool SceneBroken()
    {
        string? failure = Engine.Scenes.BuildFailure;
        if (failure == null) return false;
        if (!_brokenSaid)
        {
            _brokenSaid = true;
            string where = Engine.App.DataFolder is string folder ? $" The details are in \"{Path.Combine(folder, "player.log")}\"." : "";
            // The log puts the line on standard error too, under the exception's own lines.
            Engine.Log.Error($"The game stops: {failure}.{where}");
        }
        return true;
    }

    /// <summary>Runs one frame: the automatic gunner's input (if any), then the engine.</summary>
    public void Frame(float seconds)
    {
        Gunner?.BeforeFrame();
        Engine.Frame(seconds);
    }

    /// <summary>Saves the store and flushes the log; safe to call more than once.</summary>
    public void Close()
    {
        try
        {
            // A store left alone at start was reported then; the save failing is no news.
            if (!Engine.Store.Save() && !Engine.Store.KeptInMemoryThisRun) Engine.Log.Error("The saved progress could not be written.");
        }
        catch (Exception e) { Engine.Log.Exception(e, "saving the store"); }
        RaylibLog.AttachTo(null);
        Engine.Log.Flush();
        Engine.Log.Dispose();
    }
}
