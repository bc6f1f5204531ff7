/*
 * Tests how agents plan and drive over a grid of walkable cells baked from terrain and obstacles.
 * FieldWithWall combines the terrain, wall and agent builders in a registered scene, and loading
 * that scene bakes the grid. Tests that place objects straight into an engine call Bake themselves
 * before they query cells or set a destination. From there a test sets a destination, runs frames
 * of 0.02 s and checks position, velocity, corners and the counts of plans and bakes.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>Rolling ground, 100 x 100 units centred on the origin; slopes stay under 12 degrees.</summary>
    private static float Ground(float x, float z) => 2f * MathF.Sin(x / 10f) * MathF.Cos(z / 10f);

    /// <summary>
    /// The height function takes world coordinates, not sample indexes. With 101 samples over 100
    /// units the spacing is 1, so index 45 lies at -50 + 45 = -5.
    /// </summary>
    private static TerrainCollider BuildTerrain(Engine e, Func<float, float, float> height, int resolution = 101)
    {
        var hf = new HeightField(resolution, 100, 100, new Vector3(-50, 0, -50));
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                hf[x, z] = height(-50 + x * hf.CellSizeX, -50 + z * hf.CellSizeZ);
        var t = new GameObject(e, "ground").AddComponent<TerrainCollider>();
        t.Heights = hf;
        return t;
    }

    /// <summary>A wall 2 wide and 40 long across the x axis at x = 0, from z = -20 to 20.</summary>
    private static GameObject BuildWall(Engine e)
    {
        var wall = new GameObject(e, "wall");
        wall.Transform.Position = new Vector3(0, 0, 0);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 6, 40);
        box.NavigationObstacle = true;
        return wall;
    }

    /// <summary>
    /// Other tests rely on two of these settings: Radius 1 is how far blocked ground reaches beyond
    /// an obstacle, and BaseOffset 0.5 is the height kept above the terrain.
    /// </summary>
    private static NavMeshAgent BuildAgent(Engine e, Vector3 at, float speed = 5f)
    {
        var tank = new GameObject(e, "EnemyTp1");
        tank.Transform.Position = at;
        var agent = tank.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 10;
        agent.AngularSpeed = 180;
        agent.Radius = 1;
        agent.BaseOffset = 0.5f;
        return agent;
    }

    private static Engine FieldWithWall(out NavMeshAgent agent, out TerrainCollider ground, Vector3? start = null)
    {
        var e = TestEngine.Create();
        // Locals collect the results because a lambda cannot assign out parameters.
        NavMeshAgent? made = null;
        TerrainCollider? t = null;
        e.Scenes.Register("Field", eng =>
        {
            t = BuildTerrain(eng, Ground);
            BuildWall(eng);
            made = BuildAgent(eng, start ?? new Vector3(-20, 0, 0));
        });
        // The scene's builder has run by the time this returns, so both locals are set when they
        // are read below. A load that waited for the next frame would leave them null.
        e.Scenes.LoadImmediately("Field");
        agent = made!;
        ground = t!;
        return e;
    }

    [Fact]
    public void Agent_drives_around_the_wall_to_its_destination_on_the_ground()
    {
        var e = FieldWithWall(out var agent, out var ground);
        Assert.True(e.Navigation.HasGrid);
        Assert.Equal(1, e.Navigation.BakeCount); // baked once, when the scene was built
        Assert.False(e.Navigation.IsWalkable(new Vector3(0, 0, 0)));
        // The wall's face is at x = 1 and the agent radius adds 1, so 1.8 is blocked although it
        // is outside the wall itself.
        Assert.False(e.Navigation.IsWalkable(new Vector3(1.8f, 0, 10))); // grown by the agent radius
        Assert.True(e.Navigation.IsWalkable(new Vector3(5, 0, 10)));

        var goal = new Vector3(20, 0, 0);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.True(agent.CornerCount >= 3, $"{agent.CornerCount} corners"); // round one end of the wall
        // A straight run would be 40 units. Even a path that touches the wall's end at (0, 20)
        // needs 2 * 28.3 = 56.6, so more than 50 shows that the plan goes round.
        Assert.True(agent.RemainingDistance > 50, $"remaining {agent.RemainingDistance}");

        var t = agent.Transform;
        int frames = 0;
        float topSpeed = 0;
        // Distance is measured in x and z only, as the height follows the ground. The cap of 3000
        // frames is 60 s of game time, so an agent that gets stuck fails the test and does not
        // hang it.
        while (frames < 3000 && Vector2.Distance(new(t.Position.X, t.Position.Z), new(goal.X, goal.Z)) > 1e-3f)
        {
            agent.SetDestination(goal); // as the patrol does, every frame
            e.Frame(0.02f);
            frames++;
            var p = t.Position;
            Assert.Equal(ground.SampleHeight(p.X, p.Z) + 0.5f, p.Y, 3);
            // The limit of 1.5 lies between the wall's face at 1 and the grown edge at 2, which
            // tolerates a slightly cut corner but not driving through.
            Assert.False(MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z) < 20.5f, $"inside the wall at {p} (frame {frames})");
            topSpeed = MathF.Max(topSpeed, new Vector2(agent.Velocity.X, agent.Velocity.Z).Length());
        }
        Assert.True(frames < 3000, $"did not arrive; at {t.Position}");
        // The destination was set again in every frame, yet planning happened once, because an
        // unchanged goal keeps the current path.
        Assert.Equal(1, agent.PlanCount);
        Assert.True(topSpeed <= 5.001f, $"top speed {topSpeed}");
        Assert.Equal(0f, agent.RemainingDistance);
        e.Frames(10);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Only_a_moved_destination_replans()
    {
        var e = FieldWithWall(out var agent, out _);
        for (int i = 0; i < 20; i++)
        {
            agent.SetDestination(new Vector3(20, 0, 0));
            e.Frame(0.02f);
        }
        Assert.Equal(1, agent.PlanCount);
        agent.SetDestination(new Vector3(20.005f, 0, 0)); // within the replan distance
        Assert.Equal(1, agent.PlanCount);
        agent.SetDestination(new Vector3(20, 0, 5));
        Assert.Equal(2, agent.PlanCount);
        Assert.Equal(new Vector3(20, 0, 5), agent.Destination);
    }

    [Fact]
    public void Disabled_agent_stops_where_it_is_and_resumes_when_enabled()
    {
        var e = FieldWithWall(out var agent, out _);
        var goal = new Vector3(20, 0, 0);
        agent.SetDestination(goal);
        e.Frames(100);
        var stoppedAt = agent.Transform.Position;
        // Two seconds of driving must have covered more than 5 units, so the agent is stopped on
        // its way and not at its start.
        Assert.True(Vector3.Distance(stoppedAt, new Vector3(-20, 0, 0)) > 5);

        agent.Enabled = false;
        for (int i = 0; i < 50; i++)
        {
            agent.SetDestination(goal); // still set each frame by the patrol, which the game disables too
            e.Frame(0.02f);
        }
        // Exact equality: setting a destination on a disabled agent must not move it at all, and
        // its velocity must read zero.
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Enabled = true;
        e.Frames(2500);
        var p = agent.Transform.Position;
        Assert.True(Vector2.Distance(new(p.X, p.Z), new(goal.X, goal.Z)) < 0.06f, $"at {p}");
    }

    [Fact]
    public void Destinations_off_the_grid_or_in_an_obstacle_go_to_the_nearest_walkable_cell()
    {
        // Starting at z = 30 puts the agent beyond the wall's end at z = 20, so the way east is
        // open.
        var e = FieldWithWall(out var agent, out _, start: new Vector3(-20, 0, 30));
        agent.SetDestination(new Vector3(500, 0, 30)); // far east, off the grid
        e.Frames(2000);
        var p = agent.Transform.Position;
        // Cells of 2 units starting at -50 have their centres on odd coordinates; the last column
        // spans 48 to 50.
        Assert.Equal(49f, p.X, 1); // the centre of the last column of 2-unit cells
        Assert.InRange(p.Z, 28.9f, 31.1f); // the cells either side of z = 30 are equally near

        agent.SetDestination(new Vector3(0, 0, 0)); // inside the wall
        e.Frames(2000);
        p = agent.Transform.Position;
        Assert.True(e.Navigation.IsWalkable(p), $"ended on a blocked cell at {p}");
        // The grown wall ends at x = 2, so the first cell centres beside it are at x = 3 or -3,
        // and the rows nearest its middle at z = 1 or -1. The limits leave some room around those.
        Assert.True(MathF.Abs(p.X) < 4.5f && MathF.Abs(p.Z) < 2, $"not next to the wall's middle: {p}");
    }

    [Fact]
    public void Without_terrain_an_agent_drives_straight_at_its_own_height()
    {
        var e = TestEngine.Create();
        var agent = BuildAgent(e, new Vector3(0, 5, 0));
        e.Navigation.Bake();
        Assert.False(e.Navigation.HasGrid);
        agent.SetDestination(new Vector3(10, -3, 0));
        // Without a grid the path is just the goal itself. The goal's height of -3 is ignored and
        // the agent stays at 5.
        Assert.Equal(1, agent.CornerCount);
        e.Frames(400);
        var p = agent.Transform.Position;
        Assert.Equal(10f, p.X, 2);
        Assert.Equal(5f, p.Y, 4);
        Assert.Equal(0f, p.Z, 2);
    }

    [Fact]
    public void Agents_stand_still_at_time_scale_zero()
    {
        var e = FieldWithWall(out var agent, out _);
        agent.SetDestination(new Vector3(20, 0, 0));
        // Lets the agent get moving first, so the test shows that a zero time scale stops a drive
        // already under way.
        e.Frames(10);
        var at = agent.Transform.Position;
        e.Time.TimeScale = 0;
        e.Frames(50);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Turning_and_speeding_up_stay_within_the_agent_limits()
    {
        var e = TestEngine.Create();
        BuildTerrain(e, (_, _) => 0f);
        var agent = BuildAgent(e, Vector3.Zero);
        agent.AngularSpeed = 90;
        agent.Acceleration = 2;
        agent.Transform.EulerAngles = new Vector3(0, 180, 0); // facing -z; the goal lies at +z
        e.Navigation.Bake();
        agent.SetDestination(new Vector3(0, 0, 40));

        e.Frames(50); // one second: turned at most 90 degrees, so still not facing the goal and not driving yet
        // One second at 90 degrees per second turns the agent from -z to sideways at most, so its
        // forward z cannot be above zero beyond rounding.
        Assert.True(agent.Transform.Forward.Z <= 0.01f, $"forward {agent.Transform.Forward}");
        Assert.True(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z).Length() < 0.01f);

        e.Frames(50); // facing the goal by now; one more second at 2 units/s^2 at most
        float speed = agent.Velocity.Length();
        // The half turn takes two seconds in all, so any driving falls within the last one. The
        // upper limit is 2 units/s^2 times 1 s plus a little slack; the lower one proves that it
        // set off.
        Assert.True(speed > 0.5f && speed <= 2.05f, $"speed {speed}");
    }

    [Fact]
    public void Steep_ground_is_not_walkable_and_obstacles_that_come_or_go_rebake_the_grid()
    {
        var e = TestEngine.Create();
        // Flat ground with a cliff: it climbs 20 units between x = 10 and x = 12.
        BuildTerrain(e, (x, _) => Math.Clamp((x - 10) * 10, 0, 20));
        var rock = new GameObject(e, "rock");
        rock.Transform.Position = new Vector3(-20, 0, -20);
        var sphere = rock.AddComponent<SphereCollider>();
        sphere.Radius = 3;
        sphere.NavigationObstacle = true;
        var trigger = new GameObject(e, "zone").AddComponent<SphereCollider>();
        trigger.Radius = 5;
        trigger.NavigationObstacle = true;
        trigger.IsTrigger = true; // triggers never block
        e.Navigation.Bake();

        // The cliff rises 10 units per unit of x, about 84 degrees. The plateau beyond it is level
        // and so walkable, even though it cannot be reached from below.
        Assert.False(e.Navigation.IsWalkable(new Vector3(11, 0, 0)));
        Assert.True(e.Navigation.IsWalkable(new Vector3(5, 0, 0)));
        Assert.True(e.Navigation.IsWalkable(new Vector3(20, 0, 0))); // the plateau on top
        Assert.False(e.Navigation.IsWalkable(new Vector3(-20, 0, -20)));
        Assert.True(e.Navigation.IsWalkable(Vector3.Zero));
        int bakes = e.Navigation.BakeCount;

        // Deactivating an obstacle causes one new bake in the next frame, without a call to Bake;
        // later frames without changes must not bake again.
        rock.SetActive(false);
        e.Frame(0.02f);
        Assert.Equal(bakes + 1, e.Navigation.BakeCount);
        Assert.True(e.Navigation.IsWalkable(new Vector3(-20, 0, -20)));
        e.Frames(3);
        Assert.Equal(bakes + 1, e.Navigation.BakeCount); // nothing changed since

        // A bake after the ground was reshaped sees the new ground, not the ground it baked before.
        var field = e.FindIncludingInactive("ground")!.GetComponent<TerrainCollider>()!.Heights!;
        // Sample 45 is x = -50 + 45 = -5 and sample 50 is z = 0. The test calls Bake itself after
        // writing a height, and lowering the spike again must make the cell walkable once more.
        field[45, 50] = 15; // a spike at x = -5, z = 0
        e.Navigation.Bake();
        Assert.False(e.Navigation.IsWalkable(new Vector3(-5, 0, 0)));
        field[45, 50] = 0;
        e.Navigation.Bake();
        Assert.True(e.Navigation.IsWalkable(new Vector3(-5, 0, 0)));

        // Across the cliff there is no way up: the agent goes to the nearest cell it can reach.
        var agent = BuildAgent(e, new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(30, 0, 0));
        e.Frames(1000);
        // The last column before the cliff at x = 10 spans 8 to 10, with its centre at 9.
        Assert.InRange(agent.Transform.Position.X, 8f, 10f);
    }

    [Fact]
    public void Bad_input_is_refused_without_exceptions()
    {
        var e = FieldWithWall(out var agent, out _);
        var at = agent.Transform.Position;
        // A destination with a NaN or infinite coordinate is refused by the return value, and the
        // agent stays exactly where it was.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(0, float.PositiveInfinity, 0)));
        e.Frames(5);
        Assert.Equal(at, agent.Transform.Position);

        agent.Speed = 0;
        agent.SetDestination(new Vector3(-20, 0, 20));
        e.Frames(20);
        Assert.Equal(at.X, agent.Transform.Position.X, 4);
        Assert.Equal(at.Z, agent.Transform.Position.Z, 4);

        agent.Speed = float.NaN;
        agent.Acceleration = -1;
        agent.AngularSpeed = float.NaN;
        agent.StoppingDistance = float.NaN;
        agent.BaseOffset = float.NaN;
        agent.Radius = float.NaN;
        // A usable speed is set last so that the agent can move at all; the other settings keep
        // whatever the agent made of the bad values, and five frames must still give a finite,
        // changed position.
        agent.Speed = 3;
        agent.SetDestination(new Vector3(-20, 0, 10));
        e.Frames(5);
        Assert.True(Collider.Finite(agent.Transform.Position), $"at {agent.Transform.Position}");
        Assert.NotEqual(at.Z, agent.Transform.Position.Z); // still drives, with sane stand-ins
        agent.Transform.Position = new Vector3(float.NaN, 0, 0);
        e.Frames(5);
        // Read once at the end, so it covers the whole test, including the frames run after a NaN
        // was written straight into the agent's position.
        Assert.DoesNotContain(e.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
