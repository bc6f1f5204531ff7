/*
 * Runs the registered main menu and battlefield scenes in a headless engine and operates them as a
 * player would. The constructor resets shared state, registers the scenes and loads the main menu,
 * so each test of MenuSceneTests begins there with its own engine and data folder. At resolves a
 * path to an object and Click invokes its button directly, while the later tests tap the point
 * given by CentreOf through a HeadlessRunner. Scene loads take effect on a following frame, so
 * Frames stands between such an action and its check. MissionsBoardTests builds its own engine and
 * compares the mission rows with what AchievementsBoard supplies.
 */
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>The menus and the radar wired into the real scenes, driven through their buttons.</summary>
[Collection("game")]
public class MenuSceneTests : IDisposable
{
    private readonly string _folder = TestGames.NewDataFolder("menuscene");
    private readonly Engine _engine;

    public MenuSceneTests()
    {
        // Static state outlives a test, so it is reset before the engine and the menu exist and
        // can read anything an earlier test left behind.
        SharedState.ResetAll();
        Directory.CreateDirectory(_folder);
        _engine = TestGames.NewEngine(_folder);
        GameScenes.Register(_engine);
        _engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        Frames(2);
    }

    public void Dispose()
    {
        // The log is closed first so that a file it may hold open cannot block the delete. An
        // IOException from the delete is swallowed: a folder left behind does not fail the test.
        _engine.Log.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Frames(int n)
    {
        // Each frame advances 0.02 s, so 50 frames make one second and the tests' 110 frames make
        // 2.2 s.
        for (int i = 0; i < n; i++) _engine.Frame(0.02f);
    }

    private GameObject At(string path)
    {
        // Only the first slash splits the path. "CanvLevels/LevelPanel/btnb" looks up the root
        // "CanvLevels", inactive objects included, and then finds "LevelPanel/btnb" below it. A
        // path without a slash returns the root itself, and a wrong name ends in a null reference
        // rather than an assertion message.
        int slash = path.IndexOf('/');
        var root = _engine.FindIncludingInactive(slash < 0 ? path : path[..slash])!;
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])!.GameObject;
    }

    private void Click(string path)
    {
        var button = At(path).GetComponent<Button>()!;
        // Invoking an event without listeners would do nothing and let the mistake surface later,
        // so the binding is checked first. The invoke bypasses the pointer, so it says nothing
        // about whether the button can be reached on screen.
        Assert.True(button.OnClick.ListenerCount > 0, $"{path} is bound to nothing");
        button.OnClick.Invoke();
    }

    private void AssertNoErrors() =>
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Level == LogLevel.Error);

    [Fact]
    public void A_first_launch_stores_only_the_games_five_entries_and_keeps_the_settings_in_their_own_file()
    {
        // The boot runs before the main panel reads the toggle: sound on, and the button says so.
        Assert.Equal(1f, _engine.Listener.Volume);
        Assert.Same(GameAssets.SoundOn, At("MainMneuCanv/MainPanel/btnSound").GetComponent<Image>()!.Sprite);

        Click("MainMneuCanv/MainPanel/btnSetting");
        Frames(1);
        var rows = "CanvSetting/SettingPanel/SettingsRows/";
        At(rows + "sliderMusic").GetComponent<Slider>()!.Value = 0.4f;
        At(rows + "toggleFps").GetComponent<Toggle>()!.IsOn = true;
        // The gain is read with no frame in between, so the slider has to apply its value to the
        // listener at once.
        Assert.Equal(0.4f, _engine.Listener.MusicGain);
        Click("CanvSetting/SettingPanel/btnBack");
        Frames(1);

        // The settings are loaded afresh from the folder, which shows that they reached the disk
        // and not just the engine's live settings.
        var saved = DesktopSettings.Load(_folder, new GameLog(console: false));
        Assert.Equal(0.4f, saved.MusicVolume);
        Assert.True(saved.ShowFps);

        string[] expected = [PPs.PPAUDIO_TOGGLE, PPs.PPCURR_LEVEL, PPs.PPMAX_LEVEL, PPs.PPINPUT_TOGGLE, PPs.PPSHSCORECMN];
        var onDisk = new KeyValueStore(_folder, new GameLog(console: false));
        // The comparison is ordered, so the expected names are sorted ordinally to match the
        // store's key order. One extra key, such as a desktop setting written to the wrong store,
        // fails it.
        Assert.Equal(expected.Order(StringComparer.Ordinal), onDisk.Entries.Keys);
        Assert.True(File.Exists(Path.Combine(_folder, DesktopSettings.FileName)));
        AssertNoErrors();
    }

    [Fact]
    public void Every_main_panel_button_shows_its_panel_and_every_back_button_returns()
    {
        (string button, string panel)[] routes =
        [
            ("btnPlay", "CanvLevels/LevelPanel"),
            ("btnLevels", "CanvLevels/LevelPanel"),
            ("btnInfo", "CanvInstruction/InstructionPanel"),
            ("btnAchivements", "CanvMissionAchivements/AchievementsPanel"),
            ("btnSetting", "CanvSetting/SettingPanel"),
        ];
        // Each pass must end on the main panel again, because the next route clicks a button
        // there. Play and Levels lead to the same panel.
        foreach (var (button, panel) in routes)
        {
            Click("MainMneuCanv/MainPanel/" + button);
            Frames(1);
            Assert.True(At(panel).ActiveSelf, panel);
            Assert.False(At("MainMneuCanv/MainPanel").ActiveSelf);
            Click(panel + "/btnBack");
            Frames(1);
            Assert.False(At(panel).ActiveSelf, panel);
            Assert.True(At("MainMneuCanv/MainPanel").ActiveSelf);
        }

        // The key is down for exactly one frame and then released, so the frames that follow see
        // no second press.
        _engine.Input.SetKey(Key.Escape, true);
        Frames(1);
        _engine.Input.SetKey(Key.Escape, false);
        Assert.True(At("CanvMoreApps/MoreAppsPanel").ActiveSelf);
        Click("CanvMoreApps/MoreAppsPanel/btnClose");
        Assert.False(At("CanvMoreApps/MoreAppsPanel").ActiveSelf);
        Assert.True(At("MainMneuCanv/MainPanel").ActiveSelf);

        // Sound is on after a first launch, so a single click has to bring the volume from 1 to 0.
        Click("MainMneuCanv/MainPanel/btnSound");
        Assert.Equal(0f, _engine.Listener.Volume);
        AssertNoErrors();
    }

    [Fact]
    public void A_level_chosen_in_the_menu_starts_the_battlefield_with_the_radar_tracking_its_enemies_and_the_pause_round_trip_works()
    {
        Click("MainMneuCanv/MainPanel/btnPlay");
        Frames(1);
        // The second child of the grid is level 2, which stays locked until progress has been
        // made.
        Assert.False(At("CanvLevels/LevelPanel/btnb").Transform.GetChild(1).GameObject.GetComponent<Button>()!.Interactable);
        Click("CanvLevels/LevelPanel/btnb/btnLevel1");
        // The loader panel must be up as soon as the click returns; the scene itself changes on
        // the next frame.
        Assert.True(At("CanvLoader/LoaderPanel").ActiveInHierarchy);
        Frames(1);
        Assert.Equal(GameScenes.GamePlay, _engine.Scenes.ActiveSceneName);

        var radar = At("Player/Radar").GetComponent<Gunsight.Game.Radar>()!;
        Assert.Equal(WorldLayout.Groups.Length, radar.trackedObjects.Length);
        Frames(110); // past the two-second wait
        int levelEnemies = 0;
        // The radar has a slot for each group in the world layout, also for those the level does
        // not use. A body therefore counts as an enemy of this level only if its parent group is
        // switched on.
        foreach (var body in radar.trackedObjects)
            if (body!.Transform.Parent!.GameObject.ActiveSelf) levelEnemies++;
        Assert.Equal(LevelDesign.Groups(1).Length, levelEnemies); // the level setup leaves only its own groups on
        Assert.Equal(levelEnemies, radar.RadarBlips.Count);

        _engine.Input.SetKey(Key.Escape, true);
        Frames(1);
        _engine.Input.SetKey(Key.Escape, false);
        Assert.Equal(0f, _engine.Time.TimeScale);
        Click("PlayPauseExit/PausePanel/btnResume");
        Assert.Equal(1f, _engine.Time.TimeScale);

        _engine.Input.SetKey(Key.Escape, true);
        Frames(1);
        _engine.Input.SetKey(Key.Escape, false);
        Click("PlayPauseExit/PausePanel/btnExit");
        Frames(2);
        Assert.Equal(GameScenes.MainMenu, _engine.Scenes.ActiveSceneName);
        // Loading the main menu again brings another pause object with it, while the first one
        // lives on across scenes. Counting over all objects shows that the newcomer has gone.
        int pauseObjects = 0;
        foreach (var go in _engine.AllObjects())
            if (go.GetComponent<PlayPauseExit>() != null) pauseObjects++;
        Assert.Equal(1, pauseObjects);
        AssertNoErrors();
    }

    [Fact]
    public void The_colour_blind_setting_gives_every_blip_the_diamond_marker()
    {
        // The setting is changed before the battlefield loads, so it is already on when the radar
        // makes its blips.
        DesktopSettings.For(_engine).ColourBlindRadar = true;
        _engine.Scenes.LoadScene(GameScenes.GamePlay);
        Frames(110);

        var radar = At("Player/Radar").GetComponent<Gunsight.Game.Radar>()!;
        Assert.NotEmpty(radar.RadarBlips);
        foreach (var blip in radar.BorderBlips)
        {
            var mesh = blip.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Equal("radarBlipColourBlind", mesh.Name);
            Assert.Equal(-40f, mesh.Bounds.Min.Y, 1); // still under the overhead view, as the ordinary blip
        }
        AssertNoErrors();
    }

    [Fact]
    public void The_frame_counter_follows_its_setting_and_keeps_counting_while_paused()
    {
        var text = At("PlayPauseExit/txtFps");
        Frames(30);
        Assert.False(text.ActiveSelf);

        DesktopSettings.For(_engine).ShowFps = true;
        _engine.Time.TimeScale = 0f;
        // Sixty frames are 1.2 s of real time, while game time stands still at scale 0. A counter
        // fed by scaled time would not advance; real time gives 1 / 0.02 = 50.
        Frames(60);
        Assert.True(text.ActiveSelf);
        Assert.Equal("50 FPS", text.GetComponent<Text>()!.Content); // 0.02 s real frames

        DesktopSettings.For(_engine).ShowFps = false;
        Frames(1);
        Assert.False(text.ActiveSelf);
    }

    [Fact]
    public void The_pause_panel_answers_real_clicks_over_the_battlefield_while_time_stands_still()
    {
        _engine.Scenes.LoadScene(GameScenes.GamePlay);
        Frames(5);
        // The runner wraps the engine that is already running, so its frames and those of Frames
        // advance the same game.
        var runner = new HeadlessRunner(_engine, 0.02f);
        _engine.Input.SetKey(Key.Escape, true);
        runner.Frame();
        _engine.Input.SetKey(Key.Escape, false);
        Frames(2);
        Assert.Equal(0f, _engine.Time.TimeScale);

        // The tap goes to whatever lies at that point of the screen, so a panel covering the
        // button would fail the test. The click has been handled by the time Tap returns.
        runner.Pointer.Tap(CentreOf("PlayPauseExit/PausePanel/btnResume"));
        Assert.Equal(1f, _engine.Time.TimeScale);
        Assert.False(At("PlayPauseExit/PausePanel").ActiveSelf);

        _engine.Input.SetKey(Key.Escape, true);
        runner.Frame();
        _engine.Input.SetKey(Key.Escape, false);
        Frames(2);
        runner.Pointer.Tap(CentreOf("PlayPauseExit/PausePanel/btnExit"));
        Frames(2);
        Assert.Equal(GameScenes.MainMenu, _engine.Scenes.ActiveSceneName);
        // Leaving from the pause panel must also restore the time scale, or the menu would start
        // with time stopped.
        Assert.Equal(1f, _engine.Time.TimeScale);
    }

    [Fact]
    public void The_menu_is_played_by_clicks_from_the_main_panel_to_the_first_level()
    {
        var runner = new HeadlessRunner(_engine, 0.02f);
        runner.Pointer.Tap(CentreOf("MainMneuCanv/MainPanel/btnPlay"));
        Frames(1);
        Assert.True(At("CanvLevels/LevelPanel").ActiveSelf);

        runner.Pointer.Tap(CentreOf("CanvLevels/LevelPanel/btnb/btnLevel2")); // locked: nothing happens
        Frames(1);
        Assert.Equal(GameScenes.MainMenu, _engine.Scenes.ActiveSceneName);

        runner.Pointer.Tap(CentreOf("CanvLevels/LevelPanel/btnb/btnLevel1"));
        Frames(1);
        Assert.Equal(GameScenes.GamePlay, _engine.Scenes.ActiveSceneName);
        // Level numbers count from 1, so the first button stores 1 and not an index of 0.
        Assert.Equal(1, GameLoader.CurretnLevel);
    }

    /// <summary>The centre of an element, in screen pixels from the bottom-left corner.</summary>
    private System.Numerics.Vector2 CentreOf(string path)
    {
        // ScreenRect measures Y from the top, the pointer from the bottom, so the centre is
        // flipped. On a 720 pixel high screen a rect with Y 100 and height 60 has its centre at
        // 720 - 130 = 590.
        var r = At(path).GetComponent<RectTransform>()!.ScreenRect;
        return new System.Numerics.Vector2(r.X + r.Width / 2f, _engine.Input.ScreenHeight - (r.Y + r.Height / 2f));
    }
}

