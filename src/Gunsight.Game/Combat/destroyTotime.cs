using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Destroys its object two seconds of game time after its first start.</summary>
public class destroyTotime : Behaviour
{
    private float Life_timer = 2f;

    protected override void Start() => Destroy(GameObject, Life_timer);
}
