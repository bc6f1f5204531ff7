using System.Globalization;

namespace Gunsight.Game;

/// <summary>
/// The stars of a mission, 0 to 3: one for a win; two for a win with at least half the armour
/// left; three for that and an accuracy of at least 60 % and a time under the level's par.
/// A loss earns none.
/// </summary>
public static class StarRules
{
    public const int MaxStars = 3;

    /// <summary>The accuracy the third star asks for.</summary>
    public const float ThirdStarAccuracy = 0.60f;

    /// <summary>The stars a mission earned against a par of <paramref name="parSeconds"/>.</summary>
    public static int Stars(bool won, float armourLeft, float armourGiven, float accuracy, float seconds, float parSeconds)
    {
        if (!won) return 0;
        // "At least half": 5 of 9 is, 4 of 9 is not; exact in floats for whole armour points.
        if (!(armourLeft * 2f >= armourGiven)) return 1;
        // 60 % in whole shells: 3 of 5 is enough; a hair under (from float division) is not lost to rounding.
        if (accuracy + 1e-6f < ThirdStarAccuracy || !(seconds < parSeconds)) return 2;
        return 3;
    }

    public static int Stars(in MissionFigures f, float parSeconds) =>
        Stars(f.Won, f.ArmourLeft, f.ArmourGiven, f.Accuracy, f.Seconds, parSeconds);

    /// <summary>The rules as the panel and How To Play state them.</summary>
    public static string RulesText(float parSeconds) =>
        "★ A WIN   ★★ HALF YOUR ARMOUR LEFT   ★★★ ALSO 60 % ACCURACY AND UNDER PAR " + Clock(parSeconds);

    /// <summary>Seconds as m:ss (74.6 gives 1:14); whole seconds, rounded down.</summary>
    public static string Clock(float seconds)
    {
        int s = float.IsFinite(seconds) && seconds > 0 ? (int)MathF.Floor(seconds) : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>Seconds as m:ss.t (74.66 gives 1:14.6), for a mission's time and a best time.</summary>
    public static string ClockTenths(float seconds)
    {
        int tenths = float.IsFinite(seconds) && seconds > 0 ? (int)MathF.Floor(seconds * 10f + 1e-3f) : 0;
        int s = tenths / 10;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}.{tenths % 10}");
    }
}
