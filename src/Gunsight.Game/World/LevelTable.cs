using System.Numerics;

namespace Gunsight.Game;

/// <summary>The five skies of the battlefield loader (<c>skyDawnDusk</c> … <c>skySunny3</c>).</summary>
public enum LevelSky
{
    DawnDusk,
    Overcast,
    Sunny1,
    Sunny2,
    Sunny3,
}

/// <summary>Everything authored about one level. Rows live in <see cref="LevelTable.Levels"/>.</summary>
/// <param name="Number">The level, from 1: its row's place in <see cref="LevelTable.Levels"/>.</param>
/// <param name="Start">Where the level setup places the player's root.</param>
/// <param name="Groups">The enemy groups the level setup activates, in that order.</param>
/// <param name="Sky">The sky material the sky camera shows.</param>
/// <param name="Fog">The fog colour as bytes (alpha 255).</param>
/// <param name="SpotSeconds">Seconds the crosshair rests on an enemy before it notices the player (<c>PlayerTendency.Time_EnemyTakeShootPos</c>).</param>
/// <param name="FireSeconds">An enemy's <c>EnemyTendency.Time_EnemeStartShoot</c>.</param>
/// <param name="AimMin">An enemy's <c>EnemyTendency.bulletRoundFifMin</c>.</param>
/// <param name="AimMax">An enemy's <c>EnemyTendency.bulletRoundFifMax</c>.</param>
/// <param name="Kills">Enemies to destroy (the boot's <c>shootlimit</c>); never more than <paramref name="Groups"/>.</param>
/// <param name="Seconds">Seconds on the mission clock (<c>timelimit</c>).</param>
/// <param name="Shells">Shells (<c>Buletlimit</c>): at least twice the hits the required kills need against the level's toughest enemies.</param>
/// <param name="Armour">The player's health (<c>Healthlimit</c>); each enemy hit costs one point.</param>
/// <param name="ParSeconds">
/// The level's par: the median seconds the benchmark's typical player takes to win it on Regular,
/// rounded up to 5 s (level 9, which it never wins on Regular, from its Recruit wins). Made by the
/// benchmark (`difficulty`), which prints it again; no rule reads it.
/// </param>
public sealed record LevelData(
    int Number, Vector3 Start, string[] Groups, LevelSky Sky, (byte R, byte G, byte B) Fog,
    float SpotSeconds, float FireSeconds, float AimMin, float AimMax,
    int Kills, int Seconds, int Shells, int Armour, int ParSeconds);

/// <summary>
/// The one table of the levels (nine, as authored): the level setup, the boot's level values, the world's
/// layout (starts, scenery round them), the level descriptions and the tests all read it. To
/// change a level, change its row here and nowhere else; every other list of level values
/// (<see cref="LevelDesign"/>, <see cref="WorldLayout.StartPositions"/>, <see cref="WorldLayout.LevelGroups"/>)
/// is made from these rows, and the number of levels (<see cref="PPs.TOTAL_LEVEL"/>) is their count.
/// </summary>
/// <remarks>Where the enemy groups themselves stand, and how tough each is, is <see cref="WorldLayout.Groups"/>.</remarks>
public static class LevelTable
{
    // Groups: "Env n …" are the tank groups "Enemy_Envn", "Post n …" the guard posts "Enemy_Postn".
    public static readonly LevelData[] Levels =
    [
        //  level start                groups                                                          sky               fog             spot   fire  aim min/max  kills  time shells armour  par
        new(1, new(-350f, 4f, 150f), Names("Env 1 2 3 4; Post 1"),                                     LevelSky.DawnDusk, (76, 67, 64),    1.5f,  7f,  -20f, 20f,   3,   240,  14,   15,   15),
        new(2, new(-44f, 4f, 334f),  Names("Env 1 4 5; Post 1 2 3"),                                   LevelSky.Sunny2,   (76, 97, 112),   1.3f,  6f,  -20f, 20f,   4,   240,  20,   12,   20),
        new(3, new(440f, 4f, 150f),  Names("Env 5 6 7 8 9; Post 2 3 4"),                               LevelSky.Sunny3,   (157, 181, 190), 1.0f,  6f,  -20f, 20f,   6,   270,  30,   10,   25),
        new(4, new(-250f, 4f, -250f), Names("Env 10 11 12 13 14; Post 5 6 7"),                         LevelSky.Sunny3,   (221, 247, 254), 1.0f,  5f,  -17f, 17f,   6,   270,  34,    9,   30),
        new(5, new(-50f, 4f, -250f), Names("Env 11 13 14 15 16 17; Post 5 6 8 9"),                     LevelSky.Overcast, (58, 70, 80),    1.3f,  7f,  -16f, 16f,   8,   300,  44,    8,   35),
        new(6, new(200f, 4f, -250f), Names("Env 13 14 15 16 17 18; Post 5 6 8 9"),                     LevelSky.Sunny1,   (215, 215, 190), 1.0f,  6f,  -15f, 15f,   8,   300,  46,    7,   35),
        new(7, new(-100f, 4f, 100f), Names("Env 1 2 4 5 9 17; Post 1 2 3 4 5"),                        LevelSky.Sunny1,   (150, 151, 151), 1.0f,  2f,   -8f,  8f,   9,   330,  40,    6,   35),
        new(8, new(-100f, 4f, 100f), Names("Env 4 5 6 10 11 12 13 15 17 18; Post 1 2 6 7 8 9"),        LevelSky.Overcast, (58, 70, 80),    1.0f,  2f,   -7f,  7f,  13,   420,  68,    6,   55),
        new(9, new(-100f, 4f, -80f), Names("Env 1 3 6 8 10 12 13 16 17 18; Post 1 2 3 4 6 7 9"),       LevelSky.Overcast, (58, 70, 80),    1.0f,  2f,   -7f,  7f,  15,   450,  76,    5,   60),
    ];

    /// <summary>The row of a level, 1 to <see cref="PPs.TOTAL_LEVEL"/>.</summary>
    public static LevelData Level(int number)
    {
        if (number < 1 || number > Levels.Length)
            throw new ArgumentOutOfRangeException(nameof(number), number, $"Levels are 1 to {Levels.Length}.");
        return Levels[number - 1];
    }

    /// <summary>One column of the table, index level − 1 (a fresh array each call).</summary>
    public static T[] Column<T>(Func<LevelData, T> value)
    {
        var column = new T[Levels.Length];
        for (int i = 0; i < column.Length; i++) column[i] = value(Levels[i]);
        return column;
    }

    /// <summary>"Env 1 4; Post 2" → "Enemy_Env1", "Enemy_Env4", "Enemy_Post2".</summary>
    private static string[] Names(string groups)
    {
        var list = new List<string>();
        foreach (var part in groups.Split(';'))
        {
            var words = part.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string prefix = words[0] == "Env" ? "Enemy_Env" : "Enemy_Post";
            for (int i = 1; i < words.Length; i++) list.Add(prefix + words[i]);
        }
        return list.ToArray();
    }
}
