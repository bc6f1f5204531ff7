using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Enemies;

/// <summary>One enemy of a fixture battlefield, with the parts the game looks up by name.</summary>
public sealed class TestEnemy
{
    public required GameObject Holder;
    public required GameObject Body;
    public required EnemyHealth Health;
    public required EnemyTendency Behaviour;
    public required Animator Animator;
    public required LineRenderer Laser;
    public required Slider HealthBar;
    public required Transform Turret;
    public required Transform Muzzle;
    public required AudioSource Audio;
    public NavMeshAgent? Agent;
    public enemyNavMesh? Patrol;

    public bool Alerted => Animator.GetBool("isAlerted");
}

/// <summary>
/// A small battlefield built the way the scene is: the player with its camera, collider and
/// enemy-shot sound, the aim marker, the camera shake, and enemies named and tagged as the game
/// expects. Built first, then brought to life with <see cref="Start"/>.
/// </summary>
public sealed class EnemyFixture
{
    public const float Step = 0.02f;

    public Engine Engine { get; } = TestGames.NewEngine();
    public GameObject Player { get; }
    public GameObject PlayerCamera { get; }
    public BoxCollider PlayerCollider { get; }
    public AudioSource EnemyShotSound { get; }
    public GameObject Marker { get; }
    public GameObject ShakeHolder { get; }
    public GameObject ShakeCamera { get; }

    public EnemyFixture()
    {
        SharedState.ResetAll();
        Player = new GameObject(Engine, "Player");
        PlayerCamera = Player.AddChild("Main Camera");
        PlayerCamera.Tag = "MainCamera";
        PlayerCamera.Transform.LocalPosition = new Vector3(0, 2, 0);
        PlayerCamera.AddComponent<Camera>();
        var shot = PlayerCamera.AddChild("enemyShootToPlayer");
        EnemyShotSound = shot.AddComponent<AudioSource>();
        EnemyShotSound.Clip = new AudioClip("enemy shot", 8000, 1, new float[800]);
        var body = Player.AddChild("Body");
        body.Tag = "Player";
        PlayerCollider = body.AddComponent<BoxCollider>();
        PlayerCollider.Size = new Vector3(4, 4, 6);
        PlayerCollider.Center = new Vector3(0, 2, 0);
        Marker = new GameObject(Engine, "bulletRoundFig");
        ShakeHolder = new GameObject(Engine, "ShakeHolder");
        ShakeCamera = ShakeHolder.AddChild("ShakeCamera");
        ShakeCamera.SetActive(false);
        var shake = ShakeCamera.AddComponent<CameraShake>();
        shake.shakeAmount = 0.05f;
        shake.decreaseFactor = 3f;
    }

    /// <summary>
    /// An enemy body under its own holder at <paramref name="position"/>, its muzzle aimed at the
    /// player's camera. A mobile tank is named "EnemyTp1" and patrols towards <paramref name="patrolTarget"/>.
    /// </summary>
    public TestEnemy AddEnemy(Vector3 position, bool mobile, int health = 1, string postName = "EnemyPost", Transform? patrolTarget = null)
    {
        // Built inactive, as a scene is built before anything wakes; the behaviour starts disabled.
        var holder = new GameObject(Engine, mobile ? "Tank" : "Post");
        holder.SetActive(false);
        var body = holder.AddChild(mobile ? "EnemyTp1" : postName);
        body.Tag = "Enemybody";
        body.Transform.Position = position;
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 2, 4);
        box.Center = new Vector3(0, 1, 0);
        var h = body.AddComponent<EnemyHealth>();
        h.EnemyMaxHealth = health;
        var behaviour = body.AddComponent<EnemyTendency>();
        behaviour.Enabled = false;
        behaviour.ShakeCamera_ = ShakeHolder;
        var animator = body.AddComponent<Animator>();
        animator.AddParameter("isAlerted");
        animator.AddParameter("isDead");
        var audio = body.AddComponent<AudioSource>();
        var laser = body.AddComponent<LineRenderer>();
        laser.Enabled = false;

