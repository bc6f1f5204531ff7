using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>One enemy group's place on the battlefield: where its enemy stands and, for a tank, its patrol route.</summary>
/// <param name="Name">The group object's name, "Enemy_Env1" … "Enemy_Post9".</param>
/// <param name="X">World x of the enemy's start (the middle of a tank's route).</param>
/// <param name="Z">World z of the enemy's start.</param>
/// <param name="RouteDegrees">The route's heading, degrees clockwise from +z; unused for guard posts.</param>
/// <param name="Health">The authored health (1 to 3) of the group's enemy: hits it takes to destroy.</param>
public readonly record struct GroupPlacement(string Name, float X, float Z, float RouteDegrees, int Health)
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

    /// <summary>Start position of each level (index level − 1), as the level setup places the player; from <see cref="LevelTable"/>.</summary>
    public static readonly Vector3[] StartPositions = LevelTable.Column(static l => l.Start);

    /// <summary>
    /// The one table of the 27 enemy groups, in child order under the enemy parent: Env1 … Env18,
    /// then Post1 … Post9 (name, x, z, route heading, health).
    /// </summary>
    public static readonly GroupPlacement[] Groups =
    [
        new("Enemy_Env1", -186, 162, 3, 1),
        new("Enemy_Env2", -300, 262, 103, 1),
        new("Enemy_Env3", -204, 59, 40, 1),
        new("Enemy_Env4", -184, 258, 104, 1),
        new("Enemy_Env5", 170, 184, 154, 2),
        new("Enemy_Env6", 157, 56, 0, 1),
        new("Enemy_Env7", 490, 330, 90, 2),
        new("Enemy_Env8", 193, -17, 158, 2),
        new("Enemy_Env9", 168, 128, 146, 2),
        new("Enemy_Env10", -226, -49, 172, 2),
        new("Enemy_Env11", -157, -93, 127, 2),
        new("Enemy_Env12", -276, -39, 171, 3),
        new("Enemy_Env13", 0, -129, 164, 2),
        new("Enemy_Env14", -12, -358, 50, 2),
        new("Enemy_Env15", 84, -32, 101, 2),
        new("Enemy_Env16", 81, -133, 36, 3),
        new("Enemy_Env17", 59, -110, 36, 2),
        new("Enemy_Env18", 27, -77, 7, 3),
        new("Enemy_Post1", -154, 204, 0, 2),
        new("Enemy_Post2", 130, 118, 0, 2),
        new("Enemy_Post3", 133, 97, 0, 2),
        new("Enemy_Post4", 182, 41, 0, 3),
        new("Enemy_Post5", -30, -116, 0, 2),
        new("Enemy_Post6", -26, -148, 0, 3),
        new("Enemy_Post7", -292, -58, 0, 3),
        new("Enemy_Post8", 103, -68, 0, 3),
        new("Enemy_Post9", 61, -58, 0, 3),
    ];

    /// <summary>The groups the level setup activates for each level (index level − 1); from <see cref="LevelTable"/>.</summary>
    public static readonly string[][] LevelGroups = LevelTable.Column(static l => l.Groups);

    public static GroupPlacement Group(string name)
    {
        foreach (var g in Groups) if (g.Name == name) return g;
        throw new ArgumentException($"There is no enemy group named \"{name}\"; groups are Enemy_Env1–{LevelDesign.EnvHealth.Length} and Enemy_Post1–{LevelDesign.PostHealth.Length}.", nameof(name));
    }

    /// <summary>Distance on the x-z plane from a point to the segment a–b.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
