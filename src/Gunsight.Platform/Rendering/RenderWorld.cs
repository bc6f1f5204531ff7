namespace Gunsight.Platform.Rendering;

/// <summary>
/// What there is to draw: the live cameras, lights, renderers, lines and particle systems, kept
/// as lists so a backend walks them without searching the hierarchy.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly LiveList<Camera> _cameras = new(LiveSlot.System, 4);
    private readonly LiveList<Light> _lights = new(LiveSlot.System, 4);
    private readonly LiveList<MeshRenderer> _renderers = new(LiveSlot.System, 1024);
    private readonly LiveList<LineRenderer> _lines = new(LiveSlot.System);
    private readonly LiveList<ParticleSystem> _particles = new(LiveSlot.System, 64);

    internal RenderWorld(Engine engine) : base(engine) { }

    // Read between frames (the backend draws after the frame), when the lists hold no holes.
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i] is { } c && c.GameObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    internal void SetLive(Camera c, bool live) => _cameras.SetLive(c, live);
    internal void SetLive(Light l, bool live) => _lights.SetLive(l, live);
    internal void SetLive(MeshRenderer r, bool live) => _renderers.SetLive(r, live);
    internal void SetLive(LineRenderer l, bool live) => _lines.SetLive(l, live);
    internal void SetLive(ParticleSystem p, bool live) => _particles.SetLive(p, live);

    protected internal override void AfterUpdate(float deltaTime)
    {
        // Particle systems simulate on the CPU once per frame.
        foreach (var particles in _particles.Walk()) particles.Simulate(deltaTime);
    }
}
