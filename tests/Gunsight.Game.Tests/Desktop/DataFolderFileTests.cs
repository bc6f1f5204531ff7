/*
 * Plants settings.json or ads.json in a temporary folder, loads it through DesktopSettings or
 * AdSettings, and compares the values read, the error and warning lines logged and what is left on
 * disk. Settings are also saved and loaded again, since the game writes that file; the ad ids are
 * only read, and their file must stay in place. PlantedFile creates the text, pipe, link or folder
 * and guards the load against blocking. xUnit makes a new instance per case, so the folder and the
 * log start empty each time.
 */
using Gunsight.Platform;
using Gunsight.Tests.Shared;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>settings.json and ads.json as a player's machine may hold them.</summary>
[Collection("game")]
public sealed class DataFolderFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gunsight-folder-").FullName;
    private readonly GameLog _log = new(console: false);

    public void Dispose()
    {
        // A failed clean-up must not turn a passing test into a failing one.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string SettingsFile => Path.Combine(_folder, DesktopSettings.FileName);
    private string AdsFile => Path.Combine(_folder, AdSettings.FileName);

    private int Lines(LogLevel level) => _log.Lines.Count(l => l.Level == level);

    [Theory]
    // case, content,                                                        show fps, vsync, music, errors, warnings, moved aside, saved
    [InlineData("bom", "{ \"showFps\": true, \"musicVolume\": 0.4 }", true, true, 0.4f, 0, 0, false, true)]
    [InlineData("text", "{ \"showFps\": true, \"vsync\": \"yes\", \"musicVolume\": 0.4 }", true, true, 0.4f, 0, 1, false, true)]
    [InlineData("text", "{ \"showFps\": 1, \"vsync\": false, \"musicVolume\": \"loud\" }", false, false, 1f, 0, 1, false, true)] // one line names both
    [InlineData("named pipe", null, false, true, 1f, 1, 0, true, true)]
    [InlineData("link to /dev/zero", null, false, true, 1f, 1, 0, true, true)]
    [InlineData("folder", null, false, true, 1f, 1, 0, false, false)]
    public void Settings_keep_their_good_values_and_what_is_not_a_file_never_hangs_the_start(
        string kind, string? content, bool showFps, bool vsync, float music, int errors, int warnings, bool movedAside, bool saved)
    {
        PlantedFile.At(SettingsFile, kind, content);

        // A plain read of a pipe with no writer would block, and /dev/zero never ends, so the load
        // runs under a guard that fails the test instead of stalling the run.
        var s = PlantedFile.WithoutHanging(SettingsFile, () => DesktopSettings.Load(_folder, _log));

        Assert.Equal((showFps, vsync, music), (s.ShowFps, s.VSync, s.MusicVolume));
        Assert.Equal((errors, warnings), (Lines(LogLevel.Error), Lines(LogLevel.Warning)));
        // Looks for entries of any kind, not just regular files, because the thing moved aside may
        // itself be a pipe or a link.
        Assert.Equal(movedAside ? 1 : 0, Directory.GetFileSystemEntries(_folder, "settings-unreadable-*").Length);
        // Changes one value, so the reload below can tell a real write from a file left as it was.
        s.EffectsVolume = 0.5f;
        // Only the folder case expects false: the folder is not moved aside, so it still occupies
        // the file's name, and the player's file inside it must survive.
        Assert.Equal(saved, s.Save());
        if (saved)
        {
            var again = DesktopSettings.Load(_folder, new GameLog(console: false));
            Assert.Equal((showFps, vsync, music, 0.5f), (again.ShowFps, again.VSync, again.MusicVolume, again.EffectsVolume));
        }
        else Assert.Equal("the player's own", File.ReadAllText(Path.Combine(SettingsFile, "mine.txt")));
    }

    [Fact]
    public void Settings_of_a_later_version_are_written_back_as_they_were()
    {
        // Here "uiScale" and "keys" are entries that the settings do not know. They must be
        // carried through a load and a save.
        File.WriteAllText(SettingsFile, "{ \"showFps\": true, \"uiScale\": 1.25, \"keys\": { \"fire\": [\"Space\", \"X\"] } }");
        var s = DesktopSettings.Load(_folder, _log);
        s.MusicVolume = 0.5f;
        Assert.True(s.Save());
        string written = File.ReadAllText(SettingsFile);
        // Compares raw text, spacing included, so an unknown entry has to be written back verbatim
        // and not merely with an equal value.
        Assert.Contains("\"uiScale\": 1.25", written);
        Assert.Contains("\"keys\": { \"fire\": [\"Space\", \"X\"] }", written);
        // Unknown settings are accepted silently, whereas an unknown name in ads.json gives one
        // warning.
        Assert.Empty(_log.Lines);
        Assert.Equal(0.5f, DesktopSettings.Load(_folder, _log).MusicVolume);
    }

    [Fact]
    public void A_settings_save_never_follows_a_link_planted_at_the_temporary_name()
    {
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        // Writing through this link would replace the text of victim.txt, which is how the test
        // would notice that it had been followed.
        File.CreateSymbolicLink(SettingsFile + ".tmp", victim);
        var s = DesktopSettings.Load(_folder, _log);
        s.ShowFps = true;
        Assert.True(s.Save());
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.True(DesktopSettings.Load(_folder, _log).ShowFps);
        // No temporary file may remain after the save. The pattern needs a further part between
        // "json." and ".tmp", so it does not match the planted link settings.json.tmp.
        Assert.Empty(Directory.GetFiles(_folder, "settings.json.*.tmp"));
    }

    /// <summary>
    /// One bad id costs the whole file: with a good appId and a bannerId of 42, both come back null
    /// with one error. An unknown name such as bannerID2 only warns, and the good id is kept.
    /// "AppId" is read as appId, so that difference in case does not matter.
    /// </summary>
    [Theory]
    // case, content,                                                               app id,            banner id,          errors, warnings
    [InlineData("text", "{ \"appId\": \"ca-app-pub-1234~5678\", \"bannerId\": \"ca-app-pub-1234/99\" }", "ca-app-pub-1234~5678", "ca-app-pub-1234/99", 0, 0)]
    [InlineData("bom", "{ \"AppId\": \"my-app\" }", "my-app", null, 0, 0)]
    [InlineData("text", "{ \"appId\": \"my-app\", \"bannerID2\": \"x\" }", "my-app", null, 0, 1)]
    [InlineData("text", "{ \"appId\": \"my-app\", \"bannerId\": 42 }", null, null, 1, 0)]
    [InlineData("text", "{ \"appId\": \"my app\" }", null, null, 1, 0)]
    [InlineData("text", "{ \"appId\": \"\" }", null, null, 1, 0)]
    [InlineData("text", "{ \"appId\": \"a\\u001b[2Jb\" }", null, null, 1, 0)]
    [InlineData("text", "[\"my-app\"]", null, null, 1, 0)]
    [InlineData("named pipe", null, null, null, 1, 0)]
    [InlineData("folder", null, null, null, 1, 0)]
    public void The_ad_ids_file_is_validated_and_a_bad_one_keeps_every_stand_in_id(
        string kind, string? content, string? appId, string? bannerId, int errors, int warnings)
    {
        PlantedFile.At(AdsFile, kind, content);

        var ads = PlantedFile.WithoutHanging(AdsFile, () => AdSettings.Load(_folder, _log));

        Assert.Equal((appId, bannerId), (ads.AppId, ads.BannerId));
        Assert.Equal((errors, warnings), (Lines(LogLevel.Error), Lines(LogLevel.Warning)));
        // The player's file stays where it is.
        Assert.True(File.Exists(AdsFile) || Directory.Exists(AdsFile));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(201, false)]
    public void Ad_ids_have_a_length_limit(int length, bool valid)
    {
        // The letter "a" is allowed in an id, so length alone decides: 200 characters pass and 201
        // do not.
        Assert.Equal(valid, AdSettings.IsValidId(new string('a', length)));
    }

    [Fact]
    public void The_game_reads_the_ad_ids_file_of_its_data_folder_at_start()
    {
        // Written before the engine is created, so that the file is already there when the game
        // starts. It names one id only.
        File.WriteAllText(AdsFile, "{ \"interstitialId\": \"my-interstitial\" }");
        SharedState.ResetAll();
        var engine = TestGames.NewEngine(_folder);
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        var wrapper = engine.Find("Admob_DnD")!.GetComponent<Admob_scripts>()!;
        Assert.Equal("my-interstitial", wrapper.ADMOB_INTRESTITAL);
        // The file gives no app id, so the component keeps its authored one; ids are replaced one
        // by one.
        Assert.Equal("gunsight-desktop-app", wrapper.ADMOB_APP);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