        // Child 0 is the tank, so the chain of first children ends at the muzzle (the effects anchor).
        var tank = body.AddChild("EnemyTank");
        tank.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var turret = tank.AddChild("UpperBase_");
        var upper = turret.AddChild("UpperBase");
        var muzzle = upper.AddChild("EnemyStartBullPos");
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0);
        var canvas = body.AddChild("EnemyHealthCanv");
        var bar = canvas.AddChild("Slider").AddComponent<Slider>();
        bar.MinValue = 0;
        turret.Transform.Rotation = MathUtil.LookRotation(PlayerCamera.Transform.Position - turret.Transform.Position, Vector3.UnitY);

        var enemy = new TestEnemy
        {
            Holder = holder, Body = body, Health = h, Behaviour = behaviour, Animator = animator, Laser = laser,
            HealthBar = bar, Turret = turret.Transform, Muzzle = muzzle.Transform, Audio = audio,
        };
        if (mobile)
        {
            enemy.Agent = body.AddComponent<NavMeshAgent>();
            enemy.Patrol = body.AddComponent<enemyNavMesh>();
            enemy.Patrol.target = patrolTarget;
        }
        holder.SetActive(true);
        return enemy;
    }

    /// <summary>A solid object tagged <paramref name="tag"/> (a stone, a tent, the ground) as a box.</summary>
    public GameObject AddBlock(string name, string tag, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(Engine, name, parent) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Names of the seven effect templates; their copies are root objects of these names.</summary>
    public static readonly string[] EffectNames =
        ["Prtcl_PlayerBarrel", "Prtcl_TankDestroy", "Prtcl_EnemyTankHit", "Prtcl_TenTDestroy", "Prtcl_FloorBlast", "Prtcl_TankPostDestroy", "Prtcl_Smoke"];

    /// <summary>
    /// The player's gun at the camera, looking along world forward like the camera, with its
    /// clips, sounds, laser, laser start (child 0), muzzle "missileSpawner" and the seven effect
    /// templates (active under an inactive holder).
    /// </summary>
    public PlayerTendency AddGun(bool withLifetimes = false)
    {
        var gunObject = PlayerCamera.AddChild("Gun");
        gunObject.AddChild("LaserStart").Transform.LocalPosition = new Vector3(0, -0.2f, 1);
        gunObject.AddChild("missileSpawner").Transform.LocalPosition = new Vector3(0, 0, 2);
        var clips = gunObject.AddComponent<Animation>();
        clips.Clips.Add(new AnimationClip("IdleTanks", 1f));
        clips.Clips.Add(new AnimationClip("ShootReload", 1f));
        clips.Clips.Add(new AnimationClip("tankBarrelThrust", 1f));
        GunAudio = gunObject.AddComponent<AudioSource>();
        gunObject.AddComponent<LineRenderer>().Enabled = false;
        var gun = gunObject.AddComponent<PlayerTendency>();
        gun.tank_shoot_sound = Clip("shoot");
        gun.tank_reload_sound = Clip("reload");
        gun.enemyTank_blast_sound = Clip("blast");
        gun.enemyTank_thrust_sound = Clip("thrust");
        gun.tank_floor_sound = Clip("floor");
        gun.txtShootCount = new GameObject(Engine, "txtShootCount").AddComponent<Text>();

        var templates = new GameObject(Engine, "EffectTemplates");
        templates.SetActive(false);
        var made = new GameObject[EffectNames.Length];
        for (int i = 0; i < EffectNames.Length; i++)
        {
            made[i] = templates.AddChild(EffectNames[i]);
            if (withLifetimes) made[i].AddComponent<DestroyAfter>().LifeTime = 2f;
        }
        gun.Prtcl_PlayerBarrel = made[0];
        gun.Prtcl_TankDestroy = made[1];
        gun.Prtcl_EnemyTankHit = made[2];
        gun.Prtcl_TenTDestroy = made[3];
        gun.Prtcl_FloorBlast = made[4];
        gun.Prtcl_TankPostDestroy = made[5];
        gun.Prtcl_Smoke = made[6];
        return gun;
    }

    public AudioSource? GunAudio { get; private set; }

    private static AudioClip Clip(string name) => new(name, 8000, 1, new float[8000]);

    /// <summary>Names of the effect copies in the scene, sorted.</summary>
    public List<string> SpawnedEffects()
    {
        var names = new List<string>();
        foreach (var root in Engine.Roots)
            if (!root.GameObject.IsDestroyed && Array.IndexOf(EffectNames, root.GameObject.Name) >= 0) names.Add(root.GameObject.Name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Turns the player's camera (and the gun with it) to look at a world point.</summary>
    public void LookAt(Vector3 point) =>
        PlayerCamera.Transform.Rotation = MathUtil.LookRotation(point - PlayerCamera.Transform.Position, Vector3.UnitY);

    public void Start()
    {
        Engine.ActivateAll();
        Engine.Frame(Step);
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) Engine.Frame(Step);
    }

    public void Frame() => Engine.Frame(Step);
}
