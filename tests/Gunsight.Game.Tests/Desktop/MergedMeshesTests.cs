using System.Numerics;
using Gunsight.Platform;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>
/// The small meshes of a view drawn merged by material: each is drawn where its own object stands
/// this frame, lit or charred as its object is, and what is gone is not drawn.
/// </summary>
[Collection("game")]
public class MergedMeshesTests
{
    private const float Step = 1f / 60f;

    /// <summary>Merges the live renderers under <paramref name="root"/> the way a view does (the renderer's own rule), in one fresh view.</summary>
    private static MergedMeshes View(Engine engine, GameObject root, MergedMeshes? reuse = null)
    {
        var merged = reuse ?? new MergedMeshes();
        merged.Begin();
        foreach (var r in engine.Rendering.Renderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } mat || !Under(r.GameObject, root) || !MergedMeshes.Mergeable(mesh, mat)) continue;
            merged.Add(mat, mesh, r.Transform.LocalToWorldMatrix, 10f);
        }
        return merged;
    }

    private static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent) if (t == root.Transform) return true;
        return false;
    }

    /// <summary>Where the renderer's own draw would put the mesh's vertices on the GPU: the uploaded mesh under its mirrored model matrix.</summary>
    private static HashSet<(int, int, int)> OwnDraw(GameObject part)
    {
        var r = part.GetComponent<MeshRenderer>()!;
        var model = Handedness.ModelToGpu(r.Transform.LocalToWorldMatrix);
        return r.Mesh!.Positions.Select(p => Key(Vector3.Transform(Handedness.ToGpu(p), model))).ToHashSet();
    }

    private static HashSet<(int, int, int)> Vertices(MergedMeshes merged, Material material)
    {
        var set = new HashSet<(int, int, int)>();
        for (int g = 0; g < merged.Count; g++)
        {
            var group = merged[g];
            if (group.Material != material) continue;
            for (int i = 0; i < group.IndexCount; i++)
            {
                int v = group.Indices[i] * 3;
                set.Add(Key(new Vector3(group.Positions[v], group.Positions[v + 1], group.Positions[v + 2])));
            }
        }
        return set;
    }

    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 100), (int)MathF.Round(p.Y * 100), (int)MathF.Round(p.Z * 100));

    private static GameObject FirstTank(Engine engine) => engine.FindGameObjectsWithTag(Tags.EnemyBody).First(b => b.Name == "EnemyTp1" && b.ActiveInHierarchy);

    private static void Run(Engine engine, float seconds)
    {
        for (float t = 0; t < seconds; t += Step) engine.Frame(Step);
    }

    [Fact]
    public void A_hatch_follows_its_turret_and_opens_and_the_lamp_lights_when_the_enemy_is_alerted()
    {
        var engine = TestGames.Battlefield(TestGames.LastLevel);
        engine.Frame(Step);
        var tank = FirstTank(engine);
        var turret = tank.Transform.Find("EnemyTank/UpperBase_/UpperBase")!;
        var hatch = turret.Find("Hatch")!.GameObject;
        var lamp = turret.Find("WarningLight")!.GameObject;
        var merged = View(engine, tank);
        Assert.True(OwnDraw(hatch).IsSubsetOf(Vertices(merged, Models.Lit)));
        var closed = OwnDraw(hatch);

        // The turret turns: the hatch goes round with it in the next view of the same merger.
        turret.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * turret.Rotation;
        engine.Frame(Step);
        View(engine, tank, merged);
        var turned = OwnDraw(hatch);
        Assert.False(turned.SetEquals(closed));
        Assert.True(turned.IsSubsetOf(Vertices(merged, Models.Lit)), "the merged hatch did not turn with its turret");
        Assert.False(closed.IsSubsetOf(Vertices(merged, Models.Lit)), "the hatch is still drawn where it was");

        // Alerted: the hatch swings open and the lamp lights, on their own objects, drawn in their materials.
        tank.GetComponent<Animator>()!.SetBool("isAlerted", true);
        Run(engine, 0.6f);
        Assert.Equal(Vector3.One, lamp.Transform.LocalScale);
        View(engine, tank, merged);
        Assert.True(OwnDraw(hatch).IsSubsetOf(Vertices(merged, Models.Lit)), "the open hatch is not drawn where it stands");
        Assert.True(OwnDraw(lamp).IsSubsetOf(Vertices(merged, Models.WarningLight)), "the lit lamp is not drawn");
        Assert.False(OwnDraw(lamp).Overlaps(Vertices(merged, Models.Lit)));
    }

    [Fact]
    public void Merged_normals_turn_and_stretch_with_their_object_as_the_lit_shader_does_for_a_mesh_of_its_own()
    {
        var engine = TestGames.Battlefield(TestGames.LastLevel);
        engine.Frame(Step);
        var tank = FirstTank(engine);
        var turret = tank.Transform.Find("EnemyTank/UpperBase_/UpperBase")!;
        turret.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f) * turret.Rotation;
        var hatch = turret.Find("Hatch")!.GetComponent<MeshRenderer>()!;
        hatch.Transform.LocalScale = new Vector3(1f, 3f, 0.5f);   // squashed, as the dead pose squashes the scorch
        var merged = new MergedMeshes();
        merged.Begin();
        merged.Add(hatch.Material!, hatch.Mesh!, hatch.Transform.LocalToWorldMatrix, 1f);
        var group = merged[0];

        // The shader's normal matrix: the inverse transpose of the GPU model matrix.
        Matrix4x4.Invert(Handedness.ModelToGpu(hatch.Transform.LocalToWorldMatrix), out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mesh = hatch.Mesh!;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var expected = Vector3.Normalize(Vector3.TransformNormal(Handedness.ToGpu(mesh.Normals[v]), normalMatrix));
            var got = Vector3.Normalize(new Vector3(group.Normals[v * 3], group.Normals[v * 3 + 1], group.Normals[v * 3 + 2]));
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"vertex {v}: {got} instead of {expected}");
        }
    }

    [Fact]
    public void A_destroyed_enemy_is_charred_and_then_leaves_the_view()
    {
        var engine = TestGames.Battlefield(TestGames.LastLevel);
        engine.Frame(Step);
        var tank = FirstTank(engine);
        var group = tank.Transform.Parent!.GameObject;
        var turret = tank.Transform.Find("EnemyTank/UpperBase_/UpperBase")!.GameObject;
        var hatch = turret.Transform.Find("Hatch")!.GameObject;
        Assert.True(OwnDraw(turret).IsSubsetOf(Vertices(View(engine, group), Models.Lit)));

        tank.GetComponent<Animator>()!.SetBool("isDead", true);
        Run(engine, 0.1f);
        var merged = View(engine, group);
        Assert.True(OwnDraw(hatch).IsSubsetOf(Vertices(merged, Models.Charred)), "the dead tank's hatch is not drawn charred");
        Assert.False(OwnDraw(hatch).Overlaps(Vertices(merged, Models.Lit)));

        var everywhere = engine.Find("Enemies")!;
        var before = Vertices(View(engine, everywhere), Models.Charred);
        var own = OwnDraw(turret);
        Assert.True(own.IsSubsetOf(before));
        engine.Destroy(group);
        engine.Frame(Step);
        Assert.False(own.Overlaps(Vertices(View(engine, everywhere), Models.Charred)), "a destroyed enemy is still drawn");
        Assert.NotEmpty(Vertices(View(engine, everywhere), Models.Lit));   // the others still are
    }

    [Fact]
    public void A_health_bar_is_drawn_layer_by_layer_not_merged()
    {
        // Its rim, back and fill lie a hundredth of a unit apart: at a few hundred units the depth
        // cannot order them, and only drawing them one by one in their order keeps the fill on top.
        var engine = TestGames.Battlefield(TestGames.LastLevel);
        engine.Frame(Step);
        var bars = engine.Rendering.Renderers.Where(r => Under(r.GameObject, FirstTank(engine).Transform.Find("EnemyHealthCanv")!.GameObject)).ToList();
        Assert.Equal(2, bars.Count);
        Assert.All(bars, r => Assert.False(MergedMeshes.Mergeable(r.Mesh!, r.Material!)));
        Assert.True(MergedMeshes.Mergeable(Models.Hatch, Models.Lit));
    }

    [Fact]
    public void A_group_past_sixteen_bit_indices_goes_on_in_another_and_every_index_stays_in_its_own()
    {
        var mesh = Models.EnemyHull;
        int copies = MergedMeshes.MaxGroupVertices / mesh.VertexCount + 3;
        var merged = new MergedMeshes();
        merged.Begin();
        for (int i = 0; i < copies; i++) merged.Add(Models.Lit, mesh, Matrix4x4.CreateTranslation(i * 10f, 0, 0), i);
        Assert.True(merged.Count >= 2);
        int members = 0, indices = 0;
        for (int g = 0; g < merged.Count; g++)
        {
            var group = merged[g];
            Assert.True(group.VertexCount <= MergedMeshes.MaxGroupVertices);
            for (int i = 0; i < group.IndexCount; i++) Assert.True(group.Indices[i] < group.VertexCount);
            members += group.Members;
            indices += group.IndexCount;
        }
        Assert.Equal(copies, members);
        Assert.Equal(copies * mesh.Indices.Length, indices);
        // The last copy stands where it was put, not folded over the first.
        var last = merged[merged.Count - 1];
        int v = (last.VertexCount - mesh.VertexCount) * 3;
        Assert.Equal(Handedness.ToGpu(mesh.Positions[0] + new Vector3((copies - 1) * 10f, 0, 0)).X, last.Positions[v], 3);

        // A new view starts empty and reuses the groups.
        merged.Begin();
        Assert.Equal(0, merged.Count);
        merged.Add(Models.Lit, Models.Hatch, Matrix4x4.Identity, 1f);
        Assert.Equal(Models.Hatch.VertexCount, merged[0].VertexCount);
    }
}
