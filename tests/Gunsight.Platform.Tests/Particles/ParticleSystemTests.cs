/*
 * Runs particle systems through simulated time in small steps and compares counts, colours, sizes
 * and positions with values worked out by hand. Make builds a system on an inactive object, lets
 * the test author it, then wakes it and runs the frame of its first burst, so the times in the
 * tests count from that burst. Each test has its own engine, so nothing carries over between them.
 * Restarts, fades, copies and bad settings are checked the same way, by stepping frames and
 * reading the system's state.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>A system with exact lifetimes and speeds, so counts over time are exact.</summary>
    private static (Engine e, ParticleSystem ps) Make(Action<ParticleSystem> author, bool active = true)
    {
        var e = TestEngine.Create();
        var go = new GameObject(e, "Prtcl_Smoke");
        go.SetActive(false); // authored before it wakes, as in a scene
        var ps = go.AddComponent<ParticleSystem>();
        ps.LifetimeVariation = 0;
        ps.SpeedVariation = 0;
        ps.Seed = 7;
        // The callback runs after the defaults, so a test can override them, and before SetActive,
        // so the wake already sees its values.
        author(ps);
        go.SetActive(active);
        // An inactive system is returned without a frame, so it has not played yet.
        if (active) e.Frame(0.02f); // the frame of the first burst
        return (e, ps);
    }

    [Fact]
    public void Burst_then_rate_emission_over_a_non_looping_cycle_then_the_system_stops()
    {
        // At 50 per second each frame of 0.02 s adds one particle, so 25 frames add 25 to the
        // burst of 10. The last one is born at about 1.0 s and lives 3 s, so the count is 0 by 4.1
        // s.
        var (e, ps) = Make(p => { p.Burst = 10; p.RateOverTime = 50; p.Duration = 1f; p.StartLifetime = 3f; });
        Assert.Equal(10, ps.ParticleCount);
        e.Frames(25); // 0.5 s
        Assert.Equal(10 + 25, ps.ParticleCount);
        e.Frames(25); // 1.0 s: the cycle is over
        Assert.Equal(10 + 50, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        e.Frames(50); // 2.0 s: nothing more emitted, nothing died yet
        Assert.Equal(60, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        e.Frames(105); // 4.1 s: everything has died
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Values_set_right_after_adding_to_an_active_object_shape_the_first_burst()
    {
        var e = TestEngine.Create();
        var ps = new GameObject(e, "Prtcl_FloorBlast").AddComponent<ParticleSystem>();
        ps.Burst = 3;
        ps.StartColor = Color.Red;
        // The system plays as soon as it is added, because its object is active, but the burst
        // waits for the next frame. That gap is what lets Burst and StartColor still count.
        Assert.True(ps.IsPlaying);
        e.Frame(0.02f);
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(Color.Red, ps.Particles[0].Color);
    }

    [Fact]
    public void Switching_looping_off_while_playing_finishes_the_current_cycle_and_emits_no_further_one()
    {
        var (e, ps) = Make(p => { p.Loop = true; p.Burst = 5; p.RateOverTime = 10; p.Duration = 1f; p.StartLifetime = 0.5f; });
        e.Frames(75); // 1.5 s: in the second cycle
        Assert.True(ps.IsEmitting);
        ps.Loop = false;
        e.Frames(20); // 1.9 s: the second cycle still emits at its rate
        Assert.True(ps.IsEmitting);
        int during = ps.ParticleCount;
        Assert.True(during > 0);
        e.Frames(5); // 2.0 s: the cycle ends, no new burst
        Assert.False(ps.IsEmitting);
        // In 0.1 s a rate of 10 adds about one particle, while another burst would add 5, so this
        // bound tells the two apart.
        Assert.True(ps.ParticleCount <= during + 1);
        e.Frames(30); // 2.6 s: the last particles (born before 2.0 s) have died
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Looping_system_bursts_every_cycle()
    {
        // Bursts come at 0, 0.5 and 1.0 s and live 0.3 s, so each sample falls either well inside
        // a burst's life or in the gap after it.
        var (e, ps) = Make(p => { p.Loop = true; p.Burst = 4; p.Duration = 0.5f; p.StartLifetime = 0.3f; });
        int[] expected = [4, 0, 4, 0, 4]; // sampled at 0.1, 0.4, 0.6, 0.9, 1.1 s
        float[] at = [0.1f, 0.4f, 0.6f, 0.9f, 1.1f];
        float now = 0;
        for (int k = 0; k < at.Length; k++)
        {
            // The summed 0.02f steps can end a hair below the sample time; without the 1e-4 margin
            // that would run one frame too many.
            while (now < at[k] - 1e-4f) { e.Frame(0.02f); now += 0.02f; }
            Assert.Equal(expected[k], ps.ParticleCount);
        }
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Size_colour_gravity_and_spread_follow_the_authored_values()
    {
        var (e, ps) = Make(p =>
        {
            p.Burst = 20; p.StartLifetime = 1f; p.StartSpeed = 2f; p.GravityModifier = 1f; p.SpreadDegrees = 0f;
            p.StartSize = 1f; p.EndSize = 3f; p.StartColor = new Color(1, 0, 0, 1); p.EndColor = new Color(0, 0, 1, 0);
        });
        e.Frames(25); // half way through their lives
        foreach (var p in ps.Particles)
        {
            // Halfway between start and end: size 1 + (3 - 1) * 0.5 = 2, and red and alpha both 1
            // - 0.5 = 0.5. Upward speed falls from 2 to 2 - 4.905 = -2.905.
            Assert.Equal(2f, p.Size, 3);
            Assert.Equal(0.5f, p.Color.R, 3);
            Assert.Equal(0.5f, p.Color.A, 3);
            Assert.Equal(0f, p.Velocity.X, 4); // no spread: straight up the object's up axis
            Assert.Equal(2f - 9.81f * 0.5f, p.Velocity.Y, 3);
        }
    }

    [Fact]
    public void Seeded_systems_repeat_and_copies_are_independent()
    {
        var (e, ps) = Make(p => { p.Burst = 30; p.StartLifetime = 5f; p.ShapeRadius = 1f; }, active: false);
        var template = ps.GameObject;
        // Both copies take over the template's seed of 7 and wake separately, so equal positions
        // show that neither draws from the other's random sequence.
        var a = e.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        a.SetActive(true);
        var b = e.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        b.SetActive(true);
        var pa = a.GetComponent<ParticleSystem>()!;
        var pb = b.GetComponent<ParticleSystem>()!;
        e.Frames(3);
        Assert.Equal(30, pa.ParticleCount);
        Assert.Equal(pa.Particles.ToArray().Select(p => p.Position), pb.Particles.ToArray().Select(p => p.Position));
        Assert.Equal(0, ps.ParticleCount); // the inactive template never played

        pb.Seed = 8;
        // Play on a running system adds a second burst of 30 at once, without a frame and without
        // clearing, hence the 60 below. Those last 30 come from seed 8.
        pb.Play();
        Assert.NotEqual(pa.Particles[0].Position, pb.Particles[^1].Position);
        pa.Stop(clear: true);
        Assert.Equal(60, pb.ParticleCount);
        Assert.False(pa.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 1f, 10, 10f, 100)]
    [InlineData(float.NaN, 1f, 10, 10f, 100)]
    [InlineData(-2f, 1f, 10, float.NaN, 100)]
    [InlineData(1f, float.NaN, -5, 10f, 100)]
    [InlineData(1f, 1f, 1000, 1e30f, 50)]
    [InlineData(1f, 1f, 10, 10f, -3)]
    public void Bad_values_give_a_bounded_system_that_still_finishes(float duration, float lifetime, int burst, float rate, int max)
    {
        var (e, ps) = Make(p => { p.Duration = duration; p.StartLifetime = lifetime; p.Burst = burst; p.RateOverTime = rate; p.MaxParticles = max; p.StartSize = float.NaN; });
        // 200 frames are 4 s, twice the 2 s that a cycle of 1 s followed by a life of 1 s needs.
        for (int i = 0; i < 200; i++)
        {
            e.Frame(0.02f);
            // A negative maximum has to act as 0, so the row with -3 must never show a particle.
            Assert.InRange(ps.ParticleCount, 0, Math.Max(0, max));
        }
        Assert.False(ps.IsPlaying);
        foreach (var p in ps.Particles) Assert.True(float.IsFinite(p.Size));
    }

    [Fact]
    public void A_restart_clears_and_plays_afresh_in_the_frames_simulation_step_as_a_first_wake_does()
    {
        var (e, ps) = Make(p => { p.Burst = 4; p.Duration = 0.1f; p.StartLifetime = 3f; });
        e.Frames(10);
        // After 0.2 s the 0.1 s cycle is over, yet Emit still adds its 2 particles directly,
        // giving 4 + 2.
        ps.Emit(2);
        Assert.Equal(6, ps.ParticleCount);
        ps.Restart();
        Assert.Equal(0, ps.ParticleCount);          // the old particles go at once
        Assert.True(ps.IsPlaying);
        ps.Transform.Position = new Vector3(5, 0, 0); // values set after the restart shape its burst
        e.Frame(0.02f);
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(0f, ps.Particles[0].Age);      // born in this step, like a wake burst
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), ps.Particles[0].Position) < 0.01f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]                                  // 0 removes them at once
    public void A_fade_out_stops_emitting_and_takes_the_alpha_down_evenly_until_the_particles_are_gone(float seconds)
    {
        // White at both ends keeps the authored alpha at 1, so a change in alpha can only come
        // from the fade. The 5 s life rules out deaths by age.
        var (e, ps) = Make(p => { p.Loop = true; p.Burst = 5; p.RateOverTime = 20; p.StartLifetime = 5f; p.StartColor = Color.White; p.EndColor = Color.White; });
        e.Frames(10);
        int alive = ps.ParticleCount;
        ps.FadeOut(seconds);
        if (seconds == 0)
        {
            Assert.Equal(0, ps.ParticleCount);
            Assert.False(ps.IsPlaying);
            return;
        }
        Assert.True(ps.IsFading);
        e.Frames(12);                                 // 0.24 s of 0.5
        Assert.Equal(alive, ps.ParticleCount);        // nothing new emitted, nothing aged out
        // The fade has 1 - 0.24 / 0.5 = 0.52 left; the range allows one frame of 0.04 either way.
        Assert.InRange(ps.Particles[0].Color.A, 0.48f, 0.56f);
        // 26 frames make 0.52 s, just past the end of the fade.
        e.Frames(14);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();                                    // a later play is not faded
        e.Frame(0.02f);
        Assert.Equal(1f, ps.Particles[0].Color.A, 3);
    }
}
