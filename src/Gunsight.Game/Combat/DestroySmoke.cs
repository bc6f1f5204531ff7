using System.Collections;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Two seconds after its first start, stops its particle system looping and destroys its object <see cref="LifeTime"/> seconds later.</summary>
public class DestroySmoke : Behaviour
{
    /// <summary>Seconds from switching looping off to the destruction.</summary>
    public float LifeTime;

    /// <summary>Seconds from the first start to switching looping off.</summary>
    internal const float LoopSeconds = 2f;

    private static readonly WaitForSeconds LoopTime = new(LoopSeconds);

    protected override void Start() => StartCoroutine(WaitToMakeLoopFalse());

    private IEnumerator WaitToMakeLoopFalse()
    {
        yield return LoopTime;
        var particles = GetComponent<ParticleSystem>();
        if (particles != null) particles.Loop = false;
        Destroy(GameObject, LifeTime);
    }
}
