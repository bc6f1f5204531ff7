/*
 * Drives the main menu's effects, and the video offer's slide in a mission, through GameHarness,
 * which loads the game's own scenes. Most tests tap a menu button, find the opened panel by its
 * path, and step frames while reading its components. They look at the effect at its start, often
 * part-way, and at its end, where the element must have its resting colour, place or size. Waits
 * for an effect to finish are bounded by a number of frames, so one that never ends fails the test
 * rather than hanging it.
 */
using System.Numerics;
using Glint;
using Gunsight.Game.Tests.EndToEnd;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.UiFxScenes;

/// <summary>The effects of the main menu (and the video offer's slide), driven by the pointer through the real scenes.</summary>
[Collection("game")]
public class MenuEffectsTests
{
    /// <summary>
    /// The centre of the world rectangle goes to the pointer unchanged, so this relies on canvas
    /// world units matching screen pixels.
    /// </summary>
    private static Vector2 CentreOf(GameObject element) => element.GetComponent<RectTransform>()!.WorldRect.Center;

    /// <summary>Loses a mission at once and leaves its frozen result panel for the main menu.</summary>
    private static void BackFromAFrozenResultPanel(GameHarness game)
    {
        game.StartLevel(1);
        game.Runner.RunFrames(5);
        // Leaves 0.05 s on the mission clock, so the mission is lost by time almost at once and
        // the result panel comes up without any play.
        game.Path("Player/TankBody/PlayerTank").GetComponent<GameOver>()!.tmr = 0.05f;
        Assert.True(game.PlayUntilFrozen(autoplay: false, maxSeconds: 6));
        // The button is tapped while the game is still frozen, so leaving for the menu has to work
        // with time stopped.
        game.Tap(game.Path("CanvasGameOver/ResultPanel/btnmainmenu"));
        game.Runner.RunFrames(2);
        Assert.Equal(GameScenes.MainMenu, game.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The same checks run on a fresh menu and on one reached from a frozen result panel, so a
    /// state left behind by the freeze that stops the flash would show in the second case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_level_flashes_when_pressed_and_stays_drawn_and_an_unlocked_one_does_not(bool afterAFrozenMission)
    {
        using var game = new GameHarness(seed: 4);
        if (afterAFrozenMission) BackFromAFrozenResultPanel(game);
        game.Tap(game.Path("MainMneuCanv/MainPanel/btnLevels"));
        game.Runner.RunFrames(2);
        var locked = game.Path("CanvLevels/LevelPanel/btnb/btnLevel3");
        var open = game.Path("CanvLevels/LevelPanel/btnb/btnLevel1");
        Assert.False(locked.GetComponent<Button>()!.Interactable);
        var image = locked.GetComponent<Image>()!;
        // Taken before the press, as the colour that counts as not flashing and that must come
        // back at the end.
        var normal = image.Color;

        game.Runner.Pointer.Press(CentreOf(locked));
        game.Runner.Pointer.Release();
        // flashFrames counts the frames in another colour than normal. changes counts each switch
        // of colour, going on and going off alike, so one full flash adds two and the four asked
        // for below are two flashes.
        int flashFrames = 0, changes = 0;
        var last = image.Color;
        for (int i = 0; i < 50; i++) // 0.83 s, inside the flashing time
        {
            game.Runner.Frame();
            // The button and its number are drawn at every frame: they never vanish under the pointer.
            Assert.True(image.Enabled);
            Assert.True(locked.Transform.Find("Text")!.GameObject.ActiveSelf);
            if (image.Color != normal) flashFrames++;
            if (image.Color != last) changes++;
            last = image.Color;
        }
        Assert.InRange(flashFrames, 10, 40); // lit about half the time...
        Assert.True(changes >= 4);           // ...in several flashes
        // Another second at 60 frames a second takes the run to about 1.83 s, by which time the
        // flash has to be over. The scene check after it shows that the locked level was not
        // loaded.
        game.Runner.RunFrames(60);
        Assert.Equal(normal, image.Color);
        Assert.Equal(GameScenes.MainMenu, game.Engine.Scenes.ActiveSceneName);

        // A held press on an open level does not flash it nor wait: the release chooses the level.
        var openImage = open.GetComponent<Image>()!;
        var openColour = openImage.Color;
        game.Runner.Pointer.Press(CentreOf(open));
        game.Runner.Pointer.Hold(20);
        Assert.False(open.GetComponent<BlinkWhenLockedPressed>()!.Flashing);
        Assert.Equal(openColour, openImage.Color);
        game.Runner.Pointer.Release();
        game.Runner.RunFrames(2);
        Assert.Equal(GameScenes.GamePlay, game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_loading_bar_lights_its_pieces_as_the_load_comes_on()
    {
        using var game = new GameHarness(seed: 4);
        game.Tap(game.Path("MainMneuCanv/MainPanel/btnPlay"));
        game.Runner.Frame();
        game.Tap(game.Path("CanvLevels/LevelPanel/btnb/btnLevel1"));
        var loader = game.Path("CanvLoader/LoaderPanel");
        Assert.True(loader.ActiveInHierarchy);
        var load = loader.GetComponent<UILoadingPanel>()!.Operation!;
        load.AllowSceneActivation = false; // hold the load short of switching, as a slow build would

        var bar = game.Path("CanvLoader/LoaderPanel/barLoading").GetComponent<CustomProgressBar>()!;
        // The slider held by the loading panel sits on the same object as the CustomProgressBar,
        // so the pieces counted here belong to the bar the panel uses, while sliderLoading stays
        // hidden.
        Assert.Same(bar.GetComponent<Slider>(), loader.GetComponent<UILoadingPanel>()!.progressBar);
        Assert.False(game.Path("CanvLoader/LoaderPanel/sliderLoading").ActiveSelf);
        Assert.Equal(0, Lit(bar));
        game.Runner.RunFrames(2);
        Assert.Equal(0.9f, load.Progress);
        // Progress waits at 0.9 until activation is allowed. Multiplying before the integer
        // division rounds down to whole pieces: 12 pieces would give 108 / 10 = 10.
        Assert.Equal(MainMenuWiring.LoadingBarPieces * 9 / 10, Lit(bar));

        load.AllowSceneActivation = true;
        game.Runner.RunFrames(2);
        Assert.True(load.IsDone);
        Assert.Equal(GameScenes.GamePlay, game.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Counts the pieces under the bar's first child whose colour is exactly the active one. Each
    /// child there needs an Image, or the lookup throws.
    /// </summary>
    private static int Lit(CustomProgressBar bar)
    {
        var grid = bar.Transform.GetChild(0);
        int lit = 0;
        for (int i = 0; i < grid.ChildCount; i++)
            if (grid.GetChild(i).GameObject.GetComponent<Image>()!.Color == bar.acitveColor) lit++;
        return lit;
    }

    [Fact]
    public void A_settings_switch_flips_with_its_toggle_and_shows_the_stored_state_from_the_first_opening()
    {
        using var game = new GameHarness(seed: 4);
        // Both values are stored before the settings panel is opened, one on and one off, so a
        // switch that only shows its default would fail on one of them.
        DesktopSettings.For(game.Engine).VSync = true;
        DesktopSettings.For(game.Engine).ShowFps = false;
        game.Tap(game.Path("MainMneuCanv/MainPanel/btnSetting"));
        game.Runner.Frame();
        const string rows = "CanvSetting/SettingPanel/SettingsRows/";
        var vsync = game.Path(rows + "toggleVsync");
        var fps = game.Path(rows + "toggleFps");
        Assert.Equal((true, true), Shows(vsync)); // set on before the switch first woke

        Assert.Equal((false, false), Shows(fps));
        // One tap has to change three things together: the toggle, the child that is shown and the
        // stored setting. The second tap takes all three back.
        game.Tap(fps);
        Assert.Equal((true, true), Shows(fps));
        Assert.True(DesktopSettings.For(game.Engine).ShowFps);
        game.Tap(fps);
        Assert.Equal((false, false), Shows(fps));
        Assert.False(DesktopSettings.For(game.Engine).ShowFps);
    }

    /// <summary>The toggle's state, and whether the switch shows its "On" (and not its "Off") child.</summary>
    private static (bool IsOn, bool ShowsOn) Shows(GameObject sw)
    {
        var custom = sw.GetComponent<CustomToggle>()!;
        // Exactly one of the two children may be active; with that settled, the state of onState
        // alone tells which side is shown.
        Assert.NotEqual(custom.onState!.ActiveSelf, custom.offState!.ActiveSelf);
        return (sw.GetComponent<Toggle>()!.IsOn, custom.onState.ActiveSelf);
    }

    [Fact]
    public void The_how_to_play_panel_slides_in_to_its_place()
    {
        using var game = new GameHarness(seed: 4);
        game.Tap(game.Path("MainMneuCanv/MainPanel/btnInfo"));
        var panel = game.Path("CanvInstruction/InstructionPanel").GetComponent<RectTransform>()!;
        var move = panel.GetComponent<MovingItem>()!;
        Assert.True(move.isRunning);
        float startY = panel.AnchoredPosition.Y;
        Assert.True(startY < -300, $"starts at {startY}, not below its place");
        game.Runner.Frame();
        // One frame must move the panel up by at least 1 unit and still leave it at least 2 below
        // its place at 0, so it neither stands still nor jumps.
        Assert.InRange(panel.AnchoredPosition.Y, startY + 1, -2);
        Assert.True(game.Runner.RunUntil(() => !move.isRunning, 90));
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
    }

    [Fact]
    public void The_video_offer_slides_up_and_has_arrived_before_it_pauses_the_game()
    {
        using var game = new GameHarness(seed: 4);
        game.StartLevel(1);
        game.Runner.RunFrames(5);
        var offer = game.Path("CanvasReward/RewardPanel");
        game.Path("CanvasInput/ControlsPanel").GetComponent<ShellsOffer>()!.OnClickOpenOffer();
        Assert.True(offer.ActiveSelf);
        var rect = offer.GetComponent<RectTransform>()!;
        Assert.NotEqual(Vector2.Zero, rect.AnchoredPosition);
        // Stops as soon as the time scale is seen at 0, so the two checks below read the panel at
        // the moment of the pause and not some frames later.
        Assert.True(game.Runner.RunUntil(() => game.Engine.Time.TimeScale == 0f, 120));
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.False(offer.GetComponent<MovingItem>()!.isRunning);
    }

    [Theory]
    [InlineData("btnLevels", "CanvLevels/LevelPanel/Frame", 760, 660)]
    [InlineData("btnAchivements", "CanvMissionAchivements/AchievementsPanel/Frame", 1000, 620)]
    public void A_panel_frame_grows_to_its_size_about_its_centre(string button, string framePath, int width, int height)
    {
        using var game = new GameHarness(seed: 4);
        game.Tap(game.Path("MainMneuCanv/MainPanel/" + button));
        var frame = game.Path(framePath).GetComponent<RectTransform>()!;
        // The centre comes from the parent and not from the frame, so the frame must end in the
        // middle of its parent, however it was placed while small.
        var centre = frame.ParentRect!.WorldRect.Center;
        Assert.True(frame.Rect.Width < width && frame.Rect.Height < height, $"starts at {frame.Rect.Size}");
        var resize = frame.GetComponent<DynamicResize>()!;
        Assert.True(game.Runner.RunUntil(() => !resize.IsResizing, 60));
        Assert.Equal(new Vector2(width, height), frame.Rect.Size);
        Assert.Equal(centre.X, frame.WorldRect.Center.X, 2);
        Assert.Equal(centre.Y, frame.WorldRect.Center.Y, 2);
        // An error logged while the panel opened fails the test even when the final size is right.
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
