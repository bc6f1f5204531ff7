/*
 * Casts rays at boxes, spheres, capsules and terrains placed at known positions and compares the
 * collider, point, normal and distance with values worked out by hand. The helpers at the top
 * build one object each in the engine passed to them, and each test makes its own engine, so
 * scenes never mix. Further tests cover what decides whether a collider is met at all: layers,
 * triggers, active state, maximum distance and malformed input. The last test checks the tree that
 * narrows down candidates against BruteForce, which tries every collider in turn.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Physics;

public class RaycastTests
{
    private const float Tol = 1e-3f;

    /// <summary>
    /// Size is the full edge length before scaling, so a size of 2 reaches 1 unit to each side of
    /// the centre. The optional rotation is in degrees.
    /// </summary>
    private static GameObject Box(Engine e, Vector3 at, Vector3 size, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject(e, "box");
        go.Transform.Position = at;
        if (euler != null) go.Transform.EulerAngles = euler.Value;
        if (scale != null) go.Transform.LocalScale = scale.Value;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static GameObject Sphere(Engine e, Vector3 at, float radius)
    {
        var go = new GameObject(e, "sphere");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>
    /// Height is the whole length including both caps: radius 0.5 and height 3 along y reach from
    /// -1.5 to 1.5, with the cap centres at -1 and 1.
    /// </summary>
    private static GameObject Capsule(Engine e, Vector3 at, float radius, float height, CapsuleAxis axis, Vector3? scale = null)
    {
        var go = new GameObject(e, "capsule");
        go.Transform.Position = at;
        if (scale != null) go.Transform.LocalScale = scale.Value;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = axis;
        return go;
    }

    /// <summary>A terrain whose height is <paramref name="slope"/> * x over 100 x 100 units from (originX, 0, originZ).</summary>
    private static TerrainCollider Terrain(Engine e, float slope = 0f, Vector3? objectPosition = null, int resolution = 51)
    {
        var hf = new HeightField(resolution, 100, 100, new Vector3(-50, 0, -50));
        // Subtracting 50 turns a sample index into the x position relative to the object. With 51
        // samples over 100 units the cells are 2 wide, so sample 30 lies at x = 10 and a slope of
        // 0.5 gives it height 5. The heights are filled in before the collider receives the field.
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                hf[x, z] = slope * (x * hf.CellSizeX - 50);
        var go = new GameObject(e, "ground");
        if (objectPosition != null) go.Transform.Position = objectPosition.Value;
        var t = go.AddComponent<TerrainCollider>();
        t.Heights = hf;
        return t;
    }

    /// <summary>
    /// Compares by distance rather than per component. A NaN in either vector fails the check,
    /// because a comparison with NaN is false.
    /// </summary>
    private static void AssertVec(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row names a shape that the test below builds around (0, 0, 10). The names must match
    /// the switch there, since a name it does not list falls through to the scaled z capsule.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> ShapeCases()
    {
        // The face of the turned box lies 1 unit from the centre along its normal, which is 30
        // degrees off the ray. Along the ray that is 1 / cos 30 = 1.155, so the hit is at z =
        // 8.845.
        float c30 = MathF.Cos(MathF.PI / 6), s30 = 0.5f;
        return new()
        {
            // shape, ray origin, direction, point, normal, distance
            { "box", Vector3.Zero, Vector3.UnitZ, new(0, 0, 9), -Vector3.UnitZ, 9f },
            { "box turned 30", Vector3.Zero, Vector3.UnitZ, new(0, 0, 10 - 1 / c30), new(-s30, 0, -c30), 10 - 1 / c30 },
            { "box scaled x2", new(-10, 0, 10), Vector3.UnitX, new(-1, 0, 10), -Vector3.UnitX, 9f },
            { "sphere", Vector3.Zero, Vector3.UnitZ, new(0, 0, 9), -Vector3.UnitZ, 9f },
            { "sphere from above", new(0, 20, 10), -Vector3.UnitY, new(0, 1, 10), Vector3.UnitY, 19f },
            { "capsule y side", Vector3.Zero, Vector3.UnitZ, new(0, 0, 9.5f), -Vector3.UnitZ, 9.5f },
            { "capsule y cap", new(0, 20, 10), -Vector3.UnitY, new(0, 1.5f, 10), Vector3.UnitY, 18.5f },
            { "capsule x cap", new(20, 0, 10), -Vector3.UnitX, new(2, 0, 10), Vector3.UnitX, 18f },
            { "capsule z scaled", new(0, 0, -10), Vector3.UnitZ, new(0, 0, 8), -Vector3.UnitZ, 18f },
            { "capsule z scaled side", new(-10, 0, 11.5f), Vector3.UnitX, new(-0.5f, 0, 11.5f), -Vector3.UnitX, 9.5f },
        };
    }

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Ray_meets_each_shape_at_the_right_point_normal_and_distance(string shape, Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        var e = TestEngine.Create();
        var target = new Vector3(0, 0, 10);
        GameObject go = shape switch
        {
            "box" => Box(e, target, new Vector3(2)),
            "box turned 30" => Box(e, target, new Vector3(2), euler: new Vector3(0, 30, 0)),
            "box scaled x2" => Box(e, target, new Vector3(1), scale: new Vector3(2, 1, 1)),
            "sphere" or "sphere from above" => Sphere(e, target, 1),
            "capsule y side" or "capsule y cap" => Capsule(e, target, 0.5f, 3, CapsuleAxis.Y),
            "capsule x cap" => Capsule(e, target, 1, 4, CapsuleAxis.X),
            // Length 2 along z doubled by the scale: ends at z 8 and 12; radius 0.5.
            _ => Capsule(e, target, 0.5f, 2, CapsuleAxis.Z, scale: new Vector3(1, 1, 2)),
        };
        Assert.True(e.Physics.Raycast(origin, dir * 3f, out var hit)); // direction need not be unit
        Assert.Same(go, hit.GameObject);
        AssertVec(point, hit.Point);
        AssertVec(normal, hit.Normal);
        // The distance is in world units whatever the length of the direction: 9 for the plain
        // box, not the 3 that counting in steps of the tripled direction would give.
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// Position, rotation and scale of the parent all have to reach the child's collider. The
    /// child's centre lands at x = 5 + 3 = 8 and the box reaches 1.5 to each side, so the ray from
    /// x = -10 travels 16.5.
    /// </summary>
    [Fact]
    public void Box_under_a_rotated_scaled_parent_follows_the_parent()
    {
        var e = TestEngine.Create();
        var parent = new GameObject(e, "tank");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0); // local +z now points along world +x
        parent.Transform.LocalScale = new Vector3(1, 1, 3);
        var body = parent.AddChild("body");
        body.Transform.LocalPosition = new Vector3(0, 0, 1); // 3 units along world +x after the scale
        body.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1); // 3 long along world x
        Assert.True(e.Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(16.5f, hit.Distance, 3); // the box spans x 6.5 to 9.5
        Assert.Same(body, hit.GameObject);

        // Only the parent is moved, and neither a frame nor SyncTransforms comes before the next
        // ray, so the query itself has to notice that the child moved along.
        parent.Transform.Position = new Vector3(-5, 0, 0);
        Assert.True(e.Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(6.5f, hit.Distance, 3); // now x -3.5 to -0.5
    }

    [Fact]
    public void Copies_of_a_collider_are_colliders_of_their_own()
    {
        var e = TestEngine.Create();
        var template = Box(e, new Vector3(0, 0, 10), new Vector3(2));
        var copy = e.Instantiate(template, new Vector3(0, 0, 20), Quaternion.Identity);
        // The copy is registered as soon as it is instantiated, without a frame in between.
        Assert.Equal(2, e.Physics.Colliders.Count);
        template.SetActive(false);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(copy, hit.GameObject);
        template.SetActive(true);
        e.Destroy(copy);
        // Destroy is given a frame to take effect before the rays below look for the copy.
        e.Frame(0.02f);
        // From z = 15, between the two boxes, the backward ray meets the template and the forward
        // one would meet the copy if it were still registered.
        Assert.True(e.Physics.Raycast(new Vector3(0, 0, 15), -Vector3.UnitZ, out hit));
        Assert.Same(template, hit.GameObject);
        Assert.False(e.Physics.Raycast(new Vector3(0, 0, 15), Vector3.UnitZ, out _));
        // The tree must still be consistent after a collider was copied, switched off and on, and
        // destroyed.
        Assert.True(e.Physics.Tree.Validate());
    }

    /// <summary>
    /// Standing scenery need not be looked at again for every query, so this test pins down when a
    /// move has to show: after SyncTransforms, at the first query of a later frame, and at once for
    /// something that moved lately. Each expected distance is the box centre minus its half size of
    /// 1.
    /// </summary>
    [Fact]
    public void Scenery_moved_after_standing_still_is_seen_from_the_next_frame_or_after_SyncTransforms()
    {
        var e = TestEngine.Create();
        var stone = Box(e, new Vector3(0, 0, 10), new Vector3(2));
        e.Frames(100); // long enough to count as standing scenery
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9f, hit.Distance, 3);

        stone.Transform.Position = new Vector3(0, 0, 20);
        e.Physics.SyncTransforms();
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(19f, hit.Distance, 3);

        // Another long rest, so that the box counts as standing again and the move just before no
        // longer helps it to be noticed.
        e.Frames(100);
        stone.Transform.Position = new Vector3(0, 0, 30);
        e.Frame(0.01f); // no fixed step in this frame: the first query of the frame checks everything
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(29f, hit.Distance, 3);
        stone.Transform.Position = new Vector3(0, 0, 40); // moved lately: followed at every query now
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(39f, hit.Distance, 3);
    }

    /// <summary>
    /// A muzzle or eye inside its own body must not hit that body, neither where the ray starts nor
    /// where it leaves through the far side.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Ray_from_inside_skips_that_collider_and_meets_the_next(string shape)
    {
        var e = TestEngine.Create();
        var own = shape switch
        {
            "box" => Box(e, Vector3.Zero, new Vector3(4)),
            "sphere" => Sphere(e, Vector3.Zero, 2),
            _ => Capsule(e, Vector3.Zero, 1, 6, CapsuleAxis.Z),
        };
        var enemy = Box(e, new Vector3(0, 0, 20), new Vector3(2));
        // The start is 0.71 units from the centre, inside all three shapes, and off the axes so
        // that the ray does not run through the exact centre.
        Assert.True(e.Physics.Raycast(new Vector3(0, 0.5f, 0.5f), Vector3.UnitZ, out var hit));
        Assert.Same(enemy, hit.GameObject);
        // Backwards there is only the collider around the start, so a hit here would mean that its
        // exit side was reported.
        Assert.False(e.Physics.Raycast(new Vector3(0, 0.5f, 0.5f), -Vector3.UnitZ, out _));
        Assert.NotSame(own, hit.GameObject);
    }

    [Theory]
    // x offset of a ray along +z past a unit sphere / a box of half size 1 / a capsule (radius 1) along z
    [InlineData("sphere", 0.999f, true)]
    [InlineData("sphere", 1.001f, false)]
    [InlineData("box", 0.999f, true)]
    [InlineData("box", 1.001f, false)]
    [InlineData("capsule", 0.999f, true)]   // parallel to the axis, just inside the radius
    [InlineData("capsule", 1.001f, false)]
    public void Grazing_and_parallel_rays_hit_just_inside_and_miss_just_outside(string shape, float offset, bool hits)
    {
        var e = TestEngine.Create();
        if (shape == "sphere") Sphere(e, new Vector3(0, 0, 10), 1);
        else if (shape == "box") Box(e, new Vector3(0, 0, 10), new Vector3(2));
        else Capsule(e, new Vector3(0, 0, 10), 1, 6, CapsuleAxis.Z);
        // The ray runs parallel to z and is shifted along x only. All three shapes are 1 unit wide
        // to that side, so 0.999 and 1.001 lie just either side of the edge.
        Assert.Equal(hits, e.Physics.Raycast(new Vector3(offset, 0, 0), Vector3.UnitZ, out var hit));
        if (hits && shape == "capsule")
        {
            // Meets the near cap, a sphere of radius 1 around z = 8.
            Assert.Equal(8 - MathF.Sqrt(1 - offset * offset), hit.Distance, 2);
        }
    }

    /// <summary>
    /// The three boxes stand in line at z 5, 10 and 15, so the one that is met shows which of the
    /// nearer ones the mask left out.
    /// </summary>
    [Fact]
    public void Layer_mask_and_the_ignore_raycast_layer()
    {
        var e = TestEngine.Create();
        var ignored = Box(e, new Vector3(0, 0, 5), new Vector3(1));
        ignored.Layer = Layers.IgnoreRaycast;
        var radar = Box(e, new Vector3(0, 0, 10), new Vector3(1));
        radar.Layer = Layers.Radar;
        var plain = Box(e, new Vector3(0, 0, 15), new Vector3(1));

        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(radar, hit.GameObject); // the default mask skips "Ignore Raycast" only
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: Layers.Everything));
        Assert.Same(ignored, hit.GameObject);
        // Layer takes an index while layerMask takes bits, so a single layer has to be shifted
        // into place. Layers.Everything is already a mask.
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: 1 << Layers.Default));
        Assert.Same(plain, hit.GameObject);
        Assert.False(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << Layers.UI));
    }

    [Fact]
    public void Max_distance_limits_the_ray()
    {
        var e = TestEngine.Create();
        Box(e, new Vector3(0, 0, 10), new Vector3(2));
        // The near face is at 10 - 1 = 9, so the two limits lie 0.01 short of it and 0.01 beyond
        // it.
        Assert.False(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 8.99f));
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 9.01f));
    }

    [Fact]
    public void Triggers_are_met_only_while_queries_hit_triggers()
    {
        var e = TestEngine.Create();
        var trigger = Sphere(e, new Vector3(0, 0, 5), 1);
        trigger.GetComponent<Collider>()!.IsTrigger = true;
        var wall = Box(e, new Vector3(0, 0, 10), new Vector3(2));
        // Meeting triggers is the default. The sphere stands in front of the wall, so switching
        // the setting off must let the ray through to the wall.
        Assert.True(e.Physics.QueriesHitTriggers);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(trigger, hit.GameObject);
        e.Physics.QueriesHitTriggers = false;
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.GameObject);
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_colliders_are_not_met()
    {
        var e = TestEngine.Create();
        var near = Box(e, new Vector3(0, 0, 5), new Vector3(1));
        var far = Box(e, new Vector3(0, 0, 10), new Vector3(1));
        // Casts a new ray on each call. No frame runs between the switches below, so activating
        // and enabling must take effect at the very next query.
        GameObject? Hit() => e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h) ? h.GameObject : null;

        near.SetActive(false);
        Assert.Same(far, Hit());
        near.SetActive(true);
        Assert.Same(near, Hit());
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Same(far, Hit());
        near.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.Same(near, Hit());

        // With its parent inactive, far must vanish although its own active flag was not touched.
        var parent = new GameObject(e, "group");
        far.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        near.SetActive(false);
        Assert.Null(Hit());
        // Bringing the group back would make far visible again, so the null below can only come
        // from the destruction. The other box stays inactive.
        parent.SetActive(true);
        e.Destroy(far);
        e.Frame(0.02f);
        Assert.Null(Hit());
        // The near box still exists but is inactive, so the list holds active colliders only.
        Assert.Empty(e.Physics.Colliders);
    }

    [Fact]
    public void Terrain_is_met_on_its_triangles_from_above_only()
    {
        var e = TestEngine.Create();
        var t = Terrain(e, slope: 0.5f, objectPosition: new Vector3(0, 3, 0));
        // Height at x is 3 + 0.5 x; a ray straight down at x = 10 meets it at y = 8.
        Assert.True(e.Physics.Raycast(new Vector3(10, 50, 7), -Vector3.UnitY, out var hit));
        Assert.Same(t, hit.Collider);
        AssertVec(new Vector3(10, 8, 7), hit.Point);
        // A surface rising by 0.5 per unit of x has the normal (-0.5, 1, 0) before normalising: it
        // leans back against the climb.
        AssertVec(Vector3.Normalize(new Vector3(-0.5f, 1, 0)), hit.Normal);
        Assert.Equal(42f, hit.Distance, 3);
        Assert.Equal(8f, t.SampleHeight(10, 7), 3);

        // A slanted ray that runs across many cells before it comes down.
        var from = new Vector3(-45, 40, -45);
        var dir = Vector3.Normalize(new Vector3(1, -0.3f, 0.8f));
        Assert.True(e.Physics.Raycast(from, dir, out hit));
        // By hand, 40 - 0.3 s = 3 + 0.5 (s - 45) gives s = 74.375, so the ray lands near (29.4,
        // 17.7, 14.5) after crossing some 37 cells in x. Comparing with SampleHeight also ties the
        // ray test to the height lookup.
        Assert.Equal(t.SampleHeight(hit.Point.X, hit.Point.Z), hit.Point.Y, 2);

        // At x = 10 the surface is at y = 8, so a start at y = 0 is under it. The upward ray does
        // cross the surface, but from its underside, which does not count.
        Assert.False(e.Physics.Raycast(new Vector3(10, 0, 7), Vector3.UnitY, out _));   // from below the ground
        Assert.False(e.Physics.Raycast(new Vector3(10, 0, 7), -Vector3.UnitY, out _));
        Assert.False(e.Physics.Raycast(new Vector3(-60, 100, 0), Vector3.UnitX, out _)); // parallel, above every hill
        // The surface is 42 units down, just beyond this limit.
        Assert.False(e.Physics.Raycast(new Vector3(10, 50, 7), -Vector3.UnitY, out _, 41.9f));
        Assert.False(e.Physics.Raycast(new Vector3(200, 50, 7), -Vector3.UnitY, out _)); // beside the field
    }

    [Fact]
    public void Terrain_behind_a_box_and_a_box_behind_a_hill_resolve_to_the_nearest()
    {
        var e = TestEngine.Create();
        var hf = new HeightField(11, 100, 100, new Vector3(-50, 0, -50));
        // With 11 samples over 100 units the cells are 10 wide, so sample 5 is at 0 on both axes
        // and the hill falls from 30 to 0 within one cell.
        hf[5, 5] = 30; // a peak at the centre
        var ground = new GameObject(e, "ground").AddComponent<TerrainCollider>();
        ground.Heights = hf;
        var tank = Box(e, new Vector3(0, 1, 30), new Vector3(2));
        // At y = 1 the ray runs into the slope at about z = -9.7, well before the tank's near face
        // at z = 29. The second ray starts beyond the hill and has a clear way.
        Assert.True(e.Physics.Raycast(new Vector3(0, 1, -40), Vector3.UnitZ, out var hit));
        Assert.Same(ground, hit.Collider); // the hill stands between
        Assert.True(e.Physics.Raycast(new Vector3(0, 1, 20), Vector3.UnitZ, out hit));
        Assert.Same(tank, hit.GameObject);
    }

    /// <summary>
    /// The box stands straight ahead along +z, so in the rows with that direction only the distance
    /// limit can cause the miss. The first two rows leave the distance unlimited to single out the
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, float.PositiveInfinity)]        // zero-length direction
    [InlineData(float.NaN, 0f, 1f, float.PositiveInfinity)]  // NaN direction
    [InlineData(0f, 0f, 1f, 0f)]                           // zero distance
    [InlineData(0f, 0f, 1f, -5f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void Bad_ray_input_meets_nothing(float dx, float dy, float dz, float maxDistance)
    {
        var e = TestEngine.Create();
        Box(e, new Vector3(0, 0, 10), new Vector3(2));
        Assert.False(e.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out _, maxDistance));
        // Bad origins do not depend on the row; the direction here is valid, so the origin alone
        // has to be rejected.
        Assert.False(e.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
        Assert.False(e.Physics.Raycast(new Vector3(float.PositiveInfinity, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Empty_sizes_and_NaN_poses_are_never_met_and_throw_nothing()
    {
        // Every malformed shape is placed nearer than the real sphere at z = 20, so if one of them
        // were met it would be reported in its place.
        var e = TestEngine.Create();
        Box(e, new Vector3(0, 0, 3), new Vector3(0, 1, 1));
        Box(e, new Vector3(0, 0, 4), new Vector3(-1, 1, 1));
        Sphere(e, new Vector3(0, 0, 5), 0);
        Sphere(e, new Vector3(0, 0, 6), -2);
        Capsule(e, new Vector3(0, 0, 7), -1, 3, CapsuleAxis.Y);
        Capsule(e, new Vector3(0, 0, 8), 0.5f, -3, CapsuleAxis.Y);
        Box(e, new Vector3(0, 0, 9), new Vector3(1), scale: Vector3.Zero);
        Box(e, new Vector3(float.NaN, 0, 9.5f), new Vector3(1));
        Sphere(e, new Vector3(0, 0, 10), float.NaN);
        // A terrain collider that never received heights has to be tolerated as well.
        new GameObject(e, "no heights").AddComponent<TerrainCollider>();
        var real = Sphere(e, new Vector3(0, 0, 20), 1);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(real, hit.GameObject);
        e.Frames(3); // the trigger pass copes with them too
    }

    [Fact]
    public void Short_capsule_is_a_sphere()
    {
        var e = TestEngine.Create();
        Capsule(e, new Vector3(0, 0, 10), 1, 0.5f, CapsuleAxis.Y);
        Assert.True(e.Physics.Raycast(new Vector3(0, 20, 10), -Vector3.UnitY, out var hit));
        // The height of 0.5 is less than twice the radius, so the radius decides: the top is at y
        // = 1 and the ray travels 19. Going by the height would give 19.75.
        Assert.Equal(19f, hit.Distance, 3);
    }

    /// <summary>The broad phase must agree with testing every collider, as things are added, moved and removed.</summary>
    [Fact]
    public void Broad_phase_agrees_with_testing_every_collider()
    {
        var e = TestEngine.Create();
        // A fixed seed makes a failing round and ray repeatable. The scene depends on the order of
        // the calls to R, so inserting or reordering one changes everything drawn after it.
        var rng = new System.Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var objects = new List<GameObject>();
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3(R(-100, 100), R(-5, 5), R(-100, 100));
            objects.Add((i % 3) switch
            {
                0 => Box(e, at, new Vector3(R(0.5f, 6), R(0.5f, 6), R(0.5f, 6)), euler: new Vector3(R(0, 360), R(0, 360), 0)),
                1 => Sphere(e, at, R(0.3f, 4)),
                _ => Capsule(e, at, R(0.3f, 2), R(1, 8), (CapsuleAxis)(i % 3)),
            });
        }

        // Rays come first and changes after, so each later round queries a tree that has just been
        // altered, with no frame in between. The shapes repeat every third index, so the rounds
        // move the boxes, the spheres, the capsules and then the boxes again.
        for (int round = 0; round < 4; round++)
        {
            for (int r = 0; r < 150; r++)
            {
                var o = new Vector3(R(-120, 120), R(-6, 6), R(-120, 120));
                var d = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.1f, 0.1f), R(-1, 1)));
                bool got = e.Physics.Raycast(o, d, out var hit);
                BruteForce(e, o, d, out var expected, out float expectedDistance);
                Assert.Equal(expected != null, got);
                // Distances are compared rather than colliders, because two overlapping shapes can
                // be met at practically the same distance and either is then a valid answer.
                if (got && Math.Abs(expectedDistance - hit.Distance) > 1e-3f)
                    Assert.Fail($"round {round} ray {r}: got {hit.Collider} at {hit.Distance}, expected {expected} at {expectedDistance}; same={ReferenceEquals(hit.Collider, expected)}");
            }
            // Move a third, deactivate some, bring back others.
            for (int i = round; i < objects.Count; i += 3)
                objects[i].Transform.Position += new Vector3(R(-30, 30), 0, R(-30, 30));
            for (int i = round; i < objects.Count; i += 17) objects[i].SetActive(!objects[i].ActiveSelf);
            // Checked after every batch of changes, so that damage to the tree shows in the round
            // that caused it.
            Assert.True(e.Physics.Tree.Validate());
        }
        // A balanced tree over 400 leaves is about 9 levels deep, while one that had degenerated
        // towards a list would reach hundreds. The bound leaves room for imperfect balance.
        Assert.True(e.Physics.Tree.Height < 30, $"tree height {e.Physics.Tree.Height}");
    }

    /// <summary>
    /// Finds the nearest hit without the tree, computing each shape afresh from its collider. It
    /// leaves best null and bestT infinite when nothing is met. The direction must be of unit
    /// length for bestT to be comparable with the raycast's distance; the caller normalises it.
    /// Layers and triggers are not looked at, which is enough for the objects of this test.
    /// </summary>
    private static void BruteForce(Engine e, Vector3 o, Vector3 d, out Collider? best, out float bestT)
    {
        best = null;
        bestT = float.PositiveInfinity;
        foreach (var c in e.Physics.Colliders)
        {
            // Starts from the empty shape for each collider, so nothing of the previous one can
            // remain in it.
            var s = WorldShape.Empty;
            c.ComputeShape(ref s);
            bool hit;
            float t;
            switch (s.Kind)
            {
                case ShapeKind.Box: hit = Geometry.RayBox(s, o, d, out t, out _, out _); break;
                case ShapeKind.Sphere: hit = Geometry.RaySphere(s.Center, s.Radius, o, d, out t, out _); break;
                case ShapeKind.Capsule: hit = Geometry.RayCapsule(s, o, d, out t, out _, out _); break;
                // Kinds other than these three are passed over, so the comparison would not hold
                // in a scene with terrain.
                default: continue;
            }
            // The strict comparison keeps the first collider when two are equally far.
            if (hit && t < bestT) { bestT = t; best = c; }
        }
    }
}
