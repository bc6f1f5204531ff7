/*
 * Sets up animators, looping clips, particle systems and audio sources in one engine, then
 * measures frames and mixes of that load. Step is the unit of work: it disturbs an animator or a
 * source now and then, runs a frame and pulls one mix into a shared buffer. After 300 steps of
 * filling up come the allocation count, the frame times and, with no frames between, the mixer
 * alone.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>
/// Animation, particles and sound in a steady state: 30 animated tanks switching states, 10 guns
/// looping a clip, 50 looping particle systems and 32 playing sources with the mixer pulled
/// every frame, as the desktop program does.
/// </summary>
public sealed class WorldSimBench : IBenchmark
{
    public string Name => "worldsim";

    /// <summary>
    /// Sample frames per 1/60 s of sound, 735 as the mix report says; the buffer holds two floats
    /// for each, 1,470 in all.
    /// </summary>
    private const int FramesPerMix = AudioMixer.SampleRate / 60;

    public void Run()
    {
        var e = new Engine(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
        var animators = new List<Animator>();
        for (int i = 0; i < 30; i++)
        {
            var tank = new GameObject(e, "EnemyTp1");
            tank.Transform.Position = new Vector3(i * 10, 0, 0);
            // The poses address parts by their path from the tank, so these child names have to
            // match the strings passed to Set below.
            var turret = tank.AddChild("EnemyTank").AddChild("UpperBase_");
            turret.AddChild("UpperBase");
            var anim = tank.AddComponent<Animator>();
            anim.AddState("Idle", new AnimationPose().Set("EnemyTank/UpperBase_", Vector3.Zero, Quaternion.Identity))
                .AddState("Alerted", new AnimationPose().Set("EnemyTank/UpperBase_", new Vector3(0, 0.5f, 0), new Vector3(-5, 0, 0))
                    .Set("EnemyTank/UpperBase_/UpperBase", new Vector3(0, 0, 0.2f), Quaternion.Identity), "isAlerted", true, 1)
                .AddState("Dead", new AnimationPose().Set("EnemyTank/UpperBase_", new Vector3(0, -2, 0), Quaternion.Identity), "isDead", true, 2);
            animators.Add(anim);
        }
        for (int i = 0; i < 10; i++)
        {
            var gun = new GameObject(e, "gun" + i);
            gun.AddChild("barrel");
            var clips = gun.AddComponent<Gunsight.Platform.Animation.Animation>();
            // The first and last keys hold the same pose, so the loop restarts without a jump.
            clips.AddClip(new AnimationClip("ShootReload", 1f) { Loop = true }
                .Key(0, new AnimationPose().Set("barrel", Vector3.Zero, Quaternion.Identity))
                .Key(0.2f, new AnimationPose().Set("barrel", new Vector3(0, 0, -1), new Vector3(-10, 0, 0)))
                .Key(1f, new AnimationPose().Set("barrel", Vector3.Zero, Quaternion.Identity)));
            clips.Play("ShootReload");
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject(e, "Prtcl_Smoke" + i);
            // Inactive while its settings are assigned, so the system becomes active with all of
            // them in place.
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Loop = true;
            ps.Duration = 1f;
            ps.Burst = 10;
            ps.RateOverTime = 40;
            ps.StartLifetime = 1.5f;
            ps.GravityModifier = 0.2f;
            ps.MaxParticles = 200;
            go.SetActive(true);
        }
        // Both tones fill their clips with whole cycles, 0.7 × 440 = 308 and 1.3 × 90 = 117, so
        // the loops join smoothly.
        var clip44 = AudioClip.Synthesize("tone", 0.7f, t => 0.05f * MathF.Sin(t * 440 * MathF.Tau));
        var clip22 = AudioClip.Synthesize("rumble", 1.3f, t => 0.05f * MathF.Sin(t * 90 * MathF.Tau), 22050);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 32; i++)
        {
            var s = new GameObject(e, "speaker" + i).AddComponent<AudioSource>();
            s.Clip = i % 2 == 0 ? clip44 : clip22;
            s.Loop = true;
            s.Group = i < 4 ? AudioGroup.Music : AudioGroup.Effects;
            s.Play();
            sources.Add(s);
        }

        var buffer = new float[FramesPerMix * 2];
        int frame = 0;
        void Step()
        {
            // A tank changes state every few frames and a shot plays now and then, as in a fight.
            var a = animators[frame % animators.Count];
            // 7 and 30 share no factor, so in 210 frames each of the 30 tanks is toggled once, and
            // in the next 210 it is toggled back.
            if (frame % 7 == 0) a.SetBool("isAlerted", !a.GetBool("isAlerted"));
            // Comes round every half second; multiples of 30 taken modulo 32 reach the 16
            // even-numbered sources, each once in 480 frames.
            if (frame % 30 == 0) sources[frame % sources.Count].PlayOneShot(clip44);
            e.Frame(1f / 60f);
            e.Audio.Mix(buffer);
            frame++;
        }
        for (int i = 0; i < 300; i++) Step(); // fill the particle buffers and one-shot slots

        Console.WriteLine($"bytes per steady-state frame (30 animators, 10 clips, 50 particle systems, 32 sources + mix): {Measure.BytesPerCall(2000, Step):F1}");
        Measure.Report("frame with animators, particles and the mix", Measure.Samples(2000, Step, warmup: 200));
        int live = 0;
        foreach (var ps in e.Rendering.ParticleSystems) live += ps.ParticleCount;
        Console.WriteLine($"particles alive: {live}");

        Measure.Report("mix 1/60 s (735 frames) with 32 playing sources", Measure.Samples(5000, () => e.Audio.Mix(buffer), warmup: 500), "us");
        Console.WriteLine($"bytes per mix: {Measure.BytesPerCall(2000, () => e.Audio.Mix(buffer)):F1}");
    }
}
