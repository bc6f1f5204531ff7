/*
 * Exercises the menu scenes that GameScenes registers, rather than a reduced fixture, looking
 * objects up by their scene path. xUnit creates a new instance for each test case, so each starts
 * with reset shared state, its own data folder and a freshly loaded main menu, and Dispose removes
 * the folder. Tests act by invoking button events or by writing keys and pointers into the
 * engine's input, then step frames so components can respond before the checks.
 */
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>The desktop's menu habits in the real main menu: the back key per panel, RATE, a locked level.</summary>
[Collection("game")]
public sealed class MenuHabitTests : IDisposable
{
    private readonly string _folder = TestGames.NewDataFolder("habits");
    private readonly Engine _engine;

    public MenuHabitTests()
    {
        SharedState.ResetAll();
        Directory.CreateDirectory(_folder);
        _engine = TestGames.NewEngine(_folder);
        _engine.Input.SetScreenSize(1280, 720);
        // This opener only reports success, so RATE can be pressed without leaving the test
        // process.
        _engine.App.UrlOpener = _ => true;
        GameScenes.Register(_engine);
        _engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        Frames(2);
    }

    public void Dispose()
    {
        _engine.Log.Dispose();
        // An IOException while deleting is swallowed, so a leftover folder doesn't fail a test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.Frame(0.02f);
    }

    private GameObject At(string path) => SceneLookup.Path(_engine, path);

    /// <summary>
    /// Raises the click event directly, without pointer position or hit testing; a path without a
    /// Button throws here.
    /// </summary>
    private void Click(string path) => At(path).GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// The key is down for one frame and up for another, so the release is seen and a late second
    /// reaction has a frame to show itself.
    /// </summary>
    private void PressBack()
    {
        _engine.Input.SetKey(Key.Escape, true);
        Frames(1);
        _engine.Input.SetKey(Key.Escape, false);
        Frames(1);
    }

    private const string Main = "MainMneuCanv/MainPanel";
    private const string MoreApps = "CanvMoreApps/MoreAppsPanel";

    [Theory]
    [InlineData("btnLevels", "CanvLevels/LevelPanel")]
    [InlineData("btnPlay", "CanvLevels/LevelPanel")]
    [InlineData("btnAchivements", "CanvMissionAchivements/AchievementsPanel")]
    [InlineData("btnInfo", "CanvInstruction/InstructionPanel")]
    [InlineData("btnSetting", "CanvSetting/SettingPanel")]
    public void The_back_key_closes_the_panel_shown_instead_of_the_main_panel_and_opens_nothing_else(string button, string panel)
    {
        Click($"{Main}/{button}");
        Frames(1);
        Assert.True(At(panel).ActiveSelf);
        Assert.False(At(Main).ActiveSelf);

        PressBack();
        Assert.False(At(panel).ActiveSelf);
        Assert.True(At(Main).ActiveSelf);
        // The same press did not also count as one on the main panel.
        Assert.False(At(MoreApps).ActiveSelf);
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Text == "-->More Apps.. I Quite");
    }

    [Fact]
    public void While_the_battlefield_loads_the_back_key_leaves_level_select_as_it_is()
    {
        Click($"{Main}/btnLevels");
        Frames(1);
        // The loading panel is switched on by hand, which gives the loading state without starting
        // a scene change. CloseShownPanel must then return false and leave both panels alone.
        At("CanvLoader/LoaderPanel").SetActive(true);
        Assert.False(At("MainMneuCanv").GetComponent<MenuBackKey>()!.CloseShownPanel());
        Assert.True(At("CanvLevels/LevelPanel").ActiveSelf);
        Assert.False(At(Main).ActiveSelf);
    }

    [Fact]
    public void On_the_main_panel_the_back_key_keeps_the_more_apps_rule_over_an_opaque_panel_with_a_close_button()
    {
        PressBack();
        Assert.True(At(MoreApps).ActiveSelf);
        Assert.True(At(Main).ActiveSelf);
        Assert.Contains(_engine.Log.Lines, l => l.Text == "-->More Apps.. I Quite");
        Assert.Equal(1f, At(MoreApps).GetComponent<Image>()!.Color.A);

        Click($"{MoreApps}/btnClose");
        Frames(1);
        Assert.False(At(MoreApps).ActiveSelf);
        Assert.True(At(Main).ActiveSelf);
    }

    [Fact]
    public void Rate_opens_the_store_address_and_says_on_screen_that_there_is_no_store_here()
    {
        Click($"{Main}/btnRate");
        Frames(1);
        // Assert.Single also fails if the press opened the address twice.
        Assert.Equal("market://details?id=" + _engine.App.Identifier, Assert.Single(_engine.App.OpenedUrls));
        var toast = MenuToast.On(_engine, "CanvToast")!;
        Assert.Equal(MainMenuWiring.RateNote, toast.Showing);
        Assert.True(At("CanvToast/imgToast").ActiveSelf);
        // Converts the toast's duration to 0.02-second frames: 2 seconds, for example, would give
        // 100 + 5. The extra five cover the truncating cast and float rounding.
        Frames((int)(MenuToast.DefaultSeconds / 0.02f) + 5);
        Assert.Null(toast.Showing);
        Assert.False(At("CanvToast/imgToast").ActiveSelf);
    }

    [Fact]
    public void A_press_on_a_locked_level_shows_and_sounds_the_refusal_and_starts_nothing()
    {
        Click($"{Main}/btnLevels");
        Frames(2);
        var panel = At("CanvLevels/LevelPanel");
        var notice = panel.GetComponent<LockedLevelNotice>()!;
        var level3 = At("CanvLevels/LevelPanel/btnb/btnLevel3").GetComponent<RectTransform>()!.WorldRect;
        var level1 = At("CanvLevels/LevelPanel/btnb/btnLevel1").GetComponent<RectTransform>()!.WorldRect;

        // The point lies 5 units inside level 1's corner; 0 is the answer for a spot with no
        // locked level.
        Assert.Equal(0, notice.LockedLevelAt(new System.Numerics.Vector2(level1.XMin + 5, level1.YMin + 5)));   // open
        var at = new System.Numerics.Vector2((level3.XMin + level3.XMax) * 0.5f, (level3.YMin + level3.YMax) * 0.5f);
        // The press goes through pointer input at the button's centre, not through Click, because
        // the notice finds the refused level by position.
        _engine.Input.SetPointer(0, true, at);
        Frames(1);
        _engine.Input.SetPointer(0, false, at);
        Frames(1);
        Assert.Equal(3, notice.LastRefused);
        Assert.Equal(LockedLevelNotice.Message(3), MenuToast.On(_engine, "CanvToast")!.Showing);
        Assert.True(panel.GetComponent<AudioSource>()!.OneShotCount >= 1);
        // Choosing a level would have stored its number here, so 1 shows that level 3 was not
        // selected.
        Assert.Equal(1, GameLoader.CurretnLevel);
        Assert.True(panel.ActiveSelf);
    }
}
