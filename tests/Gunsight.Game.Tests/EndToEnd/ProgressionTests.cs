/*
 * Follows a player's progress through missions and menus in a headless game. The first test wins
 * level 1 and then moves on by pointer and key alone, through the next-level button, the pause
 * panel, the main menu and the level list, comparing stored and loaded progress on the way. The
 * second plays one seeded mission with ads on and off and compares the result lines.
 */
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.EndToEnd;

public class ProgressionTests
{
    [Fact]
    public void Winning_level_1_unlocks_level_2_the_next_button_plays_it_and_the_menu_keeps_it()
    {
        using var game = new GameHarness(seed: 3);
        game.StartLevel(1);
        Assert.True(game.PlayUntilFrozen(autoplay: true, maxSeconds: 200));
        Assert.StartsWith("mission level=1 result=won", game.ResultLines[^1]);
        Assert.Equal(2, game.Engine.Store.GetInt(PPs.PPMAX_LEVEL));
        Assert.Equal(2, game.Engine.Store.GetInt(PPs.PPCURR_LEVEL));

        // The next-level button, pressed by pointer after the panel froze time.
        var next = game.Path("CanvasGameOver/ResultPanel/btnnextLevel");
        Assert.True(next.ActiveInHierarchy);
        game.Tap(next);
        game.Runner.RunFrames(2);
        Assert.Equal(GameScenes.GamePlay, game.Engine.Scenes.ActiveSceneName);
        // The new mission has to put the time scale back to 1, or it would start frozen.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(2, GameLoader.CurretnLevel);
        Assert.Contains("2", game.Path("CanvasInput/Canvas/imgLevelDisp/txtlevelno").GetComponent<Text>()!.Content);

        // Back to the main menu through the pause panel: the boot reads the progress back.
        game.Runner.TapKey(Key.Escape);
        var exit = FindPausePanelButton(game, "btnExit");
        game.Tap(exit);
        game.Runner.RunFrames(3);
        Assert.Equal(GameScenes.MainMenu, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, GameLoader.MaxLevel);
        Assert.Equal(2, GameLoader.CurretnLevel);
        game.Tap(game.Path("MainMneuCanv/MainPanel/btnLevels"));
        game.Runner.Frame();
        var levelButtons = game.Path("CanvLevels/LevelPanel/btnb").Transform;
        Assert.True(levelButtons.GameObject.ActiveInHierarchy);
        // Children count from 0: child 1 is level 2, now unlocked, and child 2 is level 3, still
        // locked.
        Assert.True(levelButtons.GetChild(1).GameObject.GetComponent<Button>()!.Interactable);
        Assert.False(levelButtons.GetChild(2).GameObject.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// Looks past roots that are destroyed and panels that are hidden until it finds a button that
    /// can be tapped, and throws if there is none, so the failure names its cause.
    /// </summary>
    private static GameObject FindPausePanelButton(GameHarness game, string name)
    {
        foreach (var root in game.Engine.Roots)
        {
            if (root.GameObject.Name != "PlayPauseExit" || root.GameObject.IsDestroyed) continue;
            var button = root.Find("PausePanel/" + name);
            if (button != null && button.GameObject.ActiveInHierarchy) return button.GameObject;
        }
        throw new InvalidOperationException("The pause panel is not showing.");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Ads_on_and_off_give_the_same_mission(int level)
    {
        // Each call makes its own harness, which resets the shared state and uses a new data
        // folder, so the second run inherits nothing from the first. With the same seed, a
        // differing line means the ads disturbed the mission.
        string Play(bool ads)
        {
            using var game = new GameHarness(seed: 5, ads: ads);
            game.StartLevel(level);
            Assert.True(game.PlayUntilFrozen(autoplay: true, maxSeconds: 400));
            return game.ResultLines[^1];
        }
        Assert.Equal(Play(ads: true), Play(ads: false));
    }
}
