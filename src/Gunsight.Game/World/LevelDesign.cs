namespace Gunsight.Game;

/// <summary>
/// The levels' authored values as the boot takes them, index level − 1. The main-menu scene
/// copies the four arrays into its <see cref="GameLoader"/>; the boot fills the level tables from
/// them. They are columns of <see cref="LevelTable"/>: change the values there.
/// </summary>
public static class LevelDesign
{
    /// <summary>Enemies to destroy; never more than the level's groups.</summary>
    public static readonly int[] shootlimit = LevelTable.Column(static l => l.Kills);

    /// <summary>Seconds of the mission clock.</summary>
    public static readonly int[] timelimit = LevelTable.Column(static l => l.Seconds);

    /// <summary>Shells; at least twice the hits the required kills need, even against the toughest enemies of the level.</summary>
    public static readonly int[] Buletlimit = LevelTable.Column(static l => l.Shells);

    /// <summary>The player's health: each enemy hit costs one point.</summary>
    public static readonly int[] Healthlimit = LevelTable.Column(static l => l.Armour);

    /// <summary>Authored health (1 to 3) of the tank of "Enemy_Env1" … "Enemy_Env18"; from <see cref="WorldLayout.Groups"/>.</summary>
    public static readonly int[] EnvHealth = HealthOfGroups("Enemy_Env");

    /// <summary>Authored health (1 to 3) of the guard post of "Enemy_Post1" … "Enemy_Post9"; from <see cref="WorldLayout.Groups"/>.</summary>
    public static readonly int[] PostHealth = HealthOfGroups("Enemy_Post");

    /// <summary>The authored health of the enemy of a group, by the group's name.</summary>
    public static int HealthOf(string groupName)
    {
        if (groupName.StartsWith("Enemy_Env", StringComparison.Ordinal) && int.TryParse(groupName.AsSpan(9), out int e) && e >= 1 && e <= EnvHealth.Length)
            return EnvHealth[e - 1];
        if (groupName.StartsWith("Enemy_Post", StringComparison.Ordinal) && int.TryParse(groupName.AsSpan(10), out int p) && p >= 1 && p <= PostHealth.Length)
            return PostHealth[p - 1];
        throw new ArgumentException($"\"{groupName}\" is not an enemy group; groups are Enemy_Env1–{EnvHealth.Length} and Enemy_Post1–{PostHealth.Length}.", nameof(groupName));
    }

    /// <summary>The names of the groups the level (1 to <see cref="PPs.TOTAL_LEVEL"/>) activates.</summary>
    public static string[] Groups(int level) => LevelTable.Level(level).Groups;

    // A column of the group table (WorldLayout.Groups), in group order.
    private static int[] HealthOfGroups(string prefix)
    {
        var list = new List<int>();
        foreach (var g in WorldLayout.Groups)
            if (g.Name.StartsWith(prefix, StringComparison.Ordinal)) list.Add(g.Health);
        return list.ToArray();
    }
}
