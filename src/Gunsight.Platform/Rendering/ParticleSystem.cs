using System.Numerics;

namespace Gunsight.Platform;

/// <summary>
/// Particles simulated on the CPU and drawn as camera-facing quads. A system plays on awake
/// unless told otherwise; a non-looping system stops emitting after its duration.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float Duration { get; set; } = 1f;

    /// <summary>Whether the system starts a new cycle after each duration; may be switched while playing.</summary>
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst { get; set; } = 10;

    /// <summary>Particles emitted per second during a cycle.</summary>
    public float RateOverTime { get; set; }
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public float EndSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Cone half-angle in degrees around the object's up axis; 180 emits in every direction.</summary>
    public float SpreadDegrees { get; set; } = 180f;

    /// <summary>Random start offset within this radius.</summary>
    public float ShapeRadius { get; set; }
    public float GravityModifier { get; set; }

    /// <summary>Additive blending (fire, flashes) rather than alpha blending (smoke, dust).</summary>
    public bool Additive { get; set; }
    public int MaxParticles { get; set; } = 500;
    public int Seed { get; set; }

    public bool IsPlaying { get; private set; }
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

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private System.Random? _random;

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void OnCloned(Component original)
    {
        _particles = new Particle[16];
        _count = 0;
        _random = null;
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    internal override void OnLiveChanged(bool live) => Engine.Rendering.SetLive(this, live);

    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        _cycleTime = 0;
        _emitCarry = 0;
        Emit(Burst);
    }

    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) { _count = 0; IsPlaying = false; }
    }

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        _random ??= Seed != 0 ? new System.Random(Seed) : new System.Random(Engine.Random.Range(0, int.MaxValue));
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
            var dir = RandomDirection(rot);
            var offset = ShapeRadius > 0 ? RandomInSphere() * ShapeRadius : Vector3.Zero;
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * StartSpeed * (0.6f + 0.4f * (float)_random.NextDouble()),
                Age = 0,
                Lifetime = MathF.Max(0.01f, StartLifetime * (0.7f + 0.3f * (float)_random.NextDouble())),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var p = new Vector3((float)_random!.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
            if (p.LengthSquared() <= 1) return p;
        }
    }

    private Vector3 RandomDirection(Quaternion rot)
    {
        // Uniform on the spherical cap of the spread angle around local up.
        float cosMax = MathF.Cos(Math.Clamp(SpreadDegrees, 0f, 180f) * MathUtil.Deg2Rad);
        float cos = 1f - (float)_random!.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float phi = (float)_random.NextDouble() * MathF.Tau;
        var local = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
        return Vector3.Transform(local, rot);
    }

    internal void Simulate(float dt)
    {
        if (!IsPlaying) return;
        if (dt > 0)
        {
            var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
            int w = 0;
            for (int i = 0; i < _count; i++)
            {
                var p = _particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) continue;
                p.Velocity += gravity * dt;
                p.Position += p.Velocity * dt;
                float t = p.Age / p.Lifetime;
                p.Size = StartSize + (EndSize - StartSize) * t;
                p.Color = Color.Lerp(StartColor, EndColor, t);
                _particles[w++] = p;
            }
            _count = w;

            if (IsEmitting)
            {
                _cycleTime += dt;
                if (RateOverTime > 0)
                {
                    _emitCarry += RateOverTime * dt;
                    int n = (int)_emitCarry;
                    _emitCarry -= n;
                    if (n > 0) Emit(n);
                }
                if (_cycleTime >= Duration)
                {
                    if (Loop) { _cycleTime -= Duration; Emit(Burst); }
                    else IsEmitting = false;
                }
            }
        }
        if (!IsEmitting && _count == 0) IsPlaying = false;
    }
}
