using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>What both automatic gunners need to aim: where on an enemy to aim, and the short way round.</summary>
internal static class GunnerAim
{
    /// <summary>An angle difference brought into −180 to 180 degrees.</summary>
    public static float WrapDelta(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>The middle of the enemy's collider, in world space (a metre above its origin without one).</summary>
    public static Vector3 AimPoint(GameObject enemy)
    {
        var col = enemy.GetComponent<Collider>();
        return col switch
        {
            BoxCollider b => enemy.Transform.TransformPoint(b.Center),
            CapsuleCollider c => enemy.Transform.TransformPoint(c.Center),
            SphereCollider s => enemy.Transform.TransformPoint(s.Center),
            _ => enemy.Transform.Position + new Vector3(0, 1, 0),
        };
    }
}
