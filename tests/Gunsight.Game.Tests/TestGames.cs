using Gunsight.Platform;

namespace Gunsight.Game.Tests;

/// <summary>
/// The one way game tests make an engine: quiet, seeded, no log file, and either in memory (no
/// folder) or on a temporary folder the test owns. A test never reaches the player's own files.
/// </summary>
internal static class TestGames
{
    /// <param name="dataFolder">A temporary folder from <see cref="NewDataFolder"/>; null keeps the store and settings in memory.</param>
    /// <param name="seed">The random seed; null for an unseeded engine.</param>
    public static Engine NewEngine(string? dataFolder = null, int? seed = 1, string? applicationId = null)
    {
        var options = new EngineOptions { DataFolder = dataFolder, LogToConsole = false, LogFile = false, Seed = seed };
        if (applicationId != null) options.ApplicationId = applicationId;
        return new Engine(options);
    }

    /// <summary>
    /// Fills the four per-level tables from the authored level values, as the main menu's boot
    /// does, for tests that load the battlefield without going through the menu.
    /// </summary>
    public static void UseAuthoredLevelTables()
    {
        GameLoader.LevelFinishNeedShoot = (int[])LevelDesign.shootlimit.Clone();
        GameLoader.LevelFinishTime = (int[])LevelDesign.timelimit.Clone();
        GameLoader.LevelGivenBullet = (int[])LevelDesign.Buletlimit.Clone();
        GameLoader.LevelPlayerHealth = (int[])LevelDesign.Healthlimit.Clone();
    }

    /// <summary>
    /// The real battlefield of <paramref name="level"/>, loaded headless with the authored level
    /// tables and ads off; <paramref name="before"/> runs on the engine before the scene is built
    /// (a window size, a setting). No frame has run yet.
    /// </summary>
    public static Engine Battlefield(int level, Action<Engine>? before = null)
    {
        SharedState.ResetAll();
        UseAuthoredLevelTables();
        GameLoader.CurretnLevel = level;
        var engine = NewEngine();
        engine.Ads.Enabled = false;
        before?.Invoke(engine);
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        return engine;
    }

    /// <summary>
    /// Level 9's real battlefield, loaded headless and started, where nothing ends the mission: a
    /// million shells, seconds, kills to win and points of armour. For tests that fire at will.
    /// </summary>
    public static Engine EndlessLevel9(int? logMemoryLimit = null)
    {
        SharedState.ResetAll();
        UseAuthoredLevelTables();
        GameLoader.CurretnLevel = 9;
        GameLoader.LevelGivenBullet[8] = 1_000_000;
        GameLoader.LevelPlayerHealth[8] = 1_000_000;
        GameLoader.LevelFinishTime[8] = 1_000_000;
        GameLoader.LevelFinishNeedShoot[8] = 1_000_000;
        var e = NewEngine();
        if (logMemoryLimit is int limit) e.Log.MemoryLimit = limit;
        GameScenes.Register(e);
        e.Scenes.LoadImmediately(GameScenes.GamePlay);
        e.Frame(1f / 60f);
        e.Find("GampPlayLoader")!.GetComponent<GampPlayLoader>()!.SetLevelUp(9);
        e.Frame(1f / 60f);
        GameOver.PlayerHealth_ = 1_000_000;
        return e;
    }

    /// <summary>
    /// Every level of <see cref="LevelTable"/>, as theory cases (<c>[MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]</c>):
    /// a level added to the table is checked by every test that takes its cases from here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        foreach (var row in LevelTable.Levels) levels.Add(row.Number);
        return levels;
    }

    /// <summary>The number of the last level of <see cref="LevelTable"/>.</summary>
    public static int LastLevel => LevelTable.Levels.Length;

    /// <summary>A fresh folder name under the system's temporary folder (not created yet).</summary>
    public static string NewDataFolder(string purpose) =>
        Path.Combine(Path.GetTempPath(), $"gunsight-{purpose}-{Guid.NewGuid():N}");
}

/// <summary>
/// Test traits. The long fuzz and soak runs carry <c>Category=Long</c>, so a quick pass can leave
/// them out with <c>dotnet test --filter "Category!=Long"</c>; a plain <c>dotnet test</c> runs them.
/// </summary>
internal static class TestCategory
{
    public const string Name = "Category";
    public const string Long = "Long";
}
