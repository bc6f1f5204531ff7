/*
 * Checks how DesktopSettings is loaded, corrected, saved and applied. Most tests write a JSON file
 * into a folder of their own, call Load and compare the properties; no engine is needed for that.
 * _log collects what Load reports, so an empty list means the file was accepted quietly and a line
 * means it was rejected. The last two tests use DesktopSettings.For, which gives the instance
 * belonging to an engine, to follow a change to the listener's gains and from the panel's controls
 * to the file.
 */
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

[Collection("game")]
public class SettingsTests : IDisposable
{
    private readonly string _folder = TestGames.NewDataFolder("settings");
    private readonly GameLog _log = new(console: false);

    /// <summary>
    /// File.WriteAllText does not create folders, so the folder must exist before a test puts its
    /// settings file there.
    /// </summary>
    public SettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string SettingsFile => Path.Combine(_folder, DesktopSettings.FileName);

    [Fact]
    public void Settings_are_saved_and_read_back_by_a_fresh_instance()
    {
        // No file exists yet, so these are the defaults. A missing file is no error: the check for
        // an empty log at the end covers this load too.
        var fresh = DesktopSettings.Load(_folder, _log);
        Assert.False(fresh.Fullscreen);
        Assert.True(fresh.VSync);
        Assert.False(fresh.ShowFps);
        Assert.True(fresh.PauseOnFocusLoss);
        Assert.False(fresh.ColourBlindRadar);
        Assert.Equal(1f, fresh.MusicVolume);
        Assert.Equal(1f, fresh.EffectsVolume);
        Assert.Equal(1f, fresh.AimSensitivity);
        Assert.False(fresh.InvertTilt);
        Assert.False(fresh.MouseAimAlways);
        Assert.Equal(AntiAliasing.Auto, fresh.AntiAliasing);

        // Each value set here differs from the default checked above, so a property that is not
        // written or not read back shows up as its default in the second instance.
        fresh.AimSensitivity = 2.5f;
        fresh.InvertTilt = true;
        fresh.MouseAimAlways = true;
        fresh.Fullscreen = true;
        fresh.VSync = false;
        fresh.ShowFps = true;
        fresh.PauseOnFocusLoss = false;
        fresh.ColourBlindRadar = true;
        fresh.MusicVolume = 0.25f;
        fresh.EffectsVolume = 0.6f;
        fresh.AntiAliasing = AntiAliasing.X2;
        Assert.True(fresh.HasUnsavedChanges);
        Assert.True(fresh.Save());
        // No temporary file may be left beside the settings file after a successful save.
        Assert.False(File.Exists(SettingsFile + ".tmp"));

        var read = DesktopSettings.Load(_folder, _log);
        Assert.True(read.Fullscreen);
        Assert.False(read.VSync);
        Assert.True(read.ShowFps);
        Assert.False(read.PauseOnFocusLoss);
        Assert.True(read.ColourBlindRadar);
        Assert.Equal(0.25f, read.MusicVolume);
        // The comparison is exact. 0.6 has no exact binary form, so the file must hold enough
        // digits to give back the same float.
        Assert.Equal(0.6f, read.EffectsVolume);
        Assert.Equal(2.5f, read.AimSensitivity);
        Assert.True(read.InvertTilt);
        Assert.True(read.MouseAimAlways);
        Assert.Equal(AntiAliasing.X2, read.AntiAliasing);
        // Reading values in must not count as changing them, or every start would leave something
        // to save.
        Assert.False(read.HasUnsavedChanges);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("{ \"fullscreen\": tru")]            // cut short
    [InlineData("[1, 2, 3]")]                         // not an object
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_settings_file_is_moved_aside_with_one_error_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(SettingsFile, content);

        var s = DesktopSettings.Load(_folder, _log);

