using System.Collections;
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// An enemy's combat behaviour, enabled by the player's gun when it alerts the enemy. While
/// enabled the turret turns towards the aim marker at the player's camera and the muzzle ray hits
/// the player at most once a second. A mobile tank ("EnemyTp1") stops its patrol while it fights
/// and returns to it four seconds after its first engaged frame; a guard post fights on.
/// </summary>
public class EnemyTendency : Behaviour
{
    private Transform? playerTrans;
    private Transform? targetToShootTrans;
    private Vector3 lookPos;
    public GameObject? enemyBullet;
    public Transform? enemyStartBulletTrans;
    public static float bulletRoundFifMin = 5f;
    public static float bulletRoundFifMax = -5f;
    private Animator? Enemy_anim;
    public static float Time_EnemeStartShoot = 10f;
    private RaycastHit hit;
    private GameObject? tankUpperPart;
    private LineRenderer? laserline;
    private bool CanDemage;
    /// <summary>Holder of the camera-shake object "ShakeCamera".</summary>
    public GameObject? ShakeCamera_;

    private const string MobileTankName = "EnemyTp1";
    private const float DamageCooldownSeconds = 1f;
    private const float LaserSeconds = 0.7f;
    // PERF: the hit's two timed steps are timers with delegates made once, so a hit allocates nothing.
    private static readonly Action<Behaviour> CooldownOver = static b => ((EnemyTendency)b).WaitforPlayerDamage();
    private static readonly Action<Behaviour> LaserOver = static b => ((EnemyTendency)b).LaserOff();
    private const double DisengageSeconds = 4.0;

    private Transform? _muzzle;
    private enemyNavMesh? _patrol;
    private NavMeshAgent? _agent;

    // Pending waitToDisablePlayer checks: one is filed in every frame the behaviour runs, so a few
    // hundred wait at a time. They are kept as wake times in a ring (oldest first, all due in
    // order) and run by one long sequence per enemy, instead of one timed sequence each.
    private double[] _disengageAt = new double[256];
    private int _disengageHead;
    private int _disengageCount;
    private Coroutine? _disengagePump;
    private MissionEvents? _events;

    private MissionEvents Events => _events ??= MissionEvents.For(Engine);

    /// <summary>Where the enemy's shots leave its gun (its turret's "EnemyStartBullPos"), once it has started.</summary>
    public Transform? Muzzle => _muzzle;

    /// <summary>Checks still waiting to call <see cref="LeavAimToShootPlayer"/>.</summary>
    public int PendingDisengageChecks => _disengagePump != null && _disengagePump.IsRunning ? _disengageCount : 0;

    protected override void OnEnable()
    {
        EnsureDisengagePump();

        var marker = FindGameObject("bulletRoundFig");
        var eye = FindGameObject("Player")?.Transform.Find("Main Camera");
        if (marker != null)
        {
            if (eye != null) marker.Transform.Position = eye.Position;
            targetToShootTrans = marker.Transform;
        }
        else Log.Error("The aim marker \"bulletRoundFig\" is missing.");
        Log.Info("Enable..");
        if (Name == MobileTankName) TakeAimToPlayer();
        Events.EnemyAlerted.Raise(new EnemyAlerted(GameObject));
    }

    protected override void Start()
    {
        CanDemage = true;
        laserline = GetComponent<LineRenderer>();
        playerTrans = FindGameObject("Player")?.Transform;
        tankUpperPart = Transform.Find("EnemyTank/UpperBase_")?.GameObject;
        _muzzle = tankUpperPart?.Transform.Find("UpperBase/EnemyStartBullPos");
        if (tankUpperPart == null || _muzzle == null)
            Log.Error($"Enemy \"{Name}\" has no turret \"EnemyTank/UpperBase_/UpperBase/EnemyStartBullPos\".");
    }

    protected override void Update()
    {
        // PERF: per engaged enemy per frame: one slerp, one ray, no allocation.
        if (tankUpperPart != null && targetToShootTrans != null)
        {
            var turret = tankUpperPart.Transform;
            lookPos = targetToShootTrans.Position - turret.Position;
            var aim = MathUtil.LookRotation(lookPos, Vector3.UnitY);
            turret.Rotation = MathUtil.Slerp(turret.Rotation, aim, 2f * Time.DeltaTime);
        }
        shoot_gunLogic();
    }

