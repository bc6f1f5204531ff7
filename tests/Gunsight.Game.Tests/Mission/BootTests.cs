/*
 * Boots a GameLoader in a bare engine and checks what it makes of the store and of the level
 * arrays set in the scene. Boot fills the loader's arrays and runs one frame; the results then
 * appear in GameLoader's static fields, the listener's volume, the store and the log. A test that
 * needs stored values sets them before calling Boot. A second engine on the same folder shows what
 * reached the disk.
 */
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

[Collection("game")]
public sealed class BootTests : IDisposable
{
    private readonly string _folder = TestGames.NewDataFolder("boot");

    /// <summary>
    /// GameLoader's levels and tables are static and outlive an engine, so what an earlier test
    /// left behind is cleared before each one.
    /// </summary>
    public BootTests() => SharedState.ResetAll();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private Engine NewEngine() => TestGames.NewEngine(_folder);

    // Authored per level: enemies, seconds, shells, health = level × 1, × 10, × 100, × 1000.
    private static GameLoader Boot(Engine engine)
    {
        // The arrays are filled between adding the component and the first frame, since the loader
        // builds its tables from them during that frame.
        var loader = new GameObject(engine, "GameLoader").AddComponent<GameLoader>();
        // Index i belongs to level i + 1, so level 3 sits at index 2 with 3 enemies, 30 seconds,
        // 300 shells and 3000 health. The different factors reveal tables that have been swapped.
        for (int i = 0; i < PPs.TOTAL_LEVEL; i++)
        {
            loader.shootlimit[i] = i + 1;
            loader.timelimit[i] = (i + 1) * 10;
            loader.Buletlimit[i] = (i + 1) * 100;
            loader.Healthlimit[i] = (i + 1) * 1000;
        }
        engine.Frame(0.02f);
        return loader;
    }

    [Fact]
    public void A_fresh_store_gets_exactly_five_entries_and_full_volume_and_they_persist()
    {
        var engine = NewEngine();
        // A volume that is neither silent nor full shows that the boot itself sets it to 1.
        engine.Listener.Volume = 0.3f;
        Boot(engine);

        Assert.Equal(1f, engine.Listener.Volume);
        Assert.Equal(1, GameLoader.CurretnLevel);
        Assert.Equal(1, GameLoader.MaxLevel);
        var expected = new Dictionary<string, int>
        {
            ["org.gunsight.game.auio_toggle"] = 1,
            ["org.gunsight.game.curr_level"] = 1,
            ["org.gunsight.game.max_level"] = 1,
            ["org.gunsight.game.input_toggle"] = 0,
            ["org.gunsight.game.hsl"] = 1,
        };
        // Comparing the whole dictionary also fails on an entry too many, not just on a wrong or
        // missing one.
        Assert.Equal(expected, engine.Store.Entries.ToDictionary());

        // Saved: a fresh engine on the same folder reads the same five entries.
        Assert.Equal(expected, NewEngine().Store.Entries.ToDictionary());
    }

    [Fact]
    public void The_tables_are_rebuilt_from_the_scene_arrays_on_every_boot()
    {
        Boot(NewEngine());
        int levels = TestGames.LastLevel, last = levels - 1;
        Assert.Equal(Enumerable.Range(1, levels), GameLoader.LevelFinishNeedShoot);
        Assert.Equal(levels * 10, GameLoader.LevelFinishTime[last]);
        Assert.Equal(levels * 100, GameLoader.LevelGivenBullet[last]);
        Assert.Equal(levels * 1000, GameLoader.LevelPlayerHealth[last]);

        // A reward raised a level's shells in memory; the next boot restores the scene value.
        GameLoader.LevelGivenBullet[2] += 5;
        // The array is kept after the reward has made it 305, so the test can tell a new array
        // from the old one with its values put back.
        var before = GameLoader.LevelGivenBullet;
        Boot(NewEngine());
        Assert.Equal(300, GameLoader.LevelGivenBullet[2]);
        Assert.NotSame(before, GameLoader.LevelGivenBullet);
    }