        // One number and one switch stand for the defaults; both would be 0 or false in an object
        // whose defaults had been lost.
        Assert.Equal(1f, s.MusicVolume);
        Assert.True(s.PauseOnFocusLoss);
        Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, _log.Lines[0].Level);
        Assert.False(File.Exists(SettingsFile));
        // The unreadable file is renamed and not deleted, and its text stays as it was, so a
        // player's settings can still be recovered by hand. The wildcard covers the part of the
        // name that varies.
        var aside = Assert.Single(Directory.GetFiles(_folder, "settings-unreadable-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The next save writes a good file again.
        s.ShowFps = true;
        // With the bad file out of the way, Save writes under the usual name and the next Load
        // reads it.
        Assert.True(s.Save());
        Assert.True(DesktopSettings.Load(_folder, _log).ShowFps);
    }

    [Theory]
    [InlineData("{ \"fullscreen\": true, \"musicVolume\": 0.5 }", 1f)]   // a file from before the aim settings
    [InlineData("{ \"aimSensitivity\": 40 }", 4f)]
    [InlineData("{ \"aimSensitivity\": 0 }", 0.25f)]
    public void Aim_settings_missing_from_an_older_file_take_their_defaults_and_are_kept_in_range(string content, float sensitivity)
    {
        File.WriteAllText(SettingsFile, content);
        var s = DesktopSettings.Load(_folder, _log);
        // A missing entry gives the default of 1, while a number out of range moves to the nearer
        // end: 40 becomes 4 and 0 becomes 0.25. None of this is logged.
        Assert.Equal(sensitivity, s.AimSensitivity);
        Assert.False(s.InvertTilt);
        Assert.False(s.MouseAimAlways);
        Assert.Empty(_log.Lines);
        // Infinity does not go to the upper end of 4 as 40 does; a value that is not finite is
        // replaced by the default.
        s.AimSensitivity = float.PositiveInfinity;
        Assert.Equal(1f, s.AimSensitivity);
    }

    [Theory]
    [InlineData("{ \"vsync\": false }", AntiAliasing.Auto)]                   // a file from before the setting
    [InlineData("{ \"vsync\": false, \"antiAliasing\": \"off\" }", AntiAliasing.Off)]
    [InlineData("{ \"vsync\": false, \"antiAliasing\": \"4X\" }", AntiAliasing.X4)]
    [InlineData("{ \"vsync\": false, \"antiAliasing\": \"16x\" }", AntiAliasing.Auto)]  // a choice of a later version
    [InlineData("{ \"vsync\": false, \"antiAliasing\": 4 }", AntiAliasing.Auto)]
    public void The_anti_aliasing_choice_is_read_leniently_and_keeps_the_other_settings(string content, AntiAliasing expected)
    {
        // Letter case does not matter, so "4X" is read as X4. An unknown word and a bare number
        // both give Auto; the number 4 is not taken for X4.
        File.WriteAllText(SettingsFile, content);
        var read = DesktopSettings.Load(_folder, _log);
        Assert.Equal(expected, read.AntiAliasing);
        // The default is true, so false proves that the rest of the file was still read although
        // one entry could not be used.
        Assert.False(read.VSync);
        Assert.Empty(_log.Lines);
        // The file stays in place: one bad entry does not make the whole file unreadable, unlike
        // broken JSON.
        Assert.True(File.Exists(SettingsFile));
    }

    [Fact]
    public void Out_of_range_volumes_are_kept_between_0_and_1_and_unknown_entries_are_ignored()
    {
        // 7.5 comes down to 1 and -2 goes up to 0. The unknown entry holds an array, so skipping
        // it must work for any kind of value and not only for numbers.
        File.WriteAllText(SettingsFile, "{ \"musicVolume\": 7.5, \"effectsVolume\": -2, \"laterSetting\": [1] }");
        var s = DesktopSettings.Load(_folder, _log);
        Assert.Equal(1f, s.MusicVolume);
        Assert.Equal(0f, s.EffectsVolume);
        // NaN compares false with both ends of a range, so limiting alone would let it through;
        // the setter has to catch it separately.
        s.MusicVolume = float.NaN;
        Assert.Equal(1f, s.MusicVolume);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_volumes_are_listener_gains_and_the_listener_volume_stays_the_games()
    {
        File.WriteAllText(SettingsFile, "{ \"musicVolume\": 0.5, \"effectsVolume\": 0.2 }");
        var engine = TestGames.NewEngine(_folder);
        // The volume is set to 0 so that the last assertion can tell whether applying the gains
        // has touched it.
        engine.Listener.Volume = 0f;

        var s = DesktopSettings.For(engine);
        // For hands out one instance per engine, so a change made through one caller is seen by
        // the others. Load, in contrast, builds a new instance each time.
        Assert.Same(s, DesktopSettings.For(engine));
        Assert.Equal(0.5f, engine.Listener.MusicGain);
        Assert.Equal(0.2f, engine.Listener.EffectsGain);
        // The setter passes the gain on to the listener itself; no frame runs in between.
        s.EffectsVolume = 0.9f;
        Assert.Equal(0.9f, engine.Listener.EffectsGain);
        Assert.Equal(0f, engine.Listener.Volume);
    }

    [Fact]
    public void The_settings_panel_changes_and_saves_the_settings_and_the_store_keeps_only_the_games_entries()
    {
        using var f = new MenuFixture(soundToggle: null, loadMainMenu: false);
        f.Engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        var panel = f.Panel("CanvSetting");
        var ui = panel.AddComponent<UISettings>();
        // The controls are assigned before the panel opens, because opening it is what puts the
        // current settings into them.
        ui.fpsToggle = panel.AddChild("fps").AddComponent<Toggle>();
        ui.colourBlindToggle = panel.AddChild("colourBlind").AddComponent<Toggle>();
        ui.musicSlider = panel.AddChild("music").AddComponent<Slider>();
        ui.sensitivitySlider = panel.AddChild("sensitivity").AddComponent<Slider>();
        ui.mouseAimToggle = panel.AddChild("mouseAim").AddComponent<Toggle>();
        f.Menu.OnClickSettingButton();
        f.Frames(1);
        var settingsFile = Path.Combine(f.Folder, DesktopSettings.FileName);

        ui.fpsToggle.IsOn = true;
        Assert.True(DesktopSettings.Load(f.Folder, _log).ShowFps); // a switch is saved at once

        Assert.Equal(0.5f, ui.sensitivitySlider.Value, 3);                 // 1× sits in the middle
        // The slider's ends stand for the ends of the sensitivity range, 0.25× and 4×, and not for
        // 0 and 1.
        ui.sensitivitySlider.Value = 1f;
        Assert.Equal(4f, DesktopSettings.For(f.Engine).AimSensitivity, 3);
        ui.sensitivitySlider.Value = 0f;
        Assert.Equal(0.25f, DesktopSettings.For(f.Engine).AimSensitivity, 3);
        ui.mouseAimToggle.IsOn = true;
        Assert.True(DesktopSettings.Load(f.Folder, _log).MouseAimAlways);

        ui.musicSlider.Value = 0.3f;
        Assert.Equal(0.3f, f.Engine.Listener.MusicGain);           // heard at once...
        // The file still holds the default of 1, so a drag does not write at every change of the
        // slider.
        Assert.Equal(1f, DesktopSettings.Load(f.Folder, _log).MusicVolume);
        f.Frames(30);
        Assert.Equal(0.3f, DesktopSettings.Load(f.Folder, _log).MusicVolume); // ...written once it rests

        ui.musicSlider.Value = 0.8f;
        // No frame runs between the change and the closing, so this write cannot come from the
        // delay running out.
        panel.SetActive(false);                                    // closing the panel writes what is left
        Assert.Equal(0.8f, DesktopSettings.Load(f.Folder, _log).MusicVolume);

        Assert.True(File.Exists(settingsFile));
        // Changes made in the panel go to the settings file; an entry in the store without the
        // game's prefix would mean that one had leaked into it.
        foreach (var key in f.Engine.Store.Entries.Keys)
            Assert.StartsWith(PPs.BNDLID + ".", key);
        // The store's file exists only once the store has been saved, so a missing file counts as
        // empty text and passes.
        Assert.DoesNotContain("Fps", File.Exists(f.Engine.Store.FilePath!) ? File.ReadAllText(f.Engine.Store.FilePath!) : "", StringComparison.OrdinalIgnoreCase);
    }
}