    /// <summary>Casts the muzzle ray; a ray that meets the player while the cool-down is over hits them.</summary>
    public void shoot_gunLogic()
    {
        if (_muzzle != null
            && Physics.Raycast(_muzzle.Position, _muzzle.Forward, out hit)
            && hit.Collider.GameObject.Tag == Tags.Player
            && CanDemage)
        {
            ShakeCamera_?.Transform.Find("ShakeCamera")?.GameObject.SetActive(true);
            CanDemage = false;
            GameOver.PlayerHealth_ -= 1;
            Events.PlayerStruck.Raise(new PlayerStruck(GameObject, GameOver.PlayerHealth_, _muzzle.Position, hit.Point));
            Log.Info("PLAYER HEALTHHHHHHHHHHHHHHH ", GameOver.PlayerHealth_);
            // The cool-down is filed before the laser's timer, as the hit has always done it.
            CallAfter(DamageCooldownSeconds, CooldownOver);
            shotEffect();
            playerTrans?.Find("Main Camera/enemyShootToPlayer")?.GameObject.GetComponent<AudioSource>()?.Play();
            if (laserline != null)
            {
                laserline.SetPosition(0, _muzzle.Position);
                laserline.SetPosition(1, hit.Point);
            }
        }
        waitToDisablePlayer();
    }

    private void TakeAimToPlayer()
    {
        FindPatrol();
        if (_patrol != null) _patrol.Enabled = false;
        if (_agent != null) _agent.Enabled = false;
        Enemy_anim = GetComponent<Animator>();
        Enemy_anim?.SetBool("isAlerted", true);
    }

    private void LeavAimToShootPlayer()
    {
        if (Tag == Tags.EnemyDeadBody || Name != MobileTankName) return;
        FindPatrol();
        if (_patrol != null) _patrol.Enabled = true;
        if (_agent != null) _agent.Enabled = true;
        Enemy_anim = GetComponent<Animator>();
        Enemy_anim?.SetBool("isAlerted", false);
        Enabled = false;
    }

    private void FindPatrol()
    {
        _patrol ??= GetComponent<enemyNavMesh>();
        _agent ??= GetComponent<NavMeshAgent>();
    }

    // The end of the hit's cool-down, one second after the hit (a timer, not an iterator): the muzzle may hit again.
    private void WaitforPlayerDamage() => CanDemage = true;

    // The laser shows for 0.7 s from the hit.
    private void shotEffect()
    {
        if (laserline != null) laserline.Enabled = true;
        CallAfter(LaserSeconds, LaserOver);
    }

    private void LaserOff()
    {
        if (laserline != null) laserline.Enabled = false;
    }

    /// <summary>Files one disengage check, due four seconds of game time from now.</summary>
    private void waitToDisablePlayer()
    {
        EnsureDisengagePump();
        if (_disengageCount == _disengageAt.Length)
        {
            // Grow, keeping the oldest first.
            var grown = new double[_disengageAt.Length * 2];
            for (int i = 0; i < _disengageCount; i++) grown[i] = _disengageAt[(_disengageHead + i) % _disengageAt.Length];
            _disengageAt = grown;
            _disengageHead = 0;
        }
        _disengageAt[(_disengageHead + _disengageCount) % _disengageAt.Length] = Time.Time + DisengageSeconds;
        _disengageCount++;
    }

    // The checks belong to the enemy's object like any timed sequence: deactivating or destroying
    // it ends them, disabling this component does not.
    private void EnsureDisengagePump()
    {
        if (_disengagePump != null && _disengagePump.IsRunning) return;
        _disengageHead = 0;
        _disengageCount = 0;
        _disengagePump = StartCoroutine(RunDisengageChecks());
    }

    private IEnumerator RunDisengageChecks()
    {
        while (true)
        {
            // PERF: due checks only; each frame costs one comparison when none is due.
            double now = Time.Time;
            while (_disengageCount > 0 && _disengageAt[_disengageHead] <= now)
            {
                _disengageHead = (_disengageHead + 1) % _disengageAt.Length;
                _disengageCount--;
                LeavAimToShootPlayer();
            }
            yield return null;
        }
    }

    protected override void OnCloned(Component original)
    {
        _disengageAt = new double[256];
        _disengageHead = 0;
        _disengageCount = 0;
        _disengagePump = null;
    }
}
