using System.Diagnostics;
using Gunsight.Game.Tests.EndToEnd;
using Gunsight.Platform;
using Xunit.Abstractions;

namespace Gunsight.Game.Tests.Fuzz;

/// <summary>
/// Seeded random input over the whole game, damaged files before a start, a window shrunk to a
/// single pixel, and the program killed right after a win: nothing crashes, nothing written is broken.
/// </summary>
[Collection("game")]
[Trait(TestCategory.Name, TestCategory.Long)]
public class FuzzTests(ITestOutputHelper output)
{
    /// <summary>Watches a game's log for the lines the engine writes when a component's hook throws.</summary>
    private static List<string> WatchFaults(Engine engine)
    {
        var faults = new List<string>();
        engine.Log.LineWritten += line => { if (line.Text.StartsWith("Exception in", StringComparison.Ordinal)) faults.Add(line.Text); };
        return faults;
    }

    // Frame lengths a window sees: a stall, fast and slow displays, a hitch, a window dragged for seconds.
    private static readonly float[] FrameLengths = [0f, 1f / 240, 1f / 144, 1f / 30, 0.1f, 0.25f, 1f, 3f];

    /// <summary>One frame of random input; an exception escaping the frame fails with the frame that caused it.</summary>
    private static void Frame(GameHarness game, RandomInput random, int frame, float seconds = GameHarness.Step)
    {
        random.BeforeFrame();
        try { game.Engine.Frame(seconds); }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"frame {frame} in \"{game.Engine.Scenes.ActiveSceneName}\" threw {e}");
        }
    }

    private static void AssertNoFaults(GameHarness game, List<string> faults)
    {
        Assert.True(faults.Count == 0, $"{faults.Count} component faults, the first: {(faults.Count > 0 ? faults[0] : "")}");
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Text.StartsWith("Exception in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hundred_thousand_frames_of_random_input_over_both_scenes_cause_no_fault()
    {
        const int Frames = 100_000;
        using var game = new GameHarness(seed: 31);
        var engine = game.Engine;
        engine.App.UrlOpener = _ => true;
        var faults = WatchFaults(engine);
        int gunnerFrames = 0;
        var rng = new Random(4242);
        var turns = new Random(17);
        int gunnerLoad = 0;
        var random = new RandomInput(engine, rng) { ButtonTapChance = 0.02 };

        int menuFrames = 0, battleFrames = 0, loads = 0, missionsEnded = 0;
        bool wasFrozen = false, gunnerPlays = false;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
        {
            // Now and then a forced switch, so both scenes and every level get their time
            // whatever the random input reaches on its own.
            if (f % 6000 == 5999)
            {
                int before = engine.Scenes.LoadCount;
                random.LetGo();
                game.Gunner.LetGo();
                gunnerPlays = false;
                if (engine.Scenes.ActiveSceneName == GameScenes.GamePlay) engine.Scenes.LoadScene(GameScenes.MainMenu);
                else
                {
                    int level = 1 + rng.Next(PPs.TOTAL_LEVEL);
                    GameLoader.CurretnLevel = level;
                    engine.Scenes.LoadScene(GameScenes.GamePlay);
                    // Every other battlefield is played by the gunner to its result panel, whose
                    // buttons the random taps then get to press.
                    gunnerPlays = turns.Next(2) == 0;
                    gunnerLoad = before + 1;
                }
            }
            if (gunnerPlays && (engine.Scenes.LoadCount > gunnerLoad || (engine.Scenes.LoadCount == gunnerLoad && game.Report.IsFrozen)))
            {
                gunnerPlays = false;
                game.Gunner.LetGo();
            }
            int loadsBefore = engine.Scenes.LoadCount;
            if (gunnerPlays)
            {
                game.Gunner.BeforeFrame();
                gunnerFrames++;
                try { game.Runner.Frame(); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException($"frame {f} on the gunner's battlefield threw {e}"); }
            }
            // One frame in eight has the length of a real window's odd frame.
            else Frame(game, random, f, f % 8 == 3 ? FrameLengths[rng.Next(FrameLengths.Length)] : GameHarness.Step);
            if (engine.Scenes.LoadCount != loadsBefore) loads++;
            if (engine.Scenes.ActiveSceneName == GameScenes.GamePlay) battleFrames++; else menuFrames++;
            if (game.Report.IsFrozen && !wasFrozen) missionsEnded++;
            wasFrozen = game.Report.IsFrozen;
        }
        clock.Stop();
        output.WriteLine($"{Frames} frames in {clock.Elapsed.TotalSeconds:0.0} s ({Frames / clock.Elapsed.TotalSeconds:0} frames/s): " +
                         $"{menuFrames} in the menu, {battleFrames} on the battlefield, {loads} scene loads, {missionsEnded} result panels, {gunnerFrames} frames of them the gunner's, quit asked: {engine.QuitRequested}");

        AssertNoFaults(game, faults);
        Assert.True(menuFrames > Frames / 10 && battleFrames > Frames / 10, $"both scenes had their share: menu {menuFrames}, battlefield {battleFrames}");
        Assert.True(loads >= 16, $"the scene changed {loads} times");
        Assert.True(missionsEnded >= 2, $"{missionsEnded} missions reached their result panel");
    }

    public static IEnumerable<object[]> DamagedFiles()
    {
        var rng = new Random(77);
        byte[] Bytes(int n) { var b = new byte[n]; rng.NextBytes(b); return b; }
        yield return [Bytes(0), Bytes(1)];
        yield return [Bytes(64), Bytes(4096)];
        yield return [Bytes(100_000), Bytes(7)];
        // Cut short in the middle of writing, and bytes after the object.
        yield return ["{\"org.gunsight.game.max_level\": 4, \"org.gun"u8.ToArray(), "{\"musicVolume\": 0.5, \"vsync\": tr"u8.ToArray()];
        yield return ["{\"org.gunsight.game.max_level\": 4}{}"u8.ToArray(), "[1, 2, 3]"u8.ToArray()];
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_store_and_settings_files_are_moved_aside_the_game_runs_on_defaults_and_writes_whole_files(byte[] store, byte[] settings)
    {
        string folder = TestGames.NewDataFolder("fuzz");
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, KeyValueStore.FileName), store);
            File.WriteAllBytes(Path.Combine(folder, DesktopSettings.FileName), settings);

            using (var game = new GameHarness(seed: 9, dataFolder: folder))
            {
                var engine = game.Engine;
                engine.App.UrlOpener = _ => true;
                var faults = WatchFaults(engine);
                var desktop = DesktopSettings.For(engine);

                // One error line for each unreadable file, each file moved aside whole, defaults in use.
                Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The store \"", StringComparison.Ordinal));
                Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The settings \"", StringComparison.Ordinal));
                Assert.Equal(store, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "store-unreadable-*.json"))));
                Assert.Equal(settings, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "settings-unreadable-*.json"))));
                Assert.Equal(1, GameLoader.MaxLevel);
                Assert.Equal(1, GameLoader.CurretnLevel);
                Assert.Equal(1f, desktop.MusicVolume);
                Assert.True(desktop.PauseOnFocusLoss);

                // The game runs on: random menu use, then a won mission and a changed setting, both written.
                var random = new RandomInput(engine, new Random(store.Length + settings.Length)) { ButtonTapChance = 0.02 };
                for (int f = 0; f < 1500; f++) Frame(game, random, f);
                random.LetGo();
                game.Runner.Frame();
                game.StartLevel(1);
                Assert.True(game.PlayUntilFrozen(autoplay: true, maxSeconds: 250));
                desktop.MusicVolume = 0.25f;
                desktop.ColourBlindRadar = true;
                Assert.True(desktop.Save());
                AssertNoFaults(game, faults);
                Assert.Equal(2, engine.Log.Lines.Count(l => l.Level == LogLevel.Error));
            }

            // What was written reads back whole.
            var log = new GameLog(console: false);
            var reread = new KeyValueStore(folder, log);
            var rereadSettings = DesktopSettings.Load(folder, log);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            Assert.Equal(2, reread.GetInt(PPs.PPMAX_LEVEL));
            Assert.Equal(0.25f, rereadSettings.MusicVolume);
            Assert.True(rereadSettings.ColourBlindRadar);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_shrunk_to_one_pixel_and_back_under_random_input_causes_no_fault(bool battlefield)
    {
        using var game = new GameHarness(seed: 13);
        var engine = game.Engine;
        engine.App.UrlOpener = _ => true;
        var faults = WatchFaults(engine);
        var random = new RandomInput(engine, new Random(battlefield ? 1 : 2)) { ButtonTapChance = 0.02, Escape = false };
        if (battlefield) game.StartLevel(3);
        string scene = engine.Scenes.ActiveSceneName;

        int f = 0;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 200; i++) Frame(game, random, f++);
            engine.Input.SetScreenSize(1, 1);
            for (int i = 0; i < 300; i++) Frame(game, random, f++);
            engine.Input.SetScreenSize(1280, 720);
        }
        for (int i = 0; i < 100; i++) Frame(game, random, f++);
        random.LetGo();
        game.Runner.Frame();
        AssertNoFaults(game, faults);

        // Nothing was poisoned by the one-pixel screen: the view is a sound rotation and the
        // buttons are back where they belong and answer a tap.
        if (engine.Scenes.ActiveSceneName != scene)
        {
            // The random taps left the scene; come back to it for the checks.
            if (battlefield) game.StartLevel(3);
            else { engine.Scenes.LoadScene(GameScenes.MainMenu); game.Runner.Frame(); game.Runner.Frame(); }
        }
        foreach (var go in engine.AllObjects())
        {
            var rect = go.GetComponent<RectTransform>();
            if (rect == null || !go.ActiveInHierarchy) continue;
            var r = rect.WorldRect;
            Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height), $"\"{go.Name}\" has the rectangle {r}");
        }
        if (battlefield)
        {
            var view = engine.Rendering.MainCamera!.Transform.Rotation;
            Assert.True(float.IsFinite(view.X) && float.IsFinite(view.W) && MathF.Abs(view.Length() - 1) < 1e-3f, $"the view turned to {view}");
            game.Runner.TapKey(Key.Escape);
            Assert.Equal(0f, engine.Time.TimeScale);
            var resume = FindPauseButton(engine, "btnResume");
            game.Tap(resume);
            game.Runner.Frame();
            Assert.Equal(1f, engine.Time.TimeScale);
        }
        else
        {
            // Whatever panel the taps left open, go back to the main panel and open level select.
            // (The taps may have pressed EXIT; the headless game keeps running frames all the same.)
            engine.Scenes.LoadScene(GameScenes.MainMenu);
            game.Runner.Frame();
            game.Runner.Frame();
            game.Tap(game.Path("MainMneuCanv/MainPanel/btnLevels"));
            game.Runner.Frame();
            Assert.True(game.Path("CanvLevels/LevelPanel").ActiveInHierarchy);
        }
        AssertNoFaults(game, faults);
    }

    private static GameObject FindPauseButton(Engine engine, string name)
    {
        foreach (var root in engine.Roots)
        {
            if (root.GameObject.Name != "PlayPauseExit" || root.GameObject.IsDestroyed) continue;
            var button = root.Find("PausePanel/" + name);
            if (button != null && button.GameObject.ActiveInHierarchy) return button.GameObject;
        }
        throw new InvalidOperationException("The pause panel is not showing.");
    }

    [Fact]
    public async Task The_program_killed_right_after_it_stored_a_win_keeps_the_progress_at_the_next_start()
    {
        string folder = TestGames.NewDataFolder("kill");
        string program = Path.Combine(AppContext.BaseDirectory, "Gunsight.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { program, "--headless", "--autoplay", "--mute", "--level", "1", "--seed", "3", "--data-dir", folder })
            start.ArgumentList.Add(arg);
        try
        {
            // The win is stored when the result panel shows, just before its line is written:
            // the process is killed the moment the line arrives.
            using (var process = Process.Start(start)!)
            {
                process.ErrorDataReceived += (_, _) => { };
                process.BeginErrorReadLine();
                string? result = null;
                var readUntil = Task.Run(() =>
                {
                    string? line;
                    while ((line = process.StandardOutput.ReadLine()) != null)
                        if (line.StartsWith("mission level=", StringComparison.Ordinal)) { result = line; break; }
                });
                bool seen = await Task.WhenAny(readUntil, Task.Delay(TimeSpan.FromSeconds(120))) == readUntil;
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Assert.True(seen, "the program wrote its mission line");
                Assert.StartsWith("mission level=1 result=won", result);
            }

            using var next = new GameHarness(seed: 3, dataFolder: folder);
            Assert.DoesNotContain(next.Engine.Log.Lines, l => l.Level == LogLevel.Error);
            Assert.Equal(2, GameLoader.MaxLevel);
            next.Tap(next.Path("MainMneuCanv/MainPanel/btnLevels"));
            next.Runner.Frame();
            Assert.True(next.Path("CanvLevels/LevelPanel/btnb").Transform.GetChild(1).GameObject.GetComponent<Button>()!.Interactable);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
