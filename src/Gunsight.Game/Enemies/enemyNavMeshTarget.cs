using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A patrol target: whenever an enemy body enters its trigger it jumps to the other end of the
/// route, its siblings "startp" and "starte" in turn, starting with "startp".
/// </summary>
public class enemyNavMeshTarget : Behaviour
{
    private bool isxyz;

    protected override void Start() => isxyz = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.EnemyBody) return;
        var route = Transform.Parent;
        if (route == null) return;
        if (isxyz)
        {
            isxyz = false;
            var end = route.Find("startp");
            if (end != null) Transform.Position = end.Position;
        }
        else
        {
            isxyz = true;
            var end = route.Find("starte");
            if (end != null) Transform.Position = end.Position;
        }
    }
}
