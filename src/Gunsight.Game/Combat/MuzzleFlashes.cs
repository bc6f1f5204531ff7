using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The flash at a gun's muzzle: on the player's gun as it fires, and on an enemy's gun as its shot
/// strikes the player. Listens to <see cref="MissionEvents"/> and plays <see cref="Effects.MuzzleFlash"/>
/// and <see cref="Effects.EnemyMuzzleFlash"/> from the battlefield's <see cref="EffectPool"/>, turned
/// along the shot; it changes no game state.
/// </summary>
public sealed class MuzzleFlashes : Component
{
    /// <summary>Where the flashes come from.</summary>
    public EffectPool? pool;
    /// <summary>The player's muzzle, the gun's child "missileSpawner".</summary>
    public Transform? gunMuzzle;

    /// <summary>Listens to the shots of <paramref name="events"/>; called once, at wiring.</summary>
    public void Listen(MissionEvents events)
    {
        events.ShotFired.Add(OnShotFired, this);
        events.PlayerStruck.Add(OnPlayerStruck, this);
    }

    private void OnShotFired(ShotFired e)
    {
        if (pool == null) return;
        pool.Play(Effects.MuzzleFlash, gunMuzzle != null ? gunMuzzle.Position : e.Origin, Along(e.Direction));
    }

    private void OnPlayerStruck(PlayerStruck e) => pool?.Play(Effects.EnemyMuzzleFlash, e.Muzzle, Along(e.Point - e.Muzzle));

    /// <summary>The turn that lays an effect's up axis (the way its particles fly) along <paramref name="direction"/>.</summary>
    public static Quaternion Along(Vector3 direction)
    {
        if (!(direction.LengthSquared() > 1e-12f) || !float.IsFinite(direction.LengthSquared())) return Quaternion.Identity;
        var d = Vector3.Normalize(direction);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
