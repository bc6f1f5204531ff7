using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The player's gun. Each press of the fire button fires one shell in the next frame: muzzle
/// flash, laser streak, recoil and reload, and a ray along the barrel whose hit is resolved by
/// the tag of what it struck. Every frame it shows the shells left and watches the enemy under
/// the crosshair; resting on it longer than the level's threshold alerts that enemy.
/// </summary>
public class PlayerTendency : Behaviour
{
    private RaycastHit hit;
    public AudioClip? tank_shoot_sound;
    public AudioClip? tank_reload_sound;
    public AudioClip? enemyTank_blast_sound;
    public AudioClip? enemyTank_thrust_sound;
    public AudioClip? tank_floor_sound;
    private Animator? anim;
    private bool isShootClicked;
    public Slider? sliderZoom;
    public GameObject? gun_point_Other_partical;
    private float crosshairFocusTime;
    private string prev_goname = "";
    private string fcurr_goname = "";
    public static float Time_EnemyTakeShootPos = 1f;
    public static int playerBulletCount;
    public Text? txtShootCount;
    public static GameObject? targatedForHeadshot;
    public GameObject[] bulletsHall = [];
    private LineRenderer? laserline;
    private Slider? enemyHealthBar;
    public GameObject? Prtcl_PlayerBarrel;
    public GameObject? Prtcl_TankDestroy;
    public GameObject? Prtcl_EnemyTankHit;
    public GameObject? Prtcl_TenTDestroy;
    public GameObject? Prtcl_FloorBlast;
    public GameObject? Prtcl_TankPostDestroy;
    public GameObject? Prtcl_Smoke;
    /// <summary>The battlefield's effect copies; without it (a gun built without the battlefield's wiring) each effect is a new copy of its template.</summary>
    public EffectPool? effects;

    private const float LaserSeconds = 0.07f;
    private const float RecoilDelaySeconds = 1f;
    private const float ReloadDelaySeconds = 2f;
    // PERF: the shot's timed steps are timers with delegates made once (they resume exactly as the
    // sequences they stand for would), so a shot allocates nothing.
    private static readonly Action<Behaviour> LaserOver = static b => ((PlayerTendency)b).LaserOff();
    private static readonly Action<Behaviour> RecoilOver = static b => ((PlayerTendency)b).Recoil();
    private static readonly Action<Behaviour> ReloadOver = static b => ((PlayerTendency)b).Reloaded();

    private Animation? _clips;
    private AudioSource? _audio;
    private int _shownShellsLeft = int.MinValue;
    private MissionEvents? _events;

    private MissionEvents Events => _events ??= MissionEvents.For(Engine);

    /// <summary>Seconds the crosshair has rested on enemies of the current name.</summary>
    public float CrosshairFocusTime => crosshairFocusTime;

    /// <summary>Whether the crosshair's ray met an enemy in this frame's update (the focus time moves then).</summary>
    public bool CrosshairOnEnemy { get; private set; }

    protected override void Start()
    {
        _clips = GetComponent<Animation>();
        _audio = GetComponent<AudioSource>();
        laserline = GetComponent<LineRenderer>();
        playerBulletCount = 0;
        targatedForHeadshot = GameObject;
        isShootClicked = false;
        _clips?.Play("IdleTanks");
    }

    protected override void OnDestroy()
    {
        // The static outlives the battlefield: let go of this gun, or a trip to the main menu keeps
        // the whole old scene reachable through it.
        if (targatedForHeadshot == GameObject) targatedForHeadshot = null;
    }

    protected override void Update()
    {
        // PERF: every frame: the shells text is rebuilt only when the number changes; one ray.
        ShowShellsLeft();
        FocusCrosshair();
        if (isShootClicked)
        {
            shoot_gunLogicRayCast();
            _audio?.PlayOneShot(tank_shoot_sound);
            isShootClicked = false;
        }
    }

    /// <summary>The fire button's handler: the shot goes in the next frame update.</summary>
    public void OnClickgun_fire() => isShootClicked = true;

