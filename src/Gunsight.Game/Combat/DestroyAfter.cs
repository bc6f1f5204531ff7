using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Destroys its object <see cref="LifeTime"/> seconds of game time after its first start (0: at the end of that frame).</summary>
public class DestroyAfter : Behaviour
{
    public float LifeTime;

    protected override void Start() => Destroy(GameObject, LifeTime);
}
