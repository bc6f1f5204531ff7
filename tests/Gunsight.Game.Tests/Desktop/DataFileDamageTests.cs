using System.Text;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>
/// The three data files of a player's folder (store.json, settings.json, ads.json), each with the
/// damage a disk, an editor or another program can leave: bytes that are not UTF-8 in a value, in a
/// key or deep inside an entry, and numbers written another way. The game boots its main menu on
/// every one; each ends read, moved aside, or (ads.json, the player's own) reported and not used.
/// </summary>
[Collection("game")]
public sealed class DataFileDamageTests : IDisposable
{
    private readonly string _folder = TestGames.NewDataFolder("damage");

    public DataFileDamageTests()
    {
        SharedState.ResetAll();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    public enum End
    {
        /// <summary>Read; the case's check holds; no error line; nothing moved.</summary>
        Read,
        /// <summary>Read, one setting at its default and one warning naming it.</summary>
        EntryIgnored,
        /// <summary>Moved aside byte for byte with one error line; the game starts from defaults.</summary>
        MovedAside,
        /// <summary>The player's file: one error line, left as it is, every authored id used.</summary>
        NotUsed,
    }

    public sealed record Case(string File, byte[] Content, End End, Func<Engine, bool>? Holds = null);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    // A text with \xFF standing for the one byte 0xFF, which is never UTF-8.
    private static byte[] WithFF(string text) =>
        text.Split("\\xFF").Select(Bytes).Aggregate((a, b) => [.. a, 0xFF, .. b]);

    private const string Store = KeyValueStore.FileName, Settings = DesktopSettings.FileName, Ads = AdSettings.FileName;

    // The game's own store entries and a whole value each may hold.
    private static readonly (string Suffix, int Value)[] OwnEntries =
        [(".auio_toggle", 1), (".curr_level", 5), (".max_level", 5), (".input_toggle", 0), (".hsl", 1)];

    private static readonly Dictionary<string, Case> Cases = MakeCases();

    private static Dictionary<string, Case> MakeCases()
    {
        var c = new Dictionary<string, Case>
        {
            ["store: not UTF-8 in a value"] = new(Store, WithFF("{\"org.gunsight.game.max_level\":5,\"x\":\"\\xFF\"}"), End.MovedAside),
            ["store: not UTF-8 in a key"] = new(Store, WithFF("{\"org.gunsight.game.max_level\":5,\"\\xFF\":1}"), End.MovedAside),
            ["store: not UTF-8 in a nested value"] = new(Store, WithFF("{\"x\":{\"y\":[1,\"\\xFF\"]}}"), End.MovedAside),
            ["store: half a character in an escaped key"] = new(Store, Bytes("{\"\\ud800\":1}"), End.MovedAside),
            ["settings: not UTF-8 in a value"] = new(Settings, WithFF("{\"showFps\":true,\"antiAliasing\":\"\\xFF\"}"), End.MovedAside),
            ["settings: not UTF-8 in a key"] = new(Settings, WithFF("{\"showFps\":true,\"\\xFF\":true}"), End.MovedAside),
            ["settings: not UTF-8 in a nested value"] = new(Settings, WithFF("{\"showFps\":true,\"later\":{\"keys\":[\"\\xFF\"]}}"), End.MovedAside),
            ["settings: half a character in a value"] = new(Settings, Bytes("{\"showFps\":true,\"antiAliasing\":\"\\ud800\"}"), End.EntryIgnored, e => DesktopSettings.For(e).ShowFps),
            ["ads: not UTF-8 in a value"] = new(Ads, WithFF("{\"appId\":\"\\xFF\"}"), End.NotUsed),
            ["ads: not UTF-8 in a key"] = new(Ads, WithFF("{\"\\xFF\":\"my-app\"}"), End.NotUsed),
            ["ads: not UTF-8 in a nested value"] = new(Ads, WithFF("{\"appId\":\"my-app\",\"extra\":{\"a\":\"\\xFF\"}}"), End.NotUsed),
            ["ads: half a character in an id"] = new(Ads, Bytes("{\"appId\":\"\\ud800\"}"), End.NotUsed),
            // Ad ids are text: digits in quotes are an id, a number is not.
            ["ads: an id written as a number"] = new(Ads, Bytes("{\"appId\":5}"), End.NotUsed),
            ["ads: an id of digits"] = new(Ads, Bytes("{\"appId\":\"5\"}"), End.Read, e => e.Ads.Settings.AppId == "5"),
            // The settings' numbers as a person may write them.
            ["settings: musicVolume 5e-1"] = new(Settings, Bytes("{\"musicVolume\":5e-1}"), End.Read, e => DesktopSettings.For(e).MusicVolume == 0.5f),
            ["settings: effectsVolume \"0.5\""] = new(Settings, Bytes("{\"effectsVolume\":\"0.5\"}"), End.Read, e => DesktopSettings.For(e).EffectsVolume == 0.5f),
            ["settings: aimSensitivity 2.0"] = new(Settings, Bytes("{\"aimSensitivity\":2.0}"), End.Read, e => DesktopSettings.For(e).AimSensitivity == 2f),
            ["settings: uiScalePercent 1.25e2"] = new(Settings, Bytes("{\"uiScalePercent\":1.25e2}"), End.Read, e => DesktopSettings.For(e).UiScalePercent == 125),
            ["settings: uiScalePercent \"125\""] = new(Settings, Bytes("{\"uiScalePercent\":\"125\"}"), End.Read, e => DesktopSettings.For(e).UiScalePercent == 125),
            ["settings: musicVolume \"loud\""] = new(Settings, Bytes("{\"showFps\":true,\"musicVolume\":\"loud\"}"), End.EntryIgnored, e => DesktopSettings.For(e).MusicVolume == 1f && DesktopSettings.For(e).ShowFps),
            ["settings: showFps 1"] = new(Settings, Bytes("{\"showFps\":1,\"musicVolume\":0.25}"), End.EntryIgnored, e => !DesktopSettings.For(e).ShowFps && DesktopSettings.For(e).MusicVolume == 0.25f),
        };
        foreach (var (suffix, value) in OwnEntries)
        {
            string key = PPs.DefaultIdentifier + suffix;
            // A whole number in another form is that number, for each of the game's entries.
            foreach (var form in new[] { $"{value}.0", $"{value}e0", $"{value * 10}e-1", $"\"{value}\"", $"{value}.000e+0" })
                c[$"store: {suffix} {form}"] = new(Store, Bytes($"{{\"{key}\":{form}}}"), End.Read, e => e.Store.GetInt(key) == value && HoldsPlainly(e, key, value));
            // Anything else there is damage: moved aside, never written over unseen.
            foreach (var form in new[] { $"{value}.5", "\"five\"", "true", "null", "[1]", "1e10", "2147483648", $"\"{value} \"" })
                c[$"store: {suffix} {form}"] = new(Store, Bytes($"{{\"{key}\":{form}}}"), End.MovedAside);
        }
        return c;
    }

    // After a save the entry is written as the game writes it: a plain integer.
    private static bool HoldsPlainly(Engine e, string key, int value)
    {
        Assert.True(e.Store.Save());
        return File.ReadAllText(e.Store.FilePath!).Contains($"\"{key}\":{value}", StringComparison.Ordinal);
    }

    public static TheoryData<string> CaseNames()
    {
        var names = new TheoryData<string>();
        foreach (var name in Cases.Keys) names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_damage_of_each_data_file_ends_read_moved_aside_or_not_used_and_the_main_menu_boots(string name)
    {
        var c = Cases[name];
        string path = Path.Combine(_folder, c.File);
        File.WriteAllBytes(path, c.Content);

        var engine = TestGames.NewEngine(_folder);
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.MainMenu);
        engine.Frame(1f / 60f); // the boot reads the store
        var settings = DesktopSettings.For(engine);

        Assert.Null(engine.Scenes.BuildFailure);
        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        var warnings = engine.Log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        string[] aside = Directory.GetFiles(_folder, Path.GetFileNameWithoutExtension(c.File) + "-unreadable-*");
        switch (c.End)
        {
            case End.Read or End.EntryIgnored:
                Assert.Empty(errors);
                Assert.Empty(aside);
                Assert.Equal(c.End == End.EntryIgnored ? 1 : 0, warnings.Count);
                break;
            case End.MovedAside:
                Assert.Contains(path, Assert.Single(errors).Text);
                Assert.Contains("moved aside", errors[0].Text);
                Assert.Equal(c.Content, File.ReadAllBytes(Assert.Single(aside)));
                // The game goes on from its defaults.
                if (c.File == Store) Assert.Equal((1, 1), (GameLoader.MaxLevel, engine.Store.GetInt(PPs.PPMAX_LEVEL)));
                else Assert.False(settings.ShowFps);
                break;
            case End.NotUsed:
                Assert.Contains(path, Assert.Single(errors).Text);
                Assert.Equal(c.Content, File.ReadAllBytes(path));
                Assert.Empty(aside);
                Assert.Null(engine.Ads.Settings.AppId);
                break;
        }
        if (c.Holds != null) Assert.True(c.Holds(engine), "the case's value was read");
    }
}
