using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>One enemy group's place on the battlefield: where its enemy stands and, for a tank, its patrol route.</summary>
/// <param name="Name">The group object's name, "Enemy_Env1" … "Enemy_Post9".</param>
/// <param name="X">World x of the enemy's start (the middle of a tank's route).</param>
/// <param name="Z">World z of the enemy's start.</param>
/// <param name="RouteDegrees">The route's heading, degrees clockwise from +z; unused for guard posts.</param>
public readonly record struct GroupPlacement(string Name, float X, float Z, float RouteDegrees)
{
    public bool IsTank => Name.StartsWith("Enemy_Env", StringComparison.Ordinal);

    public Vector2 Centre => new(X, Z);

    /// <summary>The two ends of the patrol route ("startp", "starte"), on the x-z plane.</summary>
    public (Vector2 StartP, Vector2 StartE) RouteEnds
    {
        get
        {
            float a = RouteDegrees * MathUtil.Deg2Rad;
            var half = new Vector2(MathF.Sin(a), MathF.Cos(a)) * WorldLayout.RouteHalfLength;
            return (Centre - half, Centre + half);
        }
    }
}


/// <summary>
/// Where things stand on the shared battlefield: the nine start positions and the 27 enemy
/// groups. The groups were placed so that every group of a level stands 60 to 310 units from
/// that level's start (inside the fog), no patrol route passes within 40 units of any start, and
/// none comes within 15 units of the line a level's view looks along when it starts (world +z), so
/// a player who has not yet aimed is not found by an enemy resting under the crosshair.
/// </summary>
public static class WorldLayout
{
    /// <summary>Half the length of a patrol route, in world units.</summary>
    public const float RouteHalfLength = 30f;

    /// <summary>The radar's range (its `switchdistance`), world units.</summary>
    public const float RadarRange = 260f;

    /// <summary>The height of the flattened ground around every start position.</summary>
    public const float StartGroundHeight = 1f;

    /// <summary>Start position of each level (index level − 1), as the level setup places the player.</summary>
    public static readonly Vector3[] StartPositions =
    [
        new(-350, 4, 150), new(-44, 4, 334), new(440, 4, 150),
        new(-250, 4, -250), new(-50, 4, -250), new(200, 4, -250),
        new(-100, 4, 100), new(-100, 4, 100), new(-100, 4, -80),
    ];

    /// <summary>The 27 groups in child order under the enemy parent: Env1 … Env18, then Post1 … Post9.</summary>
    public static readonly GroupPlacement[] Groups =
    [
        new("Enemy_Env1", -186, 162, 3),
        new("Enemy_Env2", -300, 262, 103),
        new("Enemy_Env3", -204, 59, 40),
        new("Enemy_Env4", -184, 258, 104),
        new("Enemy_Env5", 170, 184, 154),
        new("Enemy_Env6", 157, 56, 0),
        new("Enemy_Env7", 490, 330, 90),
        new("Enemy_Env8", 193, -17, 158),
        new("Enemy_Env9", 168, 128, 146),
        new("Enemy_Env10", -226, -49, 172),
        new("Enemy_Env11", -157, -93, 127),
        new("Enemy_Env12", -276, -39, 171),
        new("Enemy_Env13", 0, -129, 164),
        new("Enemy_Env14", -12, -358, 50),
        new("Enemy_Env15", 84, -32, 101),
        new("Enemy_Env16", 81, -133, 36),
        new("Enemy_Env17", 59, -110, 36),
        new("Enemy_Env18", 27, -77, 7),
        new("Enemy_Post1", -154, 204, 0),
        new("Enemy_Post2", 130, 118, 0),
        new("Enemy_Post3", 133, 97, 0),
        new("Enemy_Post4", 182, 41, 0),
        new("Enemy_Post5", -30, -116, 0),
        new("Enemy_Post6", -26, -148, 0),
        new("Enemy_Post7", -292, -58, 0),
        new("Enemy_Post8", 103, -68, 0),
        new("Enemy_Post9", 61, -58, 0),
    ];

    /// <summary>The groups the level setup activates for each level (index level − 1).</summary>
    public static readonly string[][] LevelGroups =
    [
        Names("Env 1 2 3 4; Post 1"),
        Names("Env 1 4 5; Post 1 2 3"),
        Names("Env 5 6 7 8 9; Post 2 3 4"),
        Names("Env 10 11 12 13 14; Post 5 6 7"),
        Names("Env 11 13 14 15 16 17; Post 5 6 8 9"),
        Names("Env 13 14 15 16 17 18; Post 5 6 8 9"),
        Names("Env 1 2 4 5 9 17; Post 1 2 3 4 5"),
        Names("Env 4 5 6 10 11 12 13 15 17 18; Post 1 2 6 7 8 9"),
        Names("Env 1 3 6 8 10 12 13 16 17 18; Post 1 2 3 4 6 7 9"),
    ];

    public static GroupPlacement Group(string name)
    {
        foreach (var g in Groups) if (g.Name == name) return g;
        throw new ArgumentException($"There is no enemy group named \"{name}\"; groups are Enemy_Env1–18 and Enemy_Post1–9.", nameof(name));
    }

    /// <summary>Distance on the x-z plane from a point to the segment a–b.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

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
