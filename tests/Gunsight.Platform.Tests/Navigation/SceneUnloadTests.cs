/*
 * Checks that swapping a scene with terrain for one without drops the navigation grid and leaves
 * the old terrain collectable, and that loading the first scene again brings the grid back.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Navigation;

public class SceneUnloadTests
{
    /// <summary>A walkable field: a flat terrain of 60 x 60 units.</summary>
    private static void Field(Engine e)
    {
        var hf = new HeightField(31, 60, 60, new Vector3(-30, 0, -30));
        var ground = new GameObject(e, "ground").AddComponent<TerrainCollider>();
        ground.Heights = hf;
    }

    /// <summary>
    /// Inlined into the test, this method could leave a strong reference to the terrain in the
    /// test's own frame and keep it alive through the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadField(Engine e)
    {
        e.Scenes.LoadImmediately("Field");
        Assert.True(e.Navigation.HasGrid);
        return new WeakReference(e.FindIncludingInactive("ground")!.GetComponent<TerrainCollider>());
    }

    [Fact]
    public void A_scene_without_ground_after_one_with_ground_keeps_nothing_of_the_old_terrain()
    {
        var e = TestEngine.Create();
        e.Scenes.Register("Field", Field);
        e.Scenes.Register("Menu", eng => new GameObject(eng, "title"));
        var terrain = LoadField(e);
        e.Scenes.LoadImmediately("Menu");
        e.Frames(2);
        Assert.False(e.Navigation.HasGrid);

        // The second collection takes what finalizers held on to during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(terrain.IsAlive, "the terrain of the unloaded scene is still reachable");

        // And the field bakes as before when it comes back.
        e.Scenes.LoadImmediately("Field");
        Assert.True(e.Navigation.HasGrid);
    }
}
