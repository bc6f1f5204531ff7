using System.Numerics;
using Gunsight.Game;
using Gunsight.Game.Tests.Enemies;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

/// <summary>The battlefield cues: what they decide from the game state, and that they follow a real gun and real enemies.</summary>
[Collection("game")]
public sealed class CueTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.75f, 1.5f, 0.5f)]
    [InlineData(1.5f, 1.5f, 1f)]     // at the threshold the ring is full; the alert comes the frame after
    [InlineData(3f, 1f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.2f, 0f, 1f)]       // no threshold: noticed at the first moment of rest
    [InlineData(float.NaN, 1f, 0f)]
    public void The_focus_ring_fills_over_the_levels_focus_time(float focus, float threshold, float fill) =>
        Assert.Equal(fill, CueRules.FocusFill(focus, threshold), 4);

    [Theory]
    [InlineData(221.4f, "03:41")]
    [InlineData(240f, "04:00")]
    [InlineData(59.6f, "01:00")]     // rounded before it is split: never "00:60"
    [InlineData(19.5f, "00:20")]
    [InlineData(0.3f, "00:00")]
    [InlineData(-2f, "00:00")]
    [InlineData(3600f, "60:00")]
    [InlineData(float.NaN, "00:00")]
    public void The_clock_reads_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, CueRules.ClockText(seconds));

    [Theory]
    [InlineData(9f, 15, "9 / 15")]
    [InlineData(15f, 15, "15 / 15")]
    [InlineData(0f, 12, "0 / 12")]
    [InlineData(-2f, 12, "0 / 12")]  // engaged enemies may hit after the end: the number stays at 0
    public void The_armour_reads_left_over_full(float health, int full, string text) =>
        Assert.Equal(text, CueRules.ArmourText(health, full));

    // The events of one shell, in the order the rules raise them, and the marker they add up to.
    [Theory]
    [InlineData("", ShotMarker.None)]
    [InlineData("shot", ShotMarker.Miss)]
    [InlineData("shot struck", ShotMarker.Hit)]
    [InlineData("shot struck destroyed", ShotMarker.Destroyed)]
    [InlineData("shot struck shot", ShotMarker.Hit)]        // a second shell's miss in the same frame does not hide the hit
    [InlineData("struck", ShotMarker.Hit)]
    public void Each_shell_gets_the_marker_of_its_outcome(string events, ShotMarker marker)
    {
        var shown = ShotMarker.None;
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            shown = CueRules.Stronger(shown, e switch { "shot" => ShotMarker.Miss, "struck" => ShotMarker.Hit, _ => ShotMarker.Destroyed });
        Assert.Equal(marker, shown);
    }

    [Theory]
    [InlineData(true, true, 640f, 360f, 50f, false)]     // in view
    [InlineData(true, true, -20f, 360f, 50f, true)]      // off the left edge
    [InlineData(true, true, 640f, 900f, 50f, true)]      // above the top
    [InlineData(true, true, 640f, 360f, -5f, true)]      // behind the camera, even where the point would fall on screen
    [InlineData(false, true, -20f, 360f, 50f, false)]    // quiet enemies get none
    [InlineData(true, false, -20f, 360f, 50f, false)]    // nor destroyed ones
    public void Only_engaged_live_enemies_out_of_view_get_an_edge_arrow(bool engaged, bool alive, float x, float y, float z, bool arrow) =>
        Assert.Equal(arrow, CueRules.NeedsEdgeArrow(engaged, alive, new Vector3(x, y, z), 1280, 720));

    [Theory]
    [InlineData(5000f, 360f, 1f, 1234f, 360f, -90f)]    // far right: on the right edge, pointing right
    [InlineData(-5000f, 360f, 1f, 46f, 360f, 90f)]
    [InlineData(640f, -5000f, 1f, 640f, 46f, 180f)]
    [InlineData(2000f, 360f, -1f, 46f, 360f, 90f)]      // behind and to the right on the projection: mirrored to the left
    public void An_edge_arrow_sits_inside_the_edge_towards_its_enemy(float x, float y, float z, float ax, float ay, float turn)
    {
        var at = CueRules.EdgeArrowPlace(new Vector3(x, y, z), 1280, 720, 46f, out float t);
        Assert.Equal(ax, at.X, 1);
        Assert.Equal(ay, at.Y, 1);
        Assert.Equal(0f, ((t - turn) % 360f + 540f) % 360f - 180f, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]     // +x is to the right of a view along +z
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    public void The_hit_arc_goes_to_the_side_the_shot_came_from(float sx, float sy, float sz, float side) =>
        Assert.Equal(side, CueRules.SideOfShot(Vector3.UnitZ, new Vector3(sx, sy, sz)), 2);

    // ---------- with a real gun, real enemies and the real cue canvas ----------

    private sealed class CueRig
    {
        public readonly EnemyFixture F = new();
        public readonly PlayerTendency Gun;
        public readonly TestEnemy Enemy;
        public CanvasCues Cues = null!;

        public CueRig(int health, Vector3? enemyAt = null)
        {
            F.Engine.Input.SetScreenSize(1280, 720);
            Gun = F.AddGun();
            Enemy = F.AddEnemy(enemyAt ?? new Vector3(0, 1, 40), mobile: false, health: health);
            F.AddBlock("Ground", "FloorMate1", new Vector3(0, -1, 0), new Vector3(400, 1, 400));
        }

        public void Start()
        {
            Hud.BuildCues(F.Engine);
            Cues = CanvasCues.Wire(F.Engine.Find("CanvasCues")!, MissionEvents.For(F.Engine), Gun, [Enemy.Behaviour]);
            F.Start();
        }

        public GameObject Cue(string path) => F.Engine.Find("CanvasCues")!.Transform.Find(path)!.GameObject;
    }

    [Fact]
    public void The_ring_follows_the_guns_focus_time_and_hides_when_the_crosshair_leaves()
    {
        var rig = new CueRig(health: 3);
        PlayerTendency.Time_EnemyTakeShootPos = 1f;
        rig.F.LookAt(new Vector3(0, 2, 40));
        rig.Start();
        rig.F.Run(0.5f);
        Assert.True(rig.Cues.FocusRing.Shown);
        Assert.Equal(rig.Gun.CrosshairFocusTime, rig.Cues.FocusRing.Fill, 4);
        Assert.InRange(rig.Cues.FocusRing.Fill, 0.4f, 0.55f);
        Assert.Equal(rig.Cues.FocusRing.Fill, rig.Cue("imgFocusRing").GetComponent<Image>()!.FillAmount, 4);

        rig.F.LookAt(new Vector3(0, 60, 40));   // the sky: the rule keeps the time, the ring goes
        rig.F.Frame();
        Assert.False(rig.Cues.FocusRing.Shown);
        Assert.InRange(rig.Gun.CrosshairFocusTime, 0.4f, 0.55f);

        rig.F.LookAt(new Vector3(0, 2, 40));
        rig.F.Run(0.3f);
        Assert.True(rig.Cues.FocusRing.Shown);
        Assert.InRange(rig.Cues.FocusRing.Fill, 0.7f, 0.85f);
    }

    [Fact]
    public void Noticing_warns_and_an_engaged_enemy_out_of_view_gets_an_arrow_until_destroyed()
    {
        var rig = new CueRig(health: 1);
        PlayerTendency.Time_EnemyTakeShootPos = 0.2f;
        // A radar blip as the radar makes them: a child of the enemy on the radar's layer.
        var blip = rig.Enemy.Body.AddChild("RadarBlip");
        blip.Layer = Layers.Radar;
        blip.Transform.LocalScale = new Vector3(2f);
        rig.F.LookAt(new Vector3(0, 2, 40));
        rig.Start();
        Assert.False(rig.Cues.Spotted.Shown);
        Assert.Equal(2f, blip.Transform.LocalScale.X, 3);   // a quiet enemy's blip keeps its size
        var sizes = new List<float>();
        for (int i = 0; i < 20; i++) { rig.F.Frame(); sizes.Add(blip.Transform.LocalScale.X); }
        Assert.True(rig.Enemy.Behaviour.Enabled);
        Assert.True(rig.Cues.Spotted.Shown);
        Assert.True(sizes.Max() > 2.3f && sizes.Min() >= 2f, "an engaged enemy's blip pulses, never below its own size");
        Assert.Equal(0, rig.Cues.Spotted.ArrowsShown);      // in view: no arrow

        rig.F.LookAt(new Vector3(40, 2, 0));         // turned right: the enemy is off the left edge
        rig.F.Frame();
        Assert.Equal(1, rig.Cues.Spotted.ArrowsShown);
        Assert.True(rig.Cue("Arrows/imgArrow0").ActiveSelf);
        var arrowAt = rig.Cue("Arrows/imgArrow0").GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.True(arrowAt.X < 100f, $"arrow at {arrowAt}");

        rig.F.Run(SpottedCue.Seconds + 0.1f);
        Assert.False(rig.Cues.Spotted.Shown);

        rig.F.LookAt(new Vector3(0, 2, 40));
        rig.Gun.OnClickgun_fire();
        rig.F.Frame();
        rig.F.LookAt(new Vector3(40, 2, 0));
        rig.F.Frame();
        Assert.Equal(0, rig.Cues.Spotted.ArrowsShown);      // destroyed: no arrow
    }

    [Fact]
    public void A_hit_a_kill_and_a_miss_each_show_their_own_marker()
    {
        var rig = new CueRig(health: 2);
        PlayerTendency.Time_EnemyTakeShootPos = 100f;
        rig.F.LookAt(new Vector3(0, 2, 40));
        rig.Start();
        var marker = rig.Cue("imgHitMarker").GetComponent<Image>()!;

        rig.Gun.OnClickgun_fire();
        rig.F.Frame();
        Assert.Equal(ShotMarker.Hit, rig.Cues.HitMarker.LastMarker);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Same(CueArt.HitMarker, marker.Sprite);
        Assert.True(rig.Enemy.Body.Transform.Find("EnemyHealthCanv")!.LocalScale.X > 1.1f, "the struck enemy's bar flashes");
        rig.F.Run(HitMarkerCue.Seconds + 0.1f);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal(1f, rig.Enemy.Body.Transform.Find("EnemyHealthCanv")!.LocalScale.X, 3);

        rig.Gun.OnClickgun_fire();
        rig.F.Frame();
        Assert.Equal(ShotMarker.Destroyed, rig.Cues.HitMarker.LastMarker);
        Assert.Same(CueArt.KillMarker, marker.Sprite);

        rig.F.LookAt(new Vector3(0, -1, 10));        // the ground
        rig.Gun.OnClickgun_fire();
        rig.F.Frame();
        Assert.Equal(ShotMarker.Miss, rig.Cues.HitMarker.LastMarker);
        Assert.True(rig.Cue("txtMiss").ActiveSelf);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal(3, PlayerTendency.playerBulletCount); // the cues fired nothing and counted nothing
    }

    [Fact]
    public void A_hit_taken_shows_the_arc_on_the_shooters_side()
    {
        var rig = new CueRig(health: 3, enemyAt: new Vector3(40, 1, 0));
        GameOver.PlayerHealth_ = 5;
        rig.F.LookAt(new Vector3(0, 2, 40));       // facing +z: the enemy stands to the right
        rig.Start();
        rig.Enemy.Behaviour.Enabled = true;        // alerted; its muzzle is aimed at the player
        rig.F.Run(0.1f);
        Assert.Equal(4f, GameOver.PlayerHealth_);
        Assert.InRange(rig.Cues.DamageArc.LastSide, 80f, 100f);
        Assert.True(rig.Cue("Arcs/imgHurtArc0").ActiveSelf);
        rig.Enemy.Behaviour.Enabled = false;       // no second hit while the arc fades
        rig.F.Run(DamageArcCue.Seconds + 0.1f);
        Assert.False(rig.Cue("Arcs/imgHurtArc0").ActiveSelf);
    }

    [Fact]
    public void The_arc_points_at_the_enemy_that_fired_not_at_a_nearer_engaged_one()
    {
        var rig = new CueRig(health: 3, enemyAt: new Vector3(-60, 1, 0));     // far to the left: it fires
        var near = rig.F.AddEnemy(new Vector3(12, 1, 6), mobile: false, health: 3);
        rig.F.AddBlock("Wall", "Untagged", new Vector3(6, 2, 3), new Vector3(1, 8, 8));   // the near one cannot hit
        GameOver.PlayerHealth_ = 5;
        rig.F.LookAt(new Vector3(0, 2, 40));
        rig.Start();
        near.Behaviour.Enabled = true;
        rig.Enemy.Behaviour.Enabled = true;
        rig.F.Run(0.3f);
        Assert.Equal(4f, GameOver.PlayerHealth_);
        Assert.InRange(rig.Cues.DamageArc.LastSide, 260f, 280f);              // the left, where the shot came from
        Assert.Single(new[] { "Arcs/imgHurtArc0", "Arcs/imgHurtArc1", "Arcs/imgHurtArc2" }, p => rig.Cue(p).ActiveSelf);

        // The arc stays on its shooter as the view turns: facing it, the arc is ahead.
        rig.F.LookAt(new Vector3(-60, 2, 0));
        rig.F.Frame();
        var arc = rig.Cue("Arcs/imgHurtArc0").GetComponent<RectTransform>()!;
        Assert.True(arc.AnchoredPosition.Y * rig.F.Engine.Find("CanvasCues")!.Transform.LocalScale.X > 360f, $"arc at {arc.AnchoredPosition}");
    }
}