/// <summary>The Missions panel of the real main menu.</summary>
[Collection("game")]
public class MissionsBoardTests
{
    [Fact]
    public void The_missions_board_lines_its_columns_up_from_row_to_row()
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        engine.Input.SetScreenSize(1280, 720);
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        engine.Frame(0.02f);
        // The panel is the holder's first child. It is switched on directly instead of through the
        // menu, and the next frame gives it time to lay itself out before it is measured.
        var panel = engine.FindIncludingInactive("CanvMissionAchivements")!.Transform.GetChild(0).GameObject;
        panel.SetActive(true);
        engine.Frame(0.02f);

        var rows = panel.Transform.Find("Rows")!;
        var starts = new float[AchievementsBoard.Columns.Length];
        for (int level = 1; level <= PPs.TOTAL_LEVEL; level++)
        {
            var row = rows.Find($"txtLevelRow{level}")!;
            var cells = AchievementsBoard.RowCells(level);
            // The lowest float lets the first cell of a row pass; after that each cell must begin
            // at or beyond the end of the one before.
            float lastEnd = float.MinValue;
            for (int c = 0; c < AchievementsBoard.Columns.Length; c++)
            {
                var cell = row.Find(AchievementsBoard.Columns[c].Name)!.GameObject;
                var rect = cell.GetComponent<RectTransform>()!.WorldRect;
                // Row 1 sets the reference positions, and later rows are compared with them to two
                // decimals.
                if (level == 1) starts[c] = rect.XMin;
                Assert.Equal(starts[c], rect.XMin, 2);                   // the same column starts at the same place in every row
                Assert.True(rect.XMin >= lastEnd, $"level {level}: {cell.Name} overlaps the cell before it");
                lastEnd = rect.XMax;
                Assert.Equal(cells[c], cell.GetComponent<Text>()!.Content);
            }
        }
        // With the progress reset only the start of the game is open, so level 1 and level 9 show
        // the two different states.
        Assert.Equal("LOCKED", rows.Find("txtLevelRow9/cellState")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("UNLOCKED", rows.Find("txtLevelRow1/cellState")!.GameObject.GetComponent<Text>()!.Content);
        engine.Log.Dispose();
    }
}
