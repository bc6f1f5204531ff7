using System.Numerics;

namespace Gunsight.Platform;

/// <summary>
/// The walkable grid of the running scene, baked after the scene is built from the terrain and
/// the colliders marked as obstacles, and the agents that move on it.
/// </summary>
public sealed class NavigationWorld : EngineSystem
{
    private readonly List<NavMeshAgent> _agents = new();

    internal NavigationWorld(Engine engine) : base(engine) { }

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    internal void SetLive(NavMeshAgent a, bool live)
    {
        if (live) { if (!_agents.Contains(a)) _agents.Add(a); }
        else _agents.Remove(a);
    }
}

/// <summary>Moves its object towards a destination along a planned path, on the ground.</summary>
public sealed class NavMeshAgent : Behaviour
{
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float BaseOffset { get; set; }

    public Vector3 Destination { get; internal set; }
    public bool HasPath { get; internal set; }
    public Vector3 Velocity { get; internal set; }
    public float RemainingDistance { get; internal set; }

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        return true;
    }

    internal override void OnLiveChanged(bool live) => Engine.Navigation.SetLive(this, live);
}
