/*
 * Exercises the effect pool, first on a small hand-built template and then on the real battlefield
 * scene. Pool makes the template, registers it and runs a frame; the tests then play copies, step
 * time and count the root objects that carry the template's name. Idle copies are roots too, only
 * inactive, so a count of roots shows whether the pool reused a copy or made a new one. The
 * battlefield test builds its own engine with the game scenes and fires the real gun.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Game.Tests.Enemies;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

/// <summary>The effect pool: a played copy is what a spawn of its template makes, and it comes back when the spawn would have gone.</summary>
[Collection("game")]
public sealed class EffectPoolTests
{
    private const float Step = 0.02f;
    private readonly Engine _engine = TestGames.NewEngine();

    /// <summary>
    /// Game state is partly static, so it is reset for each test; the shared collection keeps these
    /// test classes from running in parallel over it.
    /// </summary>
    public EffectPoolTests() => SharedState.ResetAll();

    private void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) _engine.Frame(Step);
    }

    /// <summary>A holder with one template (a particle system and a child one) carrying the lifetime <paramref name="kind"/>, pooled.</summary>
    private (EffectPool pool, GameObject template) Pool(string kind, float lifeTime, int copies = 2, int maxPlaying = 0, bool looping = false)
    {
        var holder = new GameObject(_engine, "EffectTemplates");
        holder.SetActive(false);
        var template = holder.AddChild("Prtcl_Test");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Loop = looping;
        ps.Burst = 5;
        // Longer than any lifetime tested here, so particles left over from an earlier play would
        // still be there to be counted.
        ps.StartLifetime = 10f;
        template.AddChild("Puff").AddComponent<ParticleSystem>().Burst = 3;
        switch (kind)
        {
            case "DestroyAfter": template.AddComponent<DestroyAfter>().LifeTime = lifeTime; break;
            case "DestroySmoke": template.AddComponent<DestroySmoke>().LifeTime = lifeTime; break;
            case "destroyTotime": template.AddComponent<destroyTotime>(); break;
        }
        var pool = holder.AddComponent<EffectPool>();
        // The template gets its lifetime component before this call, because Add refuses a
        // template without one.
        pool.Add(template, copies, maxPlaying);
        _engine.ActivateAll();
        _engine.Frame(Step);
        return (pool, template);
    }

    /// <summary>
    /// The template has the same name but hangs under the holder, so it is not a root and is not
    /// counted.
    /// </summary>
    private List<GameObject> Copies() => _engine.Roots.Select(r => r.GameObject).Where(g => g.Name == "Prtcl_Test" && !g.IsDestroyed).ToList();

    [Fact]
    public void A_played_copy_is_the_templates_spawn_and_an_idle_copy_is_inactive()
    {
        var (pool, _) = Pool("DestroyAfter", 1.5f);
        Assert.Equal(2, Copies().Count);
        Assert.All(Copies(), c => Assert.False(c.ActiveSelf));

        var at = new Vector3(3, 4, 5);
        var turn = MathUtil.FromEuler(277, 0, 0);
        Assert.True(pool.Play("Prtcl_Test", at, turn));
        var played = Assert.Single(Copies(), c => c.ActiveSelf);
        Assert.Null(played.Transform.Parent);
        Assert.Equal(at, played.Transform.Position);
        Assert.True(MathUtil.Angle(turn, played.Transform.Rotation) < 0.01f);
        _engine.Frame(Step);
        // One frame has to pass before the burst's particles can be counted.
        Assert.Equal(5, played.GetComponent<ParticleSystem>()!.ParticleCount);   // the burst of a fresh copy
        Assert.Equal(3, played.Transform.Find("Puff")!.GameObject.GetComponent<ParticleSystem>()!.ParticleCount);
        // An unknown name is answered with false, not with an exception.
        Assert.False(pool.Play("Prtcl_Unknown", at, turn));
    }

    [Theory]
    [InlineData("DestroyAfter", 0.5f, 0.5f)]
    [InlineData("DestroyAfter", 1.5f, 1.5f)]
    [InlineData("destroyTotime", 0f, 2f)]
    [InlineData("DestroySmoke", 0.5f, 2.5f)]
    public void A_copy_goes_back_when_its_templates_lifetime_ends_and_plays_again_afresh(string kind, float lifeTime, float seconds)
    {
        var (pool, template) = Pool(kind, lifeTime, copies: 1);
        var copy = Copies()[0];
        pool.Play(template, Vector3.Zero, Quaternion.Identity);
        // For a lifetime of 0.5 s this runs 22 frames (0.44 s) with the copy still active; the
        // next 5 reach 0.54 s, when it must be idle.
        Run(seconds - 0.06f);
        Assert.True(copy.ActiveSelf);
        Run(0.1f);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.IsDestroyed);
        Assert.Equal(0, pool.Playing);

        pool.Play(template, new Vector3(0, 9, 0), Quaternion.Identity);
        Assert.Same(copy, Assert.Single(Copies()));    // the same copy, no new object
        _engine.Frame(Step);
        // Exactly 5: had the first play's particles survived the return, their 10 s life would
        // make this 10.
        Assert.Equal(5, copy.GetComponent<ParticleSystem>()!.ParticleCount);
        // Growing the pool logs a warning, so none here confirms that the single copy was enough
        // for both plays.
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_smoke_copy_stops_looping_after_2_seconds_and_loops_again_when_played_again()
    {
        var (pool, template) = Pool("DestroySmoke", 1f, copies: 1, looping: true);
        var ps = Copies()[0].GetComponent<ParticleSystem>()!;
        pool.Play(template, Vector3.Zero, Quaternion.Identity);
        Run(1.9f);
        Assert.True(ps.Loop);
        Run(0.2f);
        Assert.False(ps.Loop);
        // This reaches 3.1 s, past the 2 s of looping plus the lifetime of 1 s, so the only copy
        // is idle and the next play must take it again.
        Run(1f);
        pool.Play(template, Vector3.Zero, Quaternion.Identity);
        // No frame has run since the play, so Play itself has to restore the looping.
        Assert.True(ps.Loop);
    }

    [Fact]
    public void A_burst_beyond_the_copies_makes_one_more_each_time_and_warns_once()
    {
        var (pool, template) = Pool("DestroyAfter", 2f, copies: 2);
        // Two plays use the ready copies and three make new ones, yet the three together give a
        // single warning.
        for (int i = 0; i < 5; i++) pool.Play(template, new Vector3(i, 0, 0), Quaternion.Identity);
        Assert.Equal(5, Copies().Count);
        Assert.Equal(5, pool.PlayingOf("Prtcl_Test"));
        var warning = Assert.Single(_engine.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("\"Prtcl_Test\"", warning.Text);
        // Past the lifetime of 2 s, so all five copies are idle before the second burst.
        Run(2.1f);
        for (int i = 0; i < 5; i++) pool.Play(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(5, Copies().Count);                // the grown pool serves the next burst
    }

    [Fact]
    public void A_kind_kept_to_four_fades_its_oldest_when_a_fifth_plays()
    {
        // Five copies for a limit of four: the spare lets the fifth effect start while the oldest
        // is still fading.
        var (pool, template) = Pool("DestroyAfter", 3f, copies: 5, maxPlaying: 4);
        // Each play has its own X, by which its copy is found later, and the 0.1 s gaps give the
        // copies different ages.
        for (int i = 1; i <= 4; i++) { pool.Play(template, new Vector3(i, 0, 0), Quaternion.Identity); Run(0.1f); }
        var oldest = Copies().Single(c => c.Transform.Position.X == 1).GetComponent<PooledEffect>()!;
        Assert.False(oldest.IsFading);
        pool.Play(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.True(oldest.IsFading);
        // A fading copy still counts as playing, so this number may exceed the limit.
        Assert.Equal(5, pool.PlayingOf("Prtcl_Test"));  // four standing and one fading
        var ps = oldest.GetComponent<ParticleSystem>()!;
        float alpha = ps.Particles[0].Color.A;
        Run(0.3f);
        Assert.True(ps.Particles[0].Color.A < alpha * 0.7f, "the oldest fades");
        // The oldest has now played for about 1.1 s of its 3 s, so it is the fade that put it
        // away, not its lifetime.
        Run(0.4f);
        Assert.False(oldest.IsPlaying);
        Assert.False(oldest.GameObject.ActiveSelf);

        // A sixth fades the next oldest, not a fresh one, and its copy is the one just freed.
        pool.Play(template, new Vector3(6, 0, 0), Quaternion.Identity);
        Assert.Same(oldest.GameObject, Copies().Single(c => c.Transform.Position.X == 6));
        // Copies 2 to 5 were standing when the sixth came, so the one at X = 2 is now the oldest.
        Assert.True(Copies().Single(c => c.Transform.Position.X == 2).GetComponent<PooledEffect>()!.IsFading);
        Assert.Equal(5, Copies().Count);
    }

    [Fact]
    public void Once_the_result_panel_is_up_playing_copies_go_back_idle_and_are_kept()
    {
        var (pool, template) = Pool("DestroyAfter", 3f, copies: 2);
        var canvas = new GameObject(_engine, "CanvasGameOver");
        var panel = canvas.AddChild("ResultPanel");
        // The panel starts hidden, so the first frame below shows that the tidying leaves a
        // playing copy alone until the panel is up.
        panel.SetActive(false);
        var tidy = canvas.AddComponent<MissionEndTidy>();
        tidy.panel = panel;
        tidy.pool = pool;
        tidy.effectNames = ["Prtcl_Test"];
        pool.Play(template, Vector3.Zero, Quaternion.Identity);
        _engine.Frame(Step);
        Assert.Equal(1, pool.Playing);
        panel.SetActive(true);
        // One frame is far less than the lifetime of 3 s, so only the tidying can have sent the
        // copy back.
        _engine.Frame(Step);
        Assert.Equal(0, pool.Playing);
        Assert.Equal(2, Copies().Count);                 // kept, not destroyed
        // The panel has been up for a frame already, so the tidying must go on working and not act
        // only at the moment it appears.
        pool.Play(template, Vector3.Zero, Quaternion.Identity);   // an enemy that still fires
        _engine.Frame(Step);
        Assert.Equal(0, pool.Playing);
    }

    [Fact]
    public void Misuse_names_the_fix()
    {
        var holder = new GameObject(_engine, "EffectTemplates");
        var bare = holder.AddChild("Prtcl_Bare");
        var pool = holder.AddComponent<EffectPool>();
        var e = Assert.Throws<InvalidOperationException>(() => pool.Add(bare, 2));
        Assert.Contains("DestroyAfter", e.Message);
        bare.AddComponent<DestroyAfter>().LifeTime = 1;
        // A refused call must not register the template, or the valid Add that follows would fail
        // as a second one.
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Add(bare, 0));
        pool.Add(bare, 1);
        Assert.Contains("once", Assert.Throws<InvalidOperationException>(() => pool.Add(bare, 1)).Message);
    }

    // ---------- on the battlefield ----------

    private static Engine Battlefield()
    {
        // The order matters: reset the static state, load the level tables, overwrite single
        // entries, and only then load the scene that plays by them. The large values keep shells,
        // time and health from running out during the test.
        SharedState.ResetAll();
        TestGames.UseAuthoredLevelTables();
        GameLoader.LevelGivenBullet[0] = 1000;
        GameLoader.LevelFinishTime[0] = 1000;
        GameLoader.LevelPlayerHealth[0] = 1000;
        var e = TestGames.NewEngine();
        GameScenes.Register(e);
        e.Scenes.LoadImmediately(GameScenes.GamePlay);
        // Lets the loaded scene's objects start before a test looks them up.
        e.Frame(Step);
        return e;
    }

    [Fact]
    public void The_battlefields_gun_plays_its_effects_and_both_muzzle_flashes_from_the_pool()
    {
        var e = Battlefield();
        var view = e.Find("Player")!.Transform.Find("Main Camera")!;
        var gun = view.Find("TankTurret/TankGun")!.GameObject.GetComponent<PlayerTendency>()!;
        var pool = gun.effects!;
        Assert.Same(pool, e.FindIncludingInactive("EffectTemplates")!.GetComponent<EffectPool>());
        foreach (var name in Effects.TemplateNames) Assert.True(pool.CopiesOf(name) >= 2, name);
        // Taken before the first shot, as the measure for the check that a shot adds no root
        // object.
        int roots = e.Roots.Count;

        view.Rotation = MathUtil.FromEuler(15, 0, 0);   // at the ground ahead
        gun.OnClickgun_fire();
        e.Frame(Step);
        Assert.Equal(1, pool.PlayingOf("Prtcl_PlayerBarrel"));
        Assert.Equal(1, pool.PlayingOf("Prtcl_FloorBlast"));
        Assert.Equal(1, pool.PlayingOf(Effects.MuzzleFlash));
        // Idle copies share the name, so the active one is picked out.
        var flash = e.Roots.Select(r => r.GameObject).Single(g => g.Name == Effects.MuzzleFlash && g.ActiveSelf);
        Assert.Equal(gun.gun_point_Other_partical!.Transform.Position, flash.Transform.Position);
        // The flash's particles fly along the barrel.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, flash.Transform.Rotation), gun.Transform.Forward) > 0.999f);
        Assert.Equal(roots, e.Roots.Count);                // no new object for a shot

        // Shot after shot at the ground: four dirt clouds at most stand at once.
        for (int i = 0; i < 12; i++) { gun.OnClickgun_fire(); e.Frame(Step); e.Frame(Step); }
        // Thirteen shots have hit the ground by now. Fading clouds are left out, since the limit
        // holds for those still standing.
        int standing = 0;
        foreach (var r in e.Roots)
            if (r.GameObject.Name == "Prtcl_FloorBlast" && r.GameObject.GetComponent<PooledEffect>() is { IsPlaying: true, IsFading: false }) standing++;
        Assert.Equal(GamePlayWiring.MaxDirtClouds, standing);

        // An alerted enemy's shot that strikes flashes at its muzzle.
        e.Find("GampPlayLoader")!.GetComponent<GampPlayLoader>()!.SetLevelUp(1);
        e.Frame(Step);
        // Collected a frame after the level is set up, and only from active objects.
        var enemies = e.AllObjects(includeInactive: false).Where(g => g.Tag == Tags.EnemyBody).Select(g => g.GetComponent<EnemyTendency>()!).ToList();
        PlayerStruck? struck = null;
        // Keeps the first strike only, so that later ones cannot replace the muzzle position
        // compared below.
        MissionEvents.For(e).PlayerStruck.Add(p => struck ??= p);
        foreach (var t in enemies) t.Enabled = true;
        // At most 600 frames, or 12 s of game time. The loop stops in the frame of the strike,
        // while the flash is still active.
        for (int i = 0; i < 600 && struck == null; i++) e.Frame(Step);
        // Fails on null, so this is where a run without any strike shows up.
        var hit = Assert.IsType<PlayerStruck>(struck);
        Assert.Contains(e.Roots, r => r.GameObject.Name == Effects.EnemyMuzzleFlash && r.GameObject.ActiveSelf
            && Vector3.Distance(r.Position, hit.Muzzle) < 1e-3f);
    }
}
