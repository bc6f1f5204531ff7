using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>
/// Particles simulated on the CPU in world space and drawn as camera-facing quads. A system plays
/// when it first wakes unless told otherwise (its first burst comes in that frame's simulation
/// step, after the updates). Each cycle of <see cref="Duration"/> seconds starts
/// with a burst and emits <see cref="RateOverTime"/> particles a second; a looping system starts
/// a new cycle after each one, a non-looping system stops emitting after its cycle and stops
/// playing once its last particle has died. Switching <see cref="Loop"/> off while the system plays
/// lets the current cycle finish and starts no further cycle. Stepped in game time after the
/// behaviours' updates; a system at time scale 0, disabled or inactive stands still.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Seconds of one emission cycle; below <see cref="MinimumDuration"/> (or not a number) it is read as that.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether the system starts a new cycle after each duration; may be switched while playing.</summary>
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst { get; set; } = 10;

    /// <summary>Particles emitted per second during a cycle.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Seconds a particle lives, before <see cref="LifetimeVariation"/>.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Share of the lifetime drawn at random: 0.3 gives lifetimes from 70 % to 100 % of <see cref="StartLifetime"/>.</summary>
    public float LifetimeVariation { get; set; } = 0.3f;

    /// <summary>Units per second a particle starts with, before <see cref="SpeedVariation"/>.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Share of the speed drawn at random: 0.4 gives speeds from 60 % to 100 % of <see cref="StartSpeed"/>.</summary>
    public float SpeedVariation { get; set; } = 0.4f;

    /// <summary>Size in world units at birth and at death, interpolated linearly over each particle's life (negative reads as 0).</summary>
    public float StartSize { get; set; } = 1f;
    public float EndSize { get; set; } = 1f;

    /// <summary>Colour at birth and at death, interpolated linearly over each particle's life.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Cone half-angle in degrees around the object's up axis; 180 emits in every direction.</summary>
    public float SpreadDegrees { get; set; } = 180f;

    /// <summary>Random start offset within this radius.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiple of the world's gravity (9.81 units per second squared, downwards) acting on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Additive blending (fire, flashes) rather than alpha blending (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 500;

    /// <summary>Seed of the system's own random numbers; every play of a seeded system repeats itself. 0 draws a seed from the engine's random numbers.</summary>
    public int Seed { get; set; }

    /// <summary>True from <see cref="Play"/> until the system has stopped emitting and its last particle has died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the system emits: during its cycles, until a non-looping cycle ends or <see cref="Stop"/>.</summary>
    public bool IsEmitting { get; private set; }

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    /// <summary>The shortest cycle a system runs; a smaller or invalid duration is read as this.</summary>
    public const float MinimumDuration = 0.01f;

    private const float Gravity = 9.81f;

    // Frame steps summed in floats land a hair short of round times; a cycle (or a particle to emit) that short is due.
    private const float TimeEpsilon = 1e-4f;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private uint _rng;
    private bool _playPending;
    private float _fadeSeconds;
    private float _fadeLeft;

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void OnCloned(Component original)
    {
        // The copy starts empty with its own buffer; it plays when it wakes (if it plays on awake).
        _particles = new Particle[16];
        _count = 0;
        _cycleTime = 0;
        _emitCarry = 0;
        _rng = 0;
        _playPending = false;
        _fadeSeconds = 0;
        _fadeLeft = 0;
        IsPlaying = false;
        IsEmitting = false;
    }

    protected internal override void Awake()
    {
        // The first burst waits for the frame's simulation step, so values set right after
        // AddComponent (which wakes a component of an active object at once) are the ones used.
        if (!PlayOnAwake) return;
        IsPlaying = true;
        IsEmitting = true;
        _playPending = true;
    }

    internal override void OnLiveChanged(bool live) => Engine.Rendering.SetLive(this, live);

    /// <summary>Starts a fresh cycle with its burst (a seeded system also restarts its random numbers). Particles alive stay.</summary>
    public void Play()
    {
        _playPending = false;
        _fadeSeconds = 0;
        IsPlaying = true;
        IsEmitting = true;
        _cycleTime = 0;
        _emitCarry = 0;
        _rng = 0;
        SeedRandom();
        Emit(Burst);
    }

    /// <summary>Stops emitting; the particles alive finish their lives, unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        _playPending = false;
        if (clear) { _count = 0; IsPlaying = false; }
    }

    public void Clear() => _count = 0;

    /// <summary>
    /// Makes room for <paramref name="count"/> particles now (at most <see cref="MaxParticles"/>), so
    /// later bursts fill the buffer without growing it: for copies kept for reuse, made while a scene is built.
    /// </summary>
    public void Reserve(int count)
    {
        int max = Math.Max(0, MaxParticles);
        int n = Math.Min(Math.Max(0, count), max);
        if (n > _particles.Length) Array.Resize(ref _particles, n);
    }

    /// <summary>
    /// Clears the particles and plays afresh with the frame's simulation step, as the system does when
    /// it first wakes: a copy of an effect kept for reuse plays again as a new copy would.
    /// </summary>
    public void Restart()
    {
        _count = 0;
        _fadeSeconds = 0;
        _fadeLeft = 0;
        IsPlaying = true;
        IsEmitting = true;
        _playPending = true;
    }

    /// <summary>
    /// Stops emitting and fades the living particles out over <paramref name="seconds"/> of game time
    /// (their colours lose their alpha evenly); once faded they are gone and the system stops playing.
    /// 0 or less removes them at once.
    /// </summary>
    public void FadeOut(float seconds)
    {
        IsEmitting = false;
        _playPending = false;
        if (!(seconds > 0) || !float.IsFinite(seconds)) { _count = 0; IsPlaying = false; return; }
        _fadeSeconds = seconds;
        _fadeLeft = seconds;
    }

    /// <summary>True from <see cref="FadeOut"/> until the particles have faded.</summary>
    public bool IsFading => _fadeSeconds > 0;

    /// <summary>Emits <paramref name="count"/> particles now at the object's position (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        int max = Math.Max(0, MaxParticles);
        if (count <= 0 || _count >= max) return;
        SeedRandom();
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        float speed = Finite(StartSpeed, 0f);
        float speedVar = Math.Clamp(Finite(SpeedVariation, 0f), 0f, 1f);
        float life = Finite(StartLifetime, 0f);
        float lifeVar = Math.Clamp(Finite(LifetimeVariation, 0f), 0f, 1f);
        float radius = MathF.Max(0f, Finite(ShapeRadius, 0f));
        float size = MathF.Max(0f, Finite(StartSize, 0f));
        if (!Animator.IsFinite(origin)) return;
        int room = max - _count;
        if (count > room) count = room;
        EnsureCapacity(_count + count, max);
        for (int i = 0; i < count; i++)
        {
            var dir = RandomDirection(rot);
            var offset = radius > 0 ? RandomInSphere() * radius : Vector3.Zero;
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * (speed * (1f - speedVar * NextFloat())),
                Age = 0,
                Lifetime = MathF.Max(MinimumDuration, life * (1f - lifeVar * NextFloat())),
                Size = size,
                Color = StartColor,
            };
        }
    }

    private void EnsureCapacity(int needed, int max)
    {
        if (needed <= _particles.Length) return;
        int size = _particles.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref _particles, Math.Max(needed, Math.Min(size, max)));
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private void SeedRandom()
    {
        if (_rng != 0) return;
        int seed = Seed != 0 ? Seed : Engine.Random.Range(1, int.MaxValue);
        // Spread the seed's bits so neighbouring seeds give unrelated sequences.
        uint x = unchecked((uint)seed * 0x9E3779B9u) ^ 0x85EBCA6Bu;
        _rng = x == 0 ? 0x6D2B79F5u : x;
    }

    /// <summary>A float from 0 (included) to 1 (excluded), from the system's own xorshift generator.</summary>
    private float NextFloat()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var p = new Vector3(NextFloat() * 2 - 1, NextFloat() * 2 - 1, NextFloat() * 2 - 1);
            if (p.LengthSquared() <= 1) return p;
        }
    }

    private Vector3 RandomDirection(Quaternion rot)
    {
        // Uniform on the spherical cap of the spread angle around the object's up axis.
        float spread = float.IsFinite(SpreadDegrees) ? Math.Clamp(SpreadDegrees, 0f, 180f) : 180f;
        float cosMax = MathF.Cos(spread * MathUtil.Deg2Rad);
        float cos = 1f - NextFloat() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float phi = NextFloat() * MathF.Tau;
        var local = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
        return Vector3.Transform(local, rot);
    }

    /// <summary>Ages, moves and colours the particles, then emits for the time passed; once per frame, after the updates.</summary>
    internal void Simulate(float dt)
    {
        if (_playPending) { Play(); return; } // the wake burst, born this frame
        if (!IsPlaying) return;
        if (dt > 0 && float.IsFinite(dt))
        {
            // PERF: one pass that ages, moves and compacts the particle buffer in place; no allocation.
            var gravity = new Vector3(0, -Gravity * Finite(GravityModifier, 0f), 0);
            float startSize = MathF.Max(0f, Finite(StartSize, 0f));
            float endSize = MathF.Max(0f, Finite(EndSize, 0f));
            var startColor = StartColor;
            var endColor = EndColor;
            float fade = 1f;
            if (_fadeSeconds > 0)
            {
                _fadeLeft -= dt;
                fade = Math.Clamp(_fadeLeft / _fadeSeconds, 0f, 1f);
                if (_fadeLeft <= TimeEpsilon) { _count = 0; _fadeSeconds = 0; }
            }
            int w = 0;
            for (int i = 0; i < _count; i++)
            {
                var p = _particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) continue;
                p.Velocity += gravity * dt;
                p.Position += p.Velocity * dt;
                float t = p.Age / p.Lifetime;
                p.Size = startSize + (endSize - startSize) * t;
                p.Color = Color.Lerp(startColor, endColor, t);
                if (fade < 1f) p.Color = p.Color.WithAlpha(p.Color.A * fade);
                _particles[w++] = p;
            }
            _count = w;

            if (IsEmitting) EmitFor(dt);
        }
        if (!IsEmitting && _count == 0) IsPlaying = false;
    }

    private void EmitFor(float dt)
    {
        float duration = float.IsFinite(Duration) && Duration > MinimumDuration ? Duration : MinimumDuration;
        float rate = Finite(RateOverTime, 0f);
        float before = _cycleTime;
        _cycleTime += dt;

        // Rate emission only for the part of this step inside a cycle that is still running.
        float emitTime = Loop ? dt : MathF.Max(0f, MathF.Min(_cycleTime, duration) - before);
        if (rate > 0 && emitTime > 0)
        {
            _emitCarry += rate * emitTime;
            if (_emitCarry >= 1f - TimeEpsilon)
            {
                int n = _emitCarry >= int.MaxValue ? int.MaxValue : (int)(_emitCarry + TimeEpsilon);
                _emitCarry -= n;
                Emit(n);
            }
        }

        int cycles = 0;
        while (_cycleTime >= duration - TimeEpsilon)
        {
            if (!Loop) { IsEmitting = false; _emitCarry = 0; return; }
            _cycleTime -= duration;
            Emit(Burst);
            // A frame far longer than the cycle starts a few cycles, not an unbounded number.
            if (++cycles >= 8) { _cycleTime %= duration; break; }
        }
    }
}
