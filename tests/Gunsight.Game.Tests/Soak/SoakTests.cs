using System.Runtime.CompilerServices;
using Gunsight.Game.Tests.EndToEnd;
using Gunsight.Game.Tests.Fuzz;
using Gunsight.Platform;
using Xunit.Abstractions;

namespace Gunsight.Game.Tests.Soak;

/// <summary>
/// Twenty missions in a row in one game, led on by the result panel's buttons (and now and then
/// the main menu and level select), played by the automatic gunner and by seeded random input:
/// no fault, no old scene left behind, no growing heap.
/// </summary>
[Collection("game")]
[Trait(TestCategory.Name, TestCategory.Long)]
public class SoakTests(ITestOutputHelper output)
{
    private const int Missions = 20;

    // Roots that live for the whole process by design: the pause watcher and the ad wrapper.
    private static readonly string[] KeptRoots = ["PlayPauseExit", "Admob_DnD"];

    [Fact]
    public void Twenty_missions_in_a_row_leave_no_fault_no_old_scene_and_a_flat_heap()
    {
        using var game = new GameHarness(seed: 21);
        var engine = game.Engine;
        engine.App.UrlOpener = _ => true;
        var faults = new List<string>();
        engine.Log.LineWritten += line => { if (line.Text.StartsWith("Exception in", StringComparison.Ordinal)) faults.Add(line.Text); };
        var rng = new Random(2112);
        var random = new RandomInput(engine, rng) { OtherKeys = false, ButtonTapChance = 0, SpaceChance = 0.004, Fingers = 2 };

        // Objects of a finished scene, marked without keeping them alive.
        var oldScene = new ConditionalWeakTable<GameObject, object>();
        var watched = new List<(string what, WeakReference target)>();
        var heap = new List<long>();
        var results = new List<string>();
        int pauses = 0;

        Watch(engine, watched);
        Mark(engine, oldScene);
        GoToLevelSelectAndPick(game, 1);
        for (int mission = 1; mission <= Missions; mission++)
        {
            Assert.Equal(GameScenes.GamePlay, engine.Scenes.ActiveSceneName);
            game.Runner.Frame(); // the copies of the kept roots that came with a menu load are gone now
            CollectFully();
            AssertOnlyTheNewScene(engine, oldScene, watched, mission);
            watched.Clear();
            Watch(engine, watched);

            // Most missions are the gunner's, half of them after a while of random play; two are
            // random play to the end, firing freely, so they are lost and the replay button is used.
            string how;
            int level = GameLoader.CurretnLevel;
            int limitFrames = (int)((GameLoader.LevelFinishTime[level - 1] + 10) / GameHarness.Step);
            if (mission is 7 or 14)
            {
                how = "random       ";
                random.SpaceChance = 0.05;
                for (int f = 0; f < limitFrames && !game.Report.IsFrozen; f++)
                {
                    random.BeforeFrame();
                    game.Runner.Frame();
                    if (Settle(game)) pauses++;
                }
                random.LetGo();
                game.Runner.Frame();
                random.SpaceChance = 0.004;
                Assert.True(game.Report.IsFrozen, $"random mission {mission} (level {level}) reached its result panel");
            }
            else
            {
                bool randomStart = mission % 2 == 0;
                how = randomStart ? "random+gunner" : "gunner       ";
                if (randomStart)
                {
                    int frames = rng.Next(300, 1200);
                    for (int f = 0; f < frames && !game.Report.IsFrozen; f++)
                    {
                        random.BeforeFrame();
                        game.Runner.Frame();
                        if (Settle(game)) pauses++;
                    }
                    random.LetGo();
                    game.Runner.Frame();
                }
                Assert.True(game.PlayUntilFrozen(autoplay: true, maxSeconds: limitFrames * GameHarness.Step), $"mission {mission} (level {level}) reached its result panel");
            }
            results.Add(game.ResultLines[^1]);

            heap.Add(CollectFully());
            Mark(engine, oldScene);
            output.WriteLine($"mission {mission,2} {how} {game.ResultLines[^1]}  heap={heap[^1] / 1024} KiB  objects={Count(engine)}");
            if (mission == Missions) break;

            // Lead on: replay after a loss (or the last level), next level after a win, and every
            // fifth mission back to the main menu and level select for an unlocked level.
            if (mission % 5 == 0 || GameLoader.CurretnLevel > 4)
            {
                TapResultButton(game, "btnmainmenu");
                game.Runner.RunFrames(2);
                Assert.Equal(GameScenes.MainMenu, engine.Scenes.ActiveSceneName);
                // The menu comes up with time still frozen by the panel; its buttons work all the same.
                game.Runner.Frame();
                CollectFully();
                AssertOnlyTheNewScene(engine, oldScene, watched, mission);
                watched.Clear();
                Watch(engine, watched);
                Mark(engine, oldScene);
                GoToLevelSelectAndPick(game, 1 + rng.Next(Math.Min(GameLoader.MaxLevel, 3)));
            }
            else
            {
                int loads = engine.Scenes.LoadCount;
                TapResultButton(game, "btnnextLevel", "btnreplay");
                game.Runner.RunFrames(2);
                Assert.Equal(loads + 1, engine.Scenes.LoadCount);
            }
        }

        Assert.Empty(faults);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Text.StartsWith("Exception in", StringComparison.Ordinal));
        Assert.Contains(results, r => r.Contains("result=won"));
        Assert.Contains(results, r => r.Contains("result=lost"));
        Assert.True(pauses > 0, "the random play paused the game (and resumed it) now and then");

