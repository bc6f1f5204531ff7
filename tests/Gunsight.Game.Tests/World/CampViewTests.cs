using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.World;

/// <summary>The player's camp round each start (sandbags, crates, drums, the flag) stays out of the sight.</summary>
[Collection("game")]
public class CampViewTests
{
    /// <summary>
    /// With the sight level, the view turns through 360° and casts rays from the gunner's eye at every
    /// degree from the horizon up to the top of the view: no ray meets a camp object within 50 units.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void No_part_of_the_camp_rises_into_the_view_above_the_horizon(int level)
    {
        var engine = TestGames.Battlefield(level);
        engine.Frame(0.02f);

        var props = SceneLookup.Path(engine, $"Level{level}/L{level}/Props");
        Assert.True(props.ActiveInHierarchy, $"the camp of level {level} is not out");
        var renderer = props.GetComponent<MeshRenderer>()!;
        var eyeObject = engine.Find("Player")!.Transform.Find("Main Camera")!;
        var eye = eyeObject.Position;
        float halfView = eyeObject.GameObject.GetComponent<Camera>()!.FieldOfView * 0.5f;

        // The camp's triangles in the world. Only those reaching the eye's height can meet a ray at or
        // above the horizon; the rest are left out to keep the test quick.
        var mesh = renderer.Mesh!;
        var m = props.Transform.LocalToWorldMatrix;
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = Vector3.Transform(mesh.Positions[mesh.Indices[i]], m);
            var b = Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], m);
            var c = Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], m);
            if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) >= eye.Y) tris.Add((a, b, c));
        }
        Assert.True(mesh.Indices.Length > 300, "the camp has its objects");

        for (int yaw = 0; yaw < 360; yaw++)
            for (int up = 0; up <= (int)halfView; up++)
            {
                var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(-up, yaw, 0));
                foreach (var (a, b, c) in tris)
                {
                    float d = Hit(eye, dir, a, b, c);
                    Assert.False(d <= 50f, $"level {level}: the ray at turn {yaw}°, {up}° above the horizon meets the camp {d:0.0} units away");
                }
            }
        engine.Log.Dispose();
        SharedState.ResetAll();
    }

    /// <summary>The distance along the ray to the triangle, or infinity (both faces count).</summary>
    private static float Hit(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return float.PositiveInfinity;
        float inv = 1f / det;
        var t = origin - a;
        float u = Vector3.Dot(t, p) * inv;
        if (u < 0 || u > 1) return float.PositiveInfinity;
        var q = Vector3.Cross(t, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0 || u + v > 1) return float.PositiveInfinity;
        float dist = Vector3.Dot(e2, q) * inv;
        return dist >= 0 ? dist : float.PositiveInfinity;
    }
}
