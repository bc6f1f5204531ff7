using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Destroys its object two seconds of game time after its first start.</summary>
public class destroyTotime : Behaviour
{
    /// <summary>Seconds from the first start to the destruction.</summary>
    internal const float Seconds = 2f;

    private float Life_timer = Seconds;

    protected override void Start() => Destroy(GameObject, Life_timer);
}
