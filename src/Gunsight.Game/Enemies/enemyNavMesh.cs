using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>A mobile tank's patrol: every frame its navigation agent heads for the patrol target.</summary>
public class enemyNavMesh : Behaviour
{
    /// <summary>The patrol target object (it carries <see cref="enemyNavMeshTarget"/>).</summary>
    public Transform? target;

    private NavMeshAgent? agent;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        // PERF: one call per frame per patrolling tank; no lookups.
        if (agent != null && target != null) agent.SetDestination(target.Position);
    }
}
