using System.Globalization;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// How hard the battlefield fights back. Regular is the game as authored, every level value and
/// rule as the level table gives it; Recruit and Veteran change a few values of each level (and
/// Veteran adds one rule), applied when a mission starts.
/// </summary>
public enum Difficulty
{
    Recruit,
    Regular,
    Veteran,
}

/// <summary>The names of the difficulties: the command line's and settings.json's words, and the HUD's labels.</summary>
public static class DifficultyNames
{
    /// <summary>"recruit", "regular", "veteran": the word settings.json and <c>--difficulty</c> use.</summary>
    public static string Name(Difficulty d) => d switch
    {
        Difficulty.Recruit => "recruit",
        Difficulty.Veteran => "veteran",
        _ => "regular",
    };

    /// <summary>"RECRUIT", "REGULAR", "VETERAN": what the HUD and the menus show.</summary>
    public static string Label(Difficulty d) => Name(d).ToUpperInvariant();

    /// <summary>A difficulty from its word, any case; null for anything else.</summary>
    public static Difficulty? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "recruit" => Difficulty.Recruit,
        "regular" => Difficulty.Regular,
        "veteran" => Difficulty.Veteran,
        _ => null,
    };
}

/// <summary>What a difficulty makes of one level: the values the mission start applies.</summary>
/// <param name="SpotSeconds">Seconds the crosshair rests on an enemy before it notices the player.</param>
/// <param name="Armour">The player's armour at the start.</param>
/// <param name="WoundedFightBack">A shell that strikes an enemy without destroying it alerts that enemy.</param>
public readonly record struct DifficultyValues(float SpotSeconds, int Armour, bool WoundedFightBack);

/// <summary>
/// The difficulty table: Regular reads the level table as it stands; Recruit and Veteran have a
/// row of their own for each level, tuned with the person-like gunner's benchmark (the
/// `difficulty` bench), so that a typical or slow player wins every Recruit level nearly always
/// and a quick one finds Veteran a real fight that grows harder level by level.
/// </summary>
public static class DifficultyTable
{
    //                                        level:   1     2     3     4     5     6     7     8     9
    private static readonly float[] RecruitSpot   = [2.5f, 2.3f, 2.0f, 2.0f, 2.3f, 2.0f, 2.0f, 2.0f, 2.0f];
    private static readonly int[] RecruitArmour   = [  25,   22,   20,   20,   20,   20,   20,   22,   22];
    private static readonly float[] VeteranSpot   = [0.6f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.4f, 0.9f];
    private static readonly int[] VeteranArmour   = [   6,    5,    5,    5,    4,    3,    3,    3,    4];

    /// <summary>The values of <paramref name="level"/> (1 to the last level) at <paramref name="difficulty"/>.</summary>
    /// <remarks>A level beyond the measured rows gets Recruit and Veteran values from its own by rule, until it is measured.</remarks>
    public static DifficultyValues Values(Difficulty difficulty, int level)
    {
        var row = LevelTable.Level(level);
        int i = level - 1;
        bool measured = i < RecruitSpot.Length;
        return difficulty switch
        {
            Difficulty.Recruit => measured
                ? new DifficultyValues(RecruitSpot[i], RecruitArmour[i], false)
                : new DifficultyValues(MathF.Max(2f, row.SpotSeconds * 1.5f), row.Armour * 2, false),
            Difficulty.Veteran => measured
                ? new DifficultyValues(VeteranSpot[i], VeteranArmour[i], true)
                : new DifficultyValues(row.SpotSeconds * 0.5f, Math.Max(1, (int)MathF.Round(row.Armour * 0.6f)), true),
            _ => new DifficultyValues(row.SpotSeconds, row.Armour, false),
        };
    }

    /// <summary>The table as text, one line per level, for the benchmark and the README.</summary>
    public static string Describe(Difficulty difficulty)
    {
        var lines = new List<string>();
        for (int level = 1; level <= LevelTable.Levels.Length; level++)
        {
            var v = Values(difficulty, level);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: spot {v.SpotSeconds:0.0#} s, armour {v.Armour}{(v.WoundedFightBack ? ", a wounded enemy fights back" : "")}"));
        }
        return string.Join('\n', lines);
    }
}

/// <summary>
/// The difficulty of the running mission, one per engine: chosen from the settings when the
/// mission starts (a change in the settings applies from the next mission), with the values it
/// gave the level. The HUD label, the shell alert and the armour shown read it.
/// </summary>
public sealed class MissionDifficulty
{
    public static MissionDifficulty For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get(static _ => new MissionDifficulty());
    }

    /// <summary>The difficulty of the mission that started last (Regular before any).</summary>
    public Difficulty Current { get; private set; } = Difficulty.Regular;

    /// <summary>The values the last mission start applied; null before any.</summary>
    public DifficultyValues? Values { get; private set; }

    /// <summary>
    /// The armour the mission at <paramref name="level"/> starts with: the level's own on Regular,
    /// the difficulty's on Recruit and Veteran; 0 for a level the tables do not hold.
    /// </summary>
    public int FullArmour(int level)
    {
        if (Current != Difficulty.Regular && Values is DifficultyValues v) return v.Armour;
        var table = GameLoader.LevelPlayerHealth;
        return (uint)(level - 1) < (uint)table.Length ? table[level - 1] : 0;
    }

    /// <summary>
    /// Called by the level setup after the level's own values are set: takes the difficulty from
    /// the settings and, for Recruit and Veteran, puts its spot time and armour in place of the
    /// level's. Regular changes nothing.
    /// </summary>
    internal void Apply(Engine engine, int level, GameOver? rules)
    {
        Current = DesktopSettings.For(engine).Difficulty;
        var values = DifficultyTable.Values(Current, level);
        Values = values;
        if (Current != Difficulty.Regular)
        {
            PlayerTendency.Time_EnemyTakeShootPos = values.SpotSeconds;
            GameOver.PlayerHealth_ = values.Armour;
            if (rules?.healthSlider != null) rules.healthSlider.MaxValue = values.Armour;
        }
    }
}