        // The heap after a full collection, against its size after the first mission.
        long baseline = heap[0];
        output.WriteLine($"heap after mission 1: {baseline / 1024} KiB, after mission 2: {heap[1] / 1024} KiB, largest: {heap.Max() / 1024} KiB, last: {heap[^1] / 1024} KiB; {pauses} pauses resumed");
        for (int i = 1; i < heap.Count; i++)
            Assert.True(heap[i] <= baseline * 1.10, $"the heap after mission {i + 1} is {heap[i] / 1024} KiB, over 10 % above the {baseline / 1024} KiB after mission 1");
    }

    [Fact]
    public void Going_to_the_main_menu_after_a_mission_leaves_nothing_of_the_battlefield_reachable()
    {
        using var game = new GameHarness(seed: 4);
        var watched = new List<(string what, WeakReference target)>();
        game.StartLevel(1);
        Assert.True(game.PlayUntilFrozen(autoplay: true, maxSeconds: 250));
        Watch(game.Engine, watched);
        TapResultButton(game, "btnmainmenu");
        game.Runner.RunFrames(2);
        Assert.Equal(GameScenes.MainMenu, game.Engine.Scenes.ActiveSceneName);
        game.Gunner.BeforeFrame(); // the gunner, left on in the menu as the attract mode leaves it
        game.Runner.Frame();
        CollectFully();
        AssertOnlyTheNewScene(game.Engine, new ConditionalWeakTable<GameObject, object>(), watched, 1);
    }

    /// <summary>Taps the first of the result panel's buttons that shows (in its own frame, so no local keeps the panel alive).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TapResultButton(GameHarness game, params string[] names)
    {
        var panel = game.Path("CanvasGameOver/ResultPanel").Transform;
        foreach (var name in names)
        {
            var button = panel.Find(name)!.GameObject;
            if (!button.ActiveInHierarchy) continue;
            game.Tap(button);
            return;
        }
        throw new InvalidOperationException($"None of {string.Join(", ", names)} shows on the result panel.");
    }

    /// <summary>Main panel → level select → the button of <paramref name="level"/>, and on until the battlefield runs.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void GoToLevelSelectAndPick(GameHarness game, int level)
    {
        Assert.Equal(GameScenes.MainMenu, game.Engine.Scenes.ActiveSceneName);
        game.Tap(game.Path("MainMneuCanv/MainPanel/btnLevels"));
        game.Runner.Frame();
        var button = game.Path("CanvLevels/LevelPanel/btnb").Transform.GetChild(level - 1).GameObject;
        Assert.True(button.GetComponent<Button>()!.Interactable, $"level {level} is unlocked");
        game.Tap(button);
        Assert.True(game.Runner.RunUntil(() => game.Engine.Scenes.ActiveSceneName == GameScenes.GamePlay, 120), "the battlefield loaded");
        game.Runner.Frame();
        Assert.Equal(level, GameLoader.CurretnLevel);
    }

    /// <summary>What a player does after random play: resume a pause, cancel the reward offer, close an ad.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Settle(GameHarness game)
    {
        foreach (var root in game.Engine.Roots)
        {
            if (root.GameObject.Name != "PlayPauseExit" || root.GameObject.IsDestroyed) continue;
            var resume = root.Find("PausePanel/btnResume");
            if (resume != null && resume.GameObject.ActiveInHierarchy) { game.Tap(resume.GameObject); return true; }
        }
        var ads = game.Engine.Ads.Screen;
        if (ads.CardShowing && !ads.PressClose()) ads.PressSkip();
        var reward = game.Engine.FindIncludingInactive("CanvasReward")?.Transform.GetChild(0).GameObject;
        if (reward != null && reward.ActiveInHierarchy && game.Engine.Time.TimeScale == 0)
            game.Tap(reward.Transform.Find("btncancel")!.GameObject);
        return false;
    }

    private static long CollectFully()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private static bool IsKept(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        return Array.IndexOf(KeptRoots, root.Name) >= 0;
    }

    private static int Count(Engine engine)
    {
        int n = 0;
        foreach (var _ in engine.AllObjects()) n++;
        return n;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Mark(Engine engine, ConditionalWeakTable<GameObject, object> oldScene)
    {
        foreach (var go in engine.AllObjects())
            if (!IsKept(go)) oldScene.AddOrUpdate(go, engine.Scenes.ActiveSceneName);
    }

    /// <summary>Weak references to a few objects and components of the running scene (kept in its own frame so no local holds them).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Watch(Engine engine, List<(string, WeakReference)> watched)
    {
        string scene = engine.Scenes.ActiveSceneName;
        string[] names = scene == GameScenes.GamePlay
            ? ["Player", "Main Camera", "EnemyTp1", "EnemyPost", "GampPlayLoader", "ResultPanel", "RadarCamera", "Terrain"]
            : ["Main Camera", "GameLoader", "MainPanel", "LevelPanel", "MenuBackdrop"];
        foreach (var name in names)
        {
            var go = engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No \"{name}\" in {scene}.");
            watched.Add(($"{scene}/{name}", new WeakReference(go)));
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                watched.Add(($"{scene}/{name}:{comps[i].GetType().Name}", new WeakReference(comps[i])));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string HeldBy(List<(string what, WeakReference target)> watched)
    {
        foreach (var (_, weak) in watched)
        {
            var target = weak.Target;
            if (target == null) continue;
            return PathFinder.FromStatics(target, typeof(Engine).Assembly, typeof(GameLoader).Assembly, typeof(SoakTests).Assembly) ?? "(no chain from a static found)";
        }
        return "(nothing)";
    }

    private static void AssertOnlyTheNewScene(Engine engine, ConditionalWeakTable<GameObject, object> oldScene, List<(string what, WeakReference target)> watched, int mission)
    {
        var survivors = new List<string>();
        foreach (var (what, target) in watched)
            if (target.IsAlive) survivors.Add(what);
        if (survivors.Count > 0)
            Assert.Fail($"after mission {mission}, objects of the old scene are still reachable: {string.Join(", ", survivors)}; " +
                        $"the first through {HeldBy(watched)}");

        int keptRoots = 0;
        foreach (var root in engine.Roots)
        {
            if (root.GameObject.IsDestroyed) continue;
            if (Array.IndexOf(KeptRoots, root.GameObject.Name) >= 0) keptRoots++;
        }
        Assert.Equal(KeptRoots.Length, keptRoots);
        foreach (var go in engine.AllObjects())
        {
            if (IsKept(go)) continue;
            Assert.False(oldScene.TryGetValue(go, out var from), $"\"{go.Name}\" of the old scene \"{from}\" is still in the game after mission {mission}");
        }
    }
}
