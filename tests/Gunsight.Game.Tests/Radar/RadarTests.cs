/*
 * Checks the radar's blips, its overhead view and its sweep on small hand-built scenes, without
 * the real battlefield. Field puts a radar at the origin and wires enemies to it, then steps the
 * engine in frames of 0.02 s. The radar makes its blips only after two seconds of game time, so
 * tests that need blips run 2.1 s before they touch RadarBlips or BorderBlips. Which of an enemy's
 * two blips shows is read from its layer, not from its active flag.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Radar;

[Collection("game")]
public class RadarTests
{
    private static readonly int RadarLayer = Layers.NameToLayer("radarlayer");
    /// <summary>
    /// A blip on this layer counts as hidden though its object stays active. The name is looked up
    /// exactly as spelt here.
    /// </summary>
    private static readonly int Hidden = Layers.NameToLayer("invisiable");

    /// <summary>A radar at the origin with radius 10, and enemies in groups whose active flags the test chooses.</summary>
    private sealed class Field
    {
        public readonly Engine Engine = TestGames.NewEngine();
        public readonly Gunsight.Game.Radar Radar;
        public readonly List<GameObject> Enemies = new();

        /// <summary>
        /// Enemies keeps the order of the arguments, inactive ones included, while the radar's blip
        /// lists hold only enemies of active groups; the two indexes agree only when every group is
        /// active. The radar's fields are set before ActivateAll, so it starts with its enemies,
        /// template and radius in place.
        /// </summary>
        public Field(params (bool groupActive, Vector3 at)[] enemies)
        {
            SharedState.ResetAll();
            var template = new GameObject(Engine, "RadarBlip") { Layer = Hidden };
            // The template is inactive and hidden, so a copy shows only once the radar has
            // activated it and chosen its layer.
            template.SetActive(false);
            var tracked = new GameObject?[enemies.Length];
            for (int i = 0; i < enemies.Length; i++)
            {
                var group = new GameObject(Engine, "Enemy_Env" + (i + 1));
                var body = group.AddChild("EnemyTp1");
                body.Tag = "Enemybody";
                body.Transform.Position = enemies[i].at;
                // Only the group is switched off. The body's own flag stays on, so a radar that
                // looked at that flag alone would count the enemy.
                group.SetActive(enemies[i].groupActive);
                tracked[i] = body;
                Enemies.Add(body);
            }
            var radarGo = new GameObject(Engine, "Radar");
            var help = radarGo.AddChild("help");
            Radar = radarGo.AddComponent<Gunsight.Game.Radar>();
            Radar.trackedObjects = tracked;
            Radar.RadarPrefeb = template;
            Radar.switchdistance = 10f;
            Radar.helptransform = help.Transform;
            Engine.ActivateAll();
        }

        public void Seconds(float s)
        {
            // Rounded, not cut off: a float quotient just under a whole number would lose a frame.
            // 0.9 s gives 45 frames and 0.02 s gives one.
            int n = (int)MathF.Round(s / 0.02f);
            for (int i = 0; i < n; i++) Engine.Frame(0.02f);
        }
    }

    [Fact]
    public void Blips_come_two_seconds_of_game_time_after_the_start_for_the_enemies_of_active_groups()
    {
        var f = new Field((true, new(3, 0, 0)), (false, new(4, 0, 0)), (true, new(0, 0, 30)), (true, new(-2, 0, 1)));
        f.Seconds(1.0f);
        // Frozen game time holds the wait.
        f.Engine.Time.TimeScale = 0f;
        // These 250 frames add no game time: the wait stands at 1.0 s before them and at 1.9 s
        // after the next step, still short of two.
        f.Seconds(5f);
        f.Engine.Time.TimeScale = 1f;
        f.Seconds(0.9f);
        Assert.Equal(3, f.Radar.ActivatedEnemyCount);
        Assert.Empty(f.Radar.RadarBlips);

        f.Seconds(0.2f);
        Assert.Equal(3, f.Radar.RadarBlips.Count);
        Assert.Equal(3, f.Radar.BorderBlips.Count);
        // The second group is inactive, so blip 1 belongs to enemy 2 and blip 2 to enemy 3.
        int[] activeEnemies = [0, 2, 3];
        for (int i = 0; i < 3; i++)
        {
            var enemy = f.Enemies[activeEnemies[i]].Transform;
            Assert.Same(enemy, f.Radar.RadarBlips[i].Transform.Parent);
            Assert.Same(enemy, f.Radar.BorderBlips[i].Transform.Parent);
            Assert.True(f.Radar.RadarBlips[i].ActiveInHierarchy);
        }
    }

    [Fact]
    public void No_active_enemy_gives_no_blips_for_the_whole_mission()
    {
        var f = new Field((false, new(3, 0, 0)), (false, new(40, 0, 0)));
        f.Seconds(5f);
        Assert.Equal(0, f.Radar.ActivatedEnemyCount);
        Assert.Empty(f.Radar.RadarBlips);
    }

    // enemy position → which blip shows. The radius is 10; the distance counts height too.
    [Theory]
    [InlineData(10f, 0f, 0f, true)]   // exactly at the radius: still on the radar
    [InlineData(6f, 0f, 8f, true)]    // 6-8-10, exactly at the radius
    [InlineData(10.01f, 0f, 0f, false)]
    [InlineData(8f, 6.5f, 0f, false)] // within 10 on the ground, beyond it with the height
    [InlineData(0f, 0f, -40f, false)]
    public void The_radar_blip_shows_within_the_radius_and_the_border_blip_on_the_rim_beyond(float x, float y, float z, bool onRadar)
    {
        var f = new Field((true, new(x, y, z)));
        f.Seconds(2.1f);
        var blip = f.Radar.RadarBlips[0];
        var border = f.Radar.BorderBlips[0];

        // Both blips exist in either case and swap layers. For (8, 6.5, 0) the distance is the
        // root of 106.25, about 10.3, so the border blip shows.
        Assert.Equal(onRadar ? RadarLayer : Hidden, blip.Layer);
        Assert.Equal(onRadar ? Hidden : RadarLayer, border.Layer);
        Assert.Equal(new Vector3(x, y, z), blip.Transform.Position);
        if (!onRadar)
        {
            // The radar stands at the origin, so the rim point is the enemy's direction times the
            // radius: (0, 0, -40) gives (0, 0, -10).
            var expected = Vector3.Normalize(new Vector3(x, y, z)) * 10f;
            Assert.True(Vector3.Distance(expected, border.Transform.Position) < 1e-3f, $"border at {MathUtil.Format(border.Transform.Position)}");
        }
    }

    [Fact]
    public void An_enemy_coming_into_range_swaps_its_blips_and_the_border_blip_stays_where_it_was_last_placed()
    {
        var f = new Field((true, new(0, 0, 20)));
        f.Seconds(2.1f);
        var border = f.Radar.BorderBlips[0];
        Assert.Equal(RadarLayer, border.Layer);

        f.Enemies[0].Transform.Position = new Vector3(0, 0, 5);
        f.Seconds(0.02f);
        Assert.Equal(RadarLayer, f.Radar.RadarBlips[0].Layer);
        Assert.Equal(Hidden, border.Layer);
        // A child of the enemy: it moved by the same 15 units, from the rim to -5.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -5), border.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_destroyed_enemy_takes_its_blips_with_it_and_the_others_go_on()
    {
        var f = new Field((true, new(3, 0, 0)), (true, new(0, 0, 4)));
        f.Seconds(2.1f);

        f.Enemies[0].SetActive(false); // what the gun does to a destroyed tank
        // The second enemy moves out of range to prove that the pass still reaches it after an
        // inactive first one.
        f.Enemies[1].Transform.Position = new Vector3(0, 0, 30);
        f.Seconds(0.04f);

        Assert.False(f.Radar.RadarBlips[0].ActiveInHierarchy);
        Assert.False(f.Radar.BorderBlips[0].ActiveInHierarchy);
        Assert.Equal(RadarLayer, f.Radar.BorderBlips[1].Layer);
        Assert.Equal(Hidden, f.Radar.RadarBlips[1].Layer);
    }

    [Fact]
    public void An_enemy_object_removed_from_the_game_stops_the_pass_at_its_index_without_a_fault()
    {
        var f = new Field((true, new(3, 0, 0)), (true, new(0, 0, 4)));
        f.Seconds(2.1f);
        var second = f.Radar.RadarBlips[1];
        f.Engine.Destroy(f.Enemies[0].Transform.Parent!.GameObject);
        f.Seconds(0.02f);
        // At distance 30 a completed pass would hide this enemy's radar blip, so an unchanged
        // layer shows that the pass stopped earlier.
        f.Enemies[1].Transform.Position = new Vector3(0, 0, 30);
        f.Seconds(0.1f);

        // The second blip keeps its last layer: the pass ends at the first, removed, enemy.
        Assert.Equal(RadarLayer, second.Layer);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_overhead_view_hovers_at_height_12_over_the_camera_looking_down_with_its_heading()
    {
        var engine = TestGames.NewEngine();
        var cam = new GameObject(engine, "Main Camera");
        cam.Transform.Position = new Vector3(5, 3, -7);
        // The camera is pitched by 10 and turned by 35 degrees; the view must keep the 35 and
        // replace the pitch with 90.
        cam.Transform.Rotation = MathUtil.FromEuler(10, 35, 0);
        var view = new GameObject(engine, "RadarCamera");
        view.AddComponent<keepRadarOn>().mainCamTrans = cam.Transform;
        var sweep = new GameObject(engine, "Sweep");
        sweep.AddComponent<RadarRotation>();
        engine.ActivateAll();

        for (int i = 0; i < 50; i++) engine.Frame(0.02f);
        Assert.Equal(new Vector3(5, 12, -7), view.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitY, view.Transform.Forward) < 1e-4f);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(90, 35, 0), view.Transform.Rotation) < 0.01f);
        // The sweep turned -20 degrees in one second of game time.
        Assert.Equal(-20f, Wrap(sweep.Transform.LocalEulerAngles.Z), 2);

        engine.Time.TimeScale = 0f;
        cam.Transform.Position = new Vector3(1, 1, 1);
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);
        Assert.Equal(-20f, Wrap(sweep.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(new Vector3(1, 12, 1), view.Transform.Position); // the view follows while frozen
    }

    /// <summary>
    /// Brings an angle reported between 0 and 360 to its signed form, so 340 becomes -20; a reading
    /// of -20 passes unchanged.
    /// </summary>
    private static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