    private void ShowShellsLeft()
    {
        if (txtShootCount == null) return;
        int level = GameLoader.CurretnLevel - 1;
        var given = GameLoader.LevelGivenBullet;
        int left = ((uint)level < (uint)given.Length ? given[level] : 0) - playerBulletCount;
        if (left == _shownShellsLeft && txtShootCount.Chars.Length > 0) return;
        _shownShellsLeft = left;
        // PERF: the number changes with every shell: written in place, no string is built.
        Span<char> shown = stackalloc char[12];
        left.TryFormat(shown, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        txtShootCount.SetContent(shown[..n]);
    }

    private void FocusCrosshair()
    {
        CrosshairOnEnemy = false;
        var cam = Engine.Rendering.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(new Vector2(Input.ScreenWidth / 2, Input.ScreenHeight / 2));
        if (!Physics.Raycast(ray, out hit)) return;
        var target = hit.Collider.GameObject;
        if (target.Tag != Tags.EnemyBody) return;
        CrosshairOnEnemy = true;
        fcurr_goname = target.Name;
        if (prev_goname == fcurr_goname)
        {
            crosshairFocusTime += Time.DeltaTime;
            if (crosshairFocusTime > Time_EnemyTakeShootPos)
            {
                var behaviour = target.GetComponent<EnemyTendency>();
                if (behaviour != null) behaviour.Enabled = true;
                crosshairFocusTime = 0;
            }
        }
        else
        {
            prev_goname = fcurr_goname;
            crosshairFocusTime = 0;
        }
    }

    /// <summary>Fires one shell along the barrel.</summary>
    private void shoot_gunLogicRayCast()
    {
        var direction = Transform.Forward;
        shotEffect();
        _clips?.Play("ShootReload");
        Tank_animation();
        var muzzle = Transform.Find("missileSpawner");
        Spawn(Prtcl_PlayerBarrel, muzzle != null ? muzzle.Position : Transform.Position, Quaternion.Identity);
        playerBulletCount++;
        var origin = Transform.Position;
        bool met = Physics.Raycast(origin, direction, out hit);
        Events.ShotFired.Raise(met
            ? new ShotFired(origin, direction, TargetOf(hit.Collider.GameObject.Tag), hit.Point, hit.Collider.GameObject)
            : new ShotFired(origin, direction, ShotTarget.Nothing, default, null));
        if (met) EnemyTar(hit.Collider);
    }

    private static ShotTarget TargetOf(string tag) => tag switch
    {
        Tags.EnemyBody => ShotTarget.Enemy,
        Tags.StoneMate => ShotTarget.Stone,
        Tags.WarTent => ShotTarget.Tent,
        Tags.FloorMate1 => ShotTarget.Ground,
        _ => ShotTarget.Other,
    };

    /// <summary>Resolves the shell's hit on <paramref name="c"/> by the tag of its object.</summary>
    private void EnemyTar(Collider c)
    {
        if (laserline != null)
        {
            laserline.SetPosition(0, Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position);
            laserline.SetPosition(1, hit.Point);
        }

        var target = c.GameObject;
        switch (target.Tag)
        {
            case Tags.EnemyBody:
                HitEnemy(target);
                break;
            case Tags.StoneMate:
            {
                var p = hit.Point;
                var r = target.Transform.Rotation;
                Spawn(Prtcl_TenTDestroy, p, r);
                Spawn(Prtcl_PlayerBarrel, p, r);
                Destroy(target);
                break;
            }
            case Tags.WarTent:
            {
                _audio?.PlayOneShot(enemyTank_blast_sound);
                var q = hit.Point + new Vector3(0, 4, 0);
                var r = target.Transform.Rotation;
                Spawn(Prtcl_TenTDestroy, q, r);
                Spawn(Prtcl_TankDestroy, q, r);
                Spawn(Prtcl_Smoke, q, r);
                Destroy(target.Transform.Parent != null ? target.Transform.Parent.GameObject : target);
                break;
            }
            case Tags.FloorMate1:
                _audio?.PlayOneShot(tank_floor_sound);
                Spawn(Prtcl_FloorBlast, hit.Point + new Vector3(0, 9, 0), target.Transform.Rotation);
                break;
        }
    }

    private void HitEnemy(GameObject enemy)
    {
        enemyHealthBar = enemy.Transform.Find("EnemyHealthCanv/Slider")?.GameObject.GetComponent<Slider>();
        var health = enemy.GetComponent<EnemyHealth>();
        if (health == null || enemyHealthBar == null)
        {
            Log.Error($"Enemy \"{enemy.Name}\" has no EnemyHealth or no health bar \"EnemyHealthCanv/Slider\".");
            return;
        }
        health.EnemyMaxHealth -= 1;
        Events.EnemyStruck.Raise(new EnemyStruck(enemy, health.EnemyMaxHealth));
        enemyHealthBar.Value = health.EnemyMaxHealth;
        var a = EffectsAnchor(enemy).Position;

        if (enemyHealthBar.Value > 0)
        {
            enemy.GetComponent<AudioSource>()?.PlayOneShot(enemyTank_thrust_sound);
            Spawn(Prtcl_EnemyTankHit, a, Quaternion.Identity);
            Log.Info("This Local Pos : ", enemy.Transform.Position);
            return;
        }

        enemy.Tag = Tags.EnemyDeadBody;
        _audio?.PlayOneShot(enemyTank_blast_sound);
        anim = enemy.GetComponent<Animator>();
        anim?.SetBool("isDead", true);
        ScoreCollectin.score += 1;
        Events.EnemyDestroyed.Raise(new EnemyDestroyed(enemy, enemy.Name == "EnemyTp1" ? EnemyKind.Tank : EnemyKind.Post));
        if (enemy.Name == "EnemyTp1")
        {
            Spawn(Prtcl_TankDestroy, a + new Vector3(0, 2, 0), Quaternion.Identity);
            if (anim != null) anim.Enabled = false;
            var agent = enemy.GetComponent<NavMeshAgent>();
            if (agent != null) agent.Enabled = false;
            var patrol = enemy.GetComponent<enemyNavMesh>();
            if (patrol != null) patrol.Enabled = false;
        }
        else
        {
            Spawn(Prtcl_TankPostDestroy, a, Quaternion.Identity);
            Spawn(Prtcl_TenTDestroy, a + new Vector3(0, -6, 0), Quaternion.Identity);
            Spawn(Prtcl_Smoke, a + new Vector3(0, -12, 0), MathUtil.FromEuler(277f, 0f, 0f));
        }
        var behaviour = enemy.GetComponent<EnemyTendency>();
        if (behaviour != null) behaviour.Enabled = false;
        var holder = enemy.Transform.Parent;
        if (holder != null) holder.GameObject.SetActive(false);
        else enemy.SetActive(false);
    }

    // Child 0 of child 0 of child 0 of child 0; a shorter chain ends where it stops.
    private static Transform EffectsAnchor(GameObject enemy)
    {
        var t = enemy.Transform;
        for (int i = 0; i < 4 && t.ChildCount > 0; i++) t = t.GetChild(0);
        return t;
    }

    private void Spawn(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return;
        // PERF: on the battlefield the effect is a copy made once and played again; no new object.
        if (effects != null && effects.Play(template, position, rotation)) return;
        Instantiate(template, position, rotation);
    }

    // The laser shows for 0.07 s from the shot.
    private void shotEffect()
    {
        if (laserline != null) laserline.Enabled = true;
        CallAfter(LaserSeconds, LaserOver);
    }

    private void LaserOff()
    {
        if (laserline != null) laserline.Enabled = false;
    }

    /// <summary>The recoil: one second from now plays "tankBarrelThrust", starts the reload and plays its sound.</summary>
    public void Tank_animation() => CallAfter(RecoilDelaySeconds, RecoilOver);

    private void Recoil()
    {
        _clips?.Play("tankBarrelThrust");
        gun_reload_animation();
        _audio?.PlayOneShot(tank_reload_sound);
    }

    /// <summary>The reload: two seconds from now plays "IdleTanks".</summary>
    public void gun_reload_animation() => CallAfter(ReloadDelaySeconds, ReloadOver);

    private void Reloaded() => _clips?.Play("IdleTanks");
}
