using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The authored motion of the models: the player's gun clips, and the poses of the enemies'
/// animator states ("isAlerted": the hatch swings open and the warning lamp lights; "isDead": the
/// hull sinks, tilts and is scorched black).
/// </summary>
public static class ModelAnimations
{
    /// <summary>The barrel's height below the gunner's eye, and its resting place.</summary>
    public const float BarrelHeight = -1.15f;
    public static readonly Vector3 BarrelRest = new(0, BarrelHeight, 2.4f);

    /// <summary>The lamp's scale while dark: too small to see.</summary>
    public static readonly Vector3 LampOff = new(0.001f);
    public static readonly Vector3 Hidden = new(0.001f);

    public const string HatchPath = "EnemyTank/UpperBase_/UpperBase/Hatch";
    public const string LampPath = "EnemyTank/UpperBase_/UpperBase/WarningLight";
    public const string HullPath = "EnemyTank";
    public const string ScorchPath = "EnemyTank/Scorch";

    /// <summary>"IdleTanks" (a slow breathing of the barrel, looping), "ShootReload" (recoil and return) and "tankBarrelThrust" (the reload's push).</summary>
    public static List<AnimationClip> GunClips()
    {
        var rest = Quaternion.Identity;
        AnimationPose At(Vector3 offset) => new AnimationPose().Set("Barrel", BarrelRest + offset, rest);

        var idle = new AnimationClip("IdleTanks", 2f) { Loop = true }
            .Key(0f, At(Vector3.Zero))
            .Key(1f, At(new Vector3(0, 0.012f, 0)))
            .Key(2f, At(Vector3.Zero));
        var recoil = new AnimationClip("ShootReload", 1f)
            .Key(0f, At(Vector3.Zero))
            .Key(0.06f, At(new Vector3(0, 0.04f, -0.95f)))
            .Key(0.35f, At(new Vector3(0, 0.02f, -0.6f)))
            .Key(1f, At(Vector3.Zero));
        var thrust = new AnimationClip("tankBarrelThrust", 0.6f)
            .Key(0f, At(Vector3.Zero))
            .Key(0.2f, At(new Vector3(0, -0.02f, -0.3f)))
            .Key(0.6f, At(Vector3.Zero));
        return [idle, recoil, thrust];
    }

    /// <summary>The alerted pose: hatch open, lamp lit. Positions are the models' authored ones.</summary>
    public static AnimationPose AlertedPose(bool tank)
    {
        var pose = new AnimationPose();
        if (tank) pose.Set(HatchPath, new Vector3(-0.95f, 1.55f, -0.4f), new Vector3(0, 0, 75f));
        pose.SetScale(LampPath, Vector3.One);
        return pose;
    }

    /// <summary>The dead pose: sunk and tilted, with the scorched shell over the hull.</summary>
    public static AnimationPose DeadPose(Vector3 scorchScale, float sinkUnits)
    {
        var pose = new AnimationPose();
        pose.Set(HullPath, new Vector3(0, -sinkUnits, 0), new Vector3(4f, 0, 7f));
        pose.SetScale(ScorchPath, scorchScale);
        return pose;
    }

    /// <summary>Adds the parameters "isAlerted" and "isDead" and the two states an enemy's animator needs.</summary>
    public static void AuthorEnemy(Animator animator, bool tank)
    {
        animator.AddParameter("isAlerted");
        animator.AddParameter("isDead");
        animator.BlendSeconds = 0.35f;
        animator.AddState("Alerted", AlertedPose(tank), "isAlerted", true, priority: 1);
        animator.AddState("Dead", DeadPose(tank ? Vector3.One : new Vector3(1.5f, 5.5f, 1.05f), tank ? 0.9f : 1.5f), "isDead", true, priority: 2, onEnter: Char);
        var dead = animator.GetState("Dead");
        if (dead != null) dead.BlendSeconds = 1.5f;
    }

    /// <summary>Blackens every renderer of a destroyed enemy.</summary>
    private static void Char(Animator animator)
    {
        var renderers = new List<MeshRenderer>();
        animator.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r.Material == Models.Lit) r.Material = Models.Charred;
    }
}
