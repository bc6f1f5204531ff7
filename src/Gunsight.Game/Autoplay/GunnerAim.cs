using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>What both automatic gunners need to aim: where on an enemy to aim, whether it can be seen, and the short way round.</summary>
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

    /// <summary>The enemy's width across, in world units, from its collider (3 without one).</summary>
    public static float Width(GameObject enemy)
    {
        var scale = enemy.Transform.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        return enemy.GetComponent<Collider>() switch
        {
            BoxCollider b => MathF.Max(MathF.Abs(b.Size.X * scale.X), MathF.Abs(b.Size.Z * scale.Z)),
            CapsuleCollider c => 2f * c.Radius * s,
            SphereCollider sp => 2f * sp.Radius * s,
            _ => 3f,
        };
    }

    /// <summary>Whether a ray from <paramref name="from"/> towards the enemy's middle meets the enemy first.</summary>
    public static bool Visible(Engine engine, Vector3 from, GameObject enemy)
    {
        var dir = AimPoint(enemy) - from;
        if (dir.LengthSquared() < 1e-6f) return true;
        if (!engine.Physics.Raycast(from, Vector3.Normalize(dir), out var hit, dir.Length() + 2f)) return false;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t == enemy.Transform) return true;
        return false;
    }

    /// <summary>The view's turn, in degrees clockwise from +Z, that looks along <paramref name="d"/>.</summary>
    public static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;

    /// <summary>The view's tilt, in degrees (positive looks down), that looks along <paramref name="d"/>.</summary>
    public static float Tilt(Vector3 d) => -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;

    /// <summary>
    /// The nearest live enemy of one kind (tanks or guard posts) that the gun at
    /// <paramref name="from"/> can aim at within the view's tilt range and sees whole; null if none.
    /// </summary>
    public static GameObject? NearestInSight(Engine engine, Vector3 from, bool tanks)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var go in engine.AllObjects(includeInactive: false))
        {
            if (go.Tag != Tags.EnemyBody || go.GetComponent<EnemyHealth>() == null || (go.Name == "EnemyTp1") != tanks) continue;
            float d = Vector3.Distance(from, go.Transform.Position);
            if (d >= bestDistance) continue;
            float tilt = Tilt(AimPoint(go) - from);
            if (tilt < Touch_ScreenMove.MinTilt || tilt > Touch_ScreenMove.MaxTilt || !Visible(engine, from, go)) continue;
            best = go;
            bestDistance = d;
        }
        return best;
    }
}
