/*
 * Drives the main menu through a MenuFixture, which builds a small menu scene over a throw-away
 * data folder and runs one frame before the test begins. Tests call the menu's handlers directly,
 * step frames where the scene has to react, then check panels, sprites, the log and the stored
 * values. GameLoader holds its levels in static state, so a test sets MaxLevel only after the
 * fixture's constructor has run SharedState.ResetAll, and before the level panel opens.
 */
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters because they
/// share static state such as GameLoader.MaxLevel.
/// </summary>
[Collection("game")]
public class MainMenuTests
{
    // the highest level reached; 0 is a damaged store, where the first level stays playable
    public static TheoryData<int> HighestLevels() => new(1, 4, TestGames.LastLevel, 0);

    [Theory]
    [MemberData(nameof(HighestLevels))]
    public void Level_buttons_unlock_up_to_the_highest_level_and_the_rest_show_the_lock(int maxLevel)
    {
        using var f = new MenuFixture();
        GameLoader.MaxLevel = maxLevel;
        f.Menu.OnClickLevels();
        f.Frames(1);

        // With maxLevel 4, levels 1 to 4 must be open; with 0 the floor of 1 still expects level 1
        // open and level 2 onwards locked.
        int open = Math.Max(1, maxLevel);
        for (int level = 1; level <= PPs.TOTAL_LEVEL; level++)
        {
            // The fixture builds each button disabled but with the level art, so an open level
            // proves the panel enabled it and a locked one proves the sprite was swapped.
            var b = f.LevelButton(level);
            bool unlocked = level <= open;
            Assert.Equal(unlocked, b.GetComponent<Button>()!.Interactable);
            Assert.Same(unlocked ? MenuFixture.LevelArt : MenuFixture.Lock, b.GetComponent<Image>()!.Sprite);
        }
    }

    [Fact]
    public void The_locks_are_computed_once_per_visit_of_the_main_menu()
    {
        using var f = new MenuFixture();
        GameLoader.MaxLevel = 2;
        f.Menu.OnClickPlay();
        f.Frames(1);
        f.LevelPanel.GetComponent<UILevels>()!.OnclickBack();
        Assert.True(f.MainPanel.ActiveSelf);
        Assert.False(f.LevelPanel.ActiveSelf);

        // Level 3 is above the first maximum of 2 and within the new one of 5, so it shows whether
        // the second opening recomputed the locks.
        GameLoader.MaxLevel = 5;
        f.Menu.OnClickLevels();
        f.Frames(1);
        Assert.False(f.LevelButton(3).GetComponent<Button>()!.Interactable);
        Assert.Same(MenuFixture.Lock, f.LevelButton(3).GetComponent<Image>()!.Sprite);
    }

    // stored toggle (null = absent, which reads as 0) → volume and sprite at start, after one press,
    // after a second press; then the toggle found on disk.
    [Theory]
    [InlineData(1, 1f, 0f, 1f, 1)]
    [InlineData(0, 0f, 1f, 0f, 0)]
    [InlineData(2, 0f, 0f, 0f, 2)]
    [InlineData(null, 0f, 1f, 0f, 0)]
    public void The_sound_button_follows_the_stored_toggle(int? stored, float atStart, float afterOne, float afterTwo, int onDisk)
    {
        // The toggle goes into the store before the menu loads, so the first check sees what the
        // menu made of it at start.
        using var f = new MenuFixture(soundToggle: stored);
        AssertSound(f, atStart);

        f.Menu.OnClickAudioToggle();
        AssertSound(f, afterOne);
        f.Menu.OnClickAudioToggle();
        AssertSound(f, afterTwo);

        // Every press saved the store, also when the value could not flip.
        var reopened = new KeyValueStore(f.Folder, new GameLog(console: false));
        // A second store opened on the same folder reads what reached the disk, not the running
        // engine's values. In the null row the key exists only because a press wrote it.
        Assert.True(reopened.HasKey(PPs.PPAUDIO_TOGGLE));
        Assert.Equal(onDisk, reopened.GetInt(PPs.PPAUDIO_TOGGLE));
    }

    private static void AssertSound(MenuFixture f, float volume)
    {
        Assert.Equal(volume, f.Engine.Listener.Volume);
        Assert.Same(volume == 1f ? MenuFixture.SoundOn : MenuFixture.SoundOff, f.SoundImage.Sprite);
        // The stored value is compared only when it is 0 or 1: an absent key has nothing to
        // compare, and a stored 2 goes with volume 0.
        if (f.Engine.Store.HasKey(PPs.PPAUDIO_TOGGLE) && f.Engine.Store.GetInt(PPs.PPAUDIO_TOGGLE) is 0 or 1)
            Assert.Equal((int)volume, f.Engine.Store.GetInt(PPs.PPAUDIO_TOGGLE));
    }

    [Fact]
    public void Choosing_a_level_stores_it_before_the_load_and_shows_the_loading_panel()
    {
        using var f = new MenuFixture();
        GameLoader.MaxLevel = TestGames.LastLevel;
        f.Menu.OnClickLevels();
        f.Frames(1);

        f.LevelPanel.GetComponent<UILevels>()!.OnClickLevelSelection(4);

        Assert.Equal(4, GameLoader.CurretnLevel);
        // Already on disk, while the menu is still the running scene.
        Assert.Equal(GameScenes.MainMenu, f.Engine.Scenes.ActiveSceneName);
        // These checks come before the next frame because that frame completes the scene change.
        Assert.Equal(4, new KeyValueStore(f.Folder, new GameLog(console: false)).GetInt(PPs.PPCURR_LEVEL));
        var loader = f.Panel("CanvLoader");
        Assert.True(loader.ActiveInHierarchy);
        Assert.NotNull(loader.GetComponent<UILoadingPanel>()!.Operation);

        f.Frames(1);
        Assert.Equal(GameScenes.GamePlay, f.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("play", "CanvLevels")]
    [InlineData("levels", "CanvLevels")]
    [InlineData("info", "CanvInstruction")]
    [InlineData("achievements", "CanvMissionAchivements")]
    [InlineData("settings", "CanvSetting")]
    public void Each_panel_button_shows_its_panel_and_hides_the_main_panel(string button, string holder)
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        // The default arm serves "settings", so a misspelt button name in a new row would also
        // open the settings.
        Action click = button switch
        {
            "play" => m.OnClickPlay,
            "levels" => m.OnClickLevels,
            "info" => m.OnClickInfo,
            "achievements" => m.OnClickAchivements,
            _ => m.OnClickSettingButton,
        };
        click();
        Assert.True(f.Panel(holder).ActiveSelf);
        Assert.False(f.MainPanel.ActiveSelf);
    }

    [Fact]
    public void Rate_logs_the_package_and_opens_the_store_page_and_a_failure_is_only_logged()
    {
        using var f = new MenuFixture();
        // The opener throws, so the test passes only if OnClickRateUs catches the exception; the
        // address must still be recorded in OpenedUrls.
        f.Engine.App.UrlOpener = _ => throw new InvalidOperationException("no handler for market:");

        f.Menu.OnClickRateUs();

        string id = f.Engine.App.Identifier;
        Assert.True(f.Engine.Log.Contains("package::" + id));
        Assert.Equal(["market://details?id=" + id], f.Engine.App.OpenedUrls);
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("market://details?id=" + id));
    }

    [Fact]
    public void Exit_quits()
    {
        using var f = new MenuFixture();
        f.Menu.OnClickExit();
        Assert.True(f.Engine.QuitRequested);
    }
}
