namespace Gunsight.Game;

/// <summary>
/// The nine levels' authored values, index level − 1. The main-menu scene copies the four arrays
/// into its <see cref="GameLoader"/>; the boot fills the level tables from them.
/// </summary>
public static class LevelDesign
{
    /// <summary>Enemies to destroy; never more than the level's groups.</summary>
    public static readonly int[] shootlimit = [3, 4, 6, 6, 8, 8, 9, 13, 15];

    /// <summary>Seconds of the mission clock.</summary>
    public static readonly int[] timelimit = [240, 240, 270, 270, 300, 300, 330, 420, 450];

    /// <summary>Shells; at least twice the hits the required kills need, even against the toughest enemies of the level.</summary>
    public static readonly int[] Buletlimit = [14, 20, 30, 34, 44, 46, 40, 68, 76];

    /// <summary>The player's health: each enemy hit costs one point.</summary>
    public static readonly int[] Healthlimit = [15, 12, 10, 9, 8, 7, 6, 6, 5];

    /// <summary>Authored health (1 to 3) of the tank of "Enemy_Env1" … "Enemy_Env18".</summary>
    public static readonly int[] EnvHealth = [1, 1, 1, 1, 2, 1, 2, 2, 2, 2, 2, 3, 2, 2, 2, 3, 2, 3];

    /// <summary>Authored health (1 to 3) of the guard post of "Enemy_Post1" … "Enemy_Post9".</summary>
    public static readonly int[] PostHealth = [2, 2, 2, 3, 2, 3, 3, 3, 3];

    /// <summary>The authored health of the enemy of a group, by the group's name.</summary>
    public static int HealthOf(string groupName)
    {
        if (groupName.StartsWith("Enemy_Env", StringComparison.Ordinal) && int.TryParse(groupName.AsSpan(9), out int e) && e >= 1 && e <= EnvHealth.Length)
            return EnvHealth[e - 1];
        if (groupName.StartsWith("Enemy_Post", StringComparison.Ordinal) && int.TryParse(groupName.AsSpan(10), out int p) && p >= 1 && p <= PostHealth.Length)
            return PostHealth[p - 1];
        throw new ArgumentException($"\"{groupName}\" is not an enemy group; groups are Enemy_Env1–18 and Enemy_Post1–9.", nameof(groupName));
    }

    /// <summary>The names of the groups the level activates (1 to 9).</summary>
    public static string[] Groups(int level)
    {
        if (level < 1 || level > WorldLayout.LevelGroups.Length) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are 1 to 9.");
        return WorldLayout.LevelGroups[level - 1];
    }
}