/// <summary>Readable cues: no interface text under 12 pixels at 1280×720 at any interface size, and colour-blind colours that are not red against green.</summary>
[Collection("game")]
public sealed class CueReadabilityTests
{
    [Theory]
    [InlineData("MainMenu", 100)]
    [InlineData("GamePlay", 100)]
    [InlineData("MainMenu", 75)]     // the smallest interface size shrinks the controls, not the letters
    [InlineData("GamePlay", 75)]
    [InlineData("GamePlay", 90)]
    [InlineData("GamePlay", 150)]
    public void No_interface_text_is_below_12_pixels_at_1280_by_720(string scene, int uiScalePercent)
    {
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        engine.Input.SetScreenSize(1280, 720);
        DesktopSettings.For(engine).UiScalePercent = uiScalePercent;
        GameScenes.Register(engine);
        TestGames.UseAuthoredLevelTables();
        engine.Scenes.LoadImmediately(scene);
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        int texts = 0;
        foreach (var root in engine.Roots) Walk(root);
        Assert.True(texts > 10);

        void Walk(Transform t)
        {
            var text = t.GameObject.GetComponent<Text>();
            var canvas = text?.Canvas;
            if (text != null && canvas != null)
            {
                texts++;
                float pixels = text.DrawnSize * canvas.ScaleFactor;
                Assert.True(pixels >= 12f - 1e-3f, $"\"{t.GameObject.Name}\" is {pixels} pixels high at {uiScalePercent} %");
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colour_blind_cues_trade_red_for_orange_and_amber_for_blue(bool colourBlind)
    {
        var warning = CanvasCues.WarningColour(colourBlind);
        var arrow = CanvasCues.ArrowColour(colourBlind);
        if (!colourBlind)
        {
            Assert.True(warning.R > 0.8f && warning.G < 0.3f, "red warnings");
            return;
        }
        Assert.True(warning.G > 0.5f * warning.R, "orange, not red");
        Assert.True(arrow.B > arrow.R && arrow.B > 0.8f, "sky-blue arrows");
        Assert.Equal(RadarMarkers.SafeEnemyColour, arrow);   // the same blue as the radar's colour-blind blips
    }
}
