namespace Gunsight.Platform;

/// <summary>
/// What there is to draw: the live cameras, lights, renderers, lines and particle systems, kept
/// as lists so a backend walks them without searching the hierarchy.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particles = new();

    internal RenderWorld(Engine engine) : base(engine) { }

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
                if (_cameras[i].GameObject.Tag == "MainCamera") return _cameras[i];
            return null;
        }
    }

    internal void SetLive(Camera c, bool live) => Toggle(_cameras, c, live);
    internal void SetLive(Light l, bool live) => Toggle(_lights, l, live);
    internal void SetLive(MeshRenderer r, bool live) => Toggle(_renderers, r, live);
    internal void SetLive(LineRenderer l, bool live) => Toggle(_lines, l, live);
    internal void SetLive(ParticleSystem p, bool live) => Toggle(_particles, p, live);

    private static void Toggle<T>(List<T> list, T item, bool live)
    {
        if (live) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }

    protected internal override void AfterUpdate(float deltaTime)
    {
        // PERF: index loop; particle systems simulate on the CPU once per frame.
        for (int i = 0; i < _particles.Count; i++) _particles[i].Simulate(deltaTime);
    }
}