    // sound, current, max, then the volume and the levels the boot takes
    public static TheoryData<int, int, int, float, int, int> StoredInRange() => new()
    {
        { 0, 2, 5, 0f, 2, 5 },
        { 1, 2, 5, 1f, 2, 5 },
        { 1, TestGames.LastLevel, 1, 1f, TestGames.LastLevel, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredInRange))]
    public void Stored_values_are_taken_as_found_and_nothing_is_written(int sound, int current, int max, float volume, int expectCurrent, int expectMax)
    {
        var engine = NewEngine();
        // All five entries are present, so the boot has no default to add and no reason to save.
        // SetInt alone changes only memory, which is why the file must still be missing at the
        // end.
        engine.Store.SetInt(PPs.PPAUDIO_TOGGLE, sound);
        engine.Store.SetInt(PPs.PPCURR_LEVEL, current);
        engine.Store.SetInt(PPs.PPMAX_LEVEL, max);
        engine.Store.SetInt(PPs.PPINPUT_TOGGLE, 0);
        engine.Store.SetInt(PPs.PPSHSCORECMN, 1);
        Boot(engine);

        Assert.Equal(volume, engine.Listener.Volume);
        // The two levels are not checked against each other: a current level at the last one with
        // a highest level of 1 is taken as it stands.
        Assert.Equal(expectCurrent, GameLoader.CurretnLevel);
        Assert.Equal(expectMax, GameLoader.MaxLevel);
        Assert.Equal(5, engine.Store.Entries.Count);
        Assert.False(File.Exists(engine.Store.FilePath), "reading entries must not save the store");
    }

    // stored current and max, then the levels the boot plays: the nearest level of the table
    public static TheoryData<int, int, int, int> StoredOutOfRange()
    {
        // Each number is limited by itself. Values below 1 give 1 and values above the last level
        // give the last, even at the extremes of int, where careless arithmetic would overflow.
        int last = TestGames.LastLevel;
        return new()
        {
            { 0, 3, 1, 3 },
            { -7, last + 3, 1, last },
            { last + 1, last, last, last },
            { int.MaxValue, int.MinValue, last, 1 },
        };
    }

    [Theory]
    [MemberData(nameof(StoredOutOfRange))]
    public void A_stored_level_outside_the_levels_plays_the_nearest_level_and_keeps_the_stored_entry(int current, int max, int expectCurrent, int expectMax)
    {
        var engine = NewEngine();
        engine.Store.SetInt(PPs.PPCURR_LEVEL, current);
        engine.Store.SetInt(PPs.PPMAX_LEVEL, max);
        Boot(engine);

        Assert.Equal(expectCurrent, GameLoader.CurretnLevel);
        Assert.Equal(expectMax, GameLoader.MaxLevel);
        // Only the level played is corrected; the store keeps the number it had.
        Assert.Equal(current, engine.Store.GetInt(PPs.PPCURR_LEVEL));
        Assert.Equal(max, engine.Store.GetInt(PPs.PPMAX_LEVEL));
        int last = TestGames.LastLevel;
        // One log line is expected for each value out of range: 0 with 3 gives one, -7 with last +
        // 3 gives two.
        int outside = (current < 1 || current > last ? 1 : 0) + (max < 1 || max > last ? 1 : 0);
        Assert.Equal(outside, engine.Log.Lines.Count(l => l.Text.Contains($"is outside 1 to {last};")));
    }

    [Fact]
    public void Keys_are_formed_from_the_application_identifier()
    {
        var engine = TestGames.NewEngine(_folder, applicationId: "com.example.tanks");
        Boot(engine);
        // The keys are read after an engine with another identifier has booted, so they must
        // follow that identifier and cannot be fixed text.
        Assert.Equal("com.example.tanks.curr_level", PPs.PPCURR_LEVEL);
        Assert.Equal("com.example.tanks.adstatus", PPs.PPADSTATUS);
        // The literal name shows that the boot stored its entry under the new prefix too.
        Assert.True(engine.Store.HasKey("com.example.tanks.auio_toggle"));
    }
}
