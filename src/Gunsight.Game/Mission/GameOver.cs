using System.Collections;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The mission's outcome rules, on the player's tank "PlayerTank". Keeps the mission clock, the
/// health and time bars and the low-time alarm; decides the win (enough enemies destroyed) and
/// the losses ("Time UP", "Missile Finished", "Player HealthOver", "Enemy Crushed.."); hides the
/// controls and shows the result panel one second after an ending.
/// </summary>
public class GameOver : Behaviour
{
    public static bool isGameOver;
    public static bool isLevelFinish;
    public static string? strReason4GameOver;
    public static float PlayerHealth_;

    /// <summary>The mission clock: seconds left.</summary>
    public float tmr;
    public AudioClip? levelfinish_sound;
    public AudioClip? playerDead_sound;
    public AudioClip? playerTank_blast_sound;

    /// <summary>The low-time alarm, with its own clip.</summary>
    public AudioSource? timeupsound;
    public Slider? healthSlider;
    public Slider? timeSlider;

    /// <summary>Holds the child "ShakeCamera", the camera shake.</summary>
    public GameObject? ShakeCam;

    private static readonly WaitForSeconds ShellsOutWait = new(3f);
    private static readonly WaitForSeconds ResultPanelDelay = new(1f);

    private AudioSource? _audio;
    private MissionEvents? _events;

    private MissionEvents Events => _events ??= MissionEvents.For(Engine);

    protected override void Awake() => _audio = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        isGameOver = false;
        isLevelFinish = false;

        int index = GameLoader.CurretnLevel - 1;
        // The HUD parts are looked up leniently: a missing display must not stop the mission's rules.
        var levelText = FindGameObject("CanvasInput")?.Transform.Find("Canvas/imgLevelDisp/txtlevelno")?.GameObject.GetComponent<Text>();
        if (levelText != null) levelText.Content = " " + GameLoader.CurretnLevel;

        Log.Info(":: " + GameLoader.LevelFinishTime[index]);

        PlayerHealth_ = GameLoader.LevelPlayerHealth[index];
        if (healthSlider != null) healthSlider.MaxValue = PlayerHealth_;

        GampPlayLoader.timer = GameLoader.LevelFinishTime[index];
        tmr = GampPlayLoader.timer;
        if (timeSlider != null) timeSlider.MaxValue = GampPlayLoader.timer;

        MissionReport.For(Engine).MissionStarted(Time.Time);
    }

    protected override void Update()
    {
        // PERF: every frame: four checks on statics; objects are looked up only once an ending comes.
        if (isGameOver || isLevelFinish) return;
        CheckForTimeUp();
        CheckForLevelFinish();
        checkForBulletFinish();
        CheckPlayerHealth();
    }

    private void CheckForTimeUp()
    {
        if (timeSlider != null) timeSlider.Value = tmr;
        tmr -= Time.DeltaTime;
        if (tmr >= 19f && tmr <= 20f && timeupsound != null && !timeupsound.IsPlaying) timeupsound.Play();
        if (tmr <= 0f)
        {
            var before = Ending;
            isGameOver = true;
            strReason4GameOver = "Time UP";
            Ended(before);
            PrepareGameOver();
            if (timeupsound != null && timeupsound.IsPlaying) timeupsound.Stop();
        }
    }

    private void CheckForLevelFinish()
    {
        if (ScoreCollectin.score >= GameLoader.LevelFinishNeedShoot[GameLoader.CurretnLevel - 1])
        {
            _audio?.PlayOneShot(levelfinish_sound);
            var before = Ending;
            isLevelFinish = true;
            Ended(before);
            PrepareGameOver();
        }
    }

    private void checkForBulletFinish()
    {
        if (PlayerTendency.playerBulletCount >= GameLoader.LevelGivenBullet[GameLoader.CurretnLevel - 1])
        {
            // A new sequence in every such frame: each ends the mission three seconds later unless it was won.
            StartCoroutine(_waittocheckifPlayerDead());
            ControlsPanel().Find("btnshoot")!.GameObject.GetComponent<Button>()!.Interactable = false;
        }
    }

    private void CheckPlayerHealth()
    {
        if (healthSlider != null) healthSlider.Value = PlayerHealth_;
        if (!isLevelFinish && PlayerHealth_ <= 0f)
        {
            var before = Ending;
            isGameOver = true;
            strReason4GameOver = "Player HealthOver";
            Ended(before);
            PrepareGameOver();
        }
    }

    private IEnumerator _waittocheckifPlayerDead()
    {
        yield return ShellsOutWait;
        if (isLevelFinish) yield break;
        var before = Ending;
        isGameOver = true;
        strReason4GameOver = "Missile Finished";
        Ended(before);
        PrepareGameOver();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.GameObject.Tag;
        Log.Info("GO TAG : " + tag);
        if (tag == Tags.EnemyBody) enemyShoots();
    }

    /// <summary>The crush ending: shake, the tank's death sounds, blood, and the loss "Enemy Crushed..".</summary>
    public void enemyShoots()
    {
        try
        {
            ShakeCam!.Transform.Find("ShakeCamera")!.GameObject.SetActive(true);
            var before = Ending;
            isGameOver = true;
            _audio!.PlayOneShot(playerDead_sound);
            _audio.PlayOneShot(playerTank_blast_sound);
            strReason4GameOver = "Enemy Crushed..";
            Ended(before);
            Transform.Parent!.Find("bloodPick")!.GameObject.SetActive(true);
            PrepareGameOver();
        }
        catch (Exception e)
        {
            Log.Error("Error : " + e.Message);
            Log.Info(e.Message);
        }
    }

    /// <summary>Bound to "btnOffAlarm": silences the low-time alarm and hides the button.</summary>
    public void OnClickOffAlarm()
    {
        if (timeupsound == null || !timeupsound.IsPlaying) return;
        timeupsound.Stop();
        ControlsPanel().Find("btnOffAlarm")!.GameObject.SetActive(false);
    }

    // The outcome as the result panel states it: a loss (with its reason) outranks a win; none before an ending.
    private static (bool ended, bool won, string? reason) Ending =>
        (isGameOver || isLevelFinish, !isGameOver && isLevelFinish, isGameOver ? strReason4GameOver : null);

    // Raises the end of the mission when the rule just run changed the outcome. A rule that repeats an
    // ending, or a win behind a loss set in the same frame, changes nothing the panel shows and raises nothing.
    private void Ended((bool ended, bool won, string? reason) before)
    {
        var now = Ending;
        if (now == before) return;
        Events.MissionEnded.Raise(new MissionEnded(now.won, now.reason));
    }

    private void PrepareGameOver()
    {
        ControlsPanel().GameObject.SetActive(false);
        StartCoroutine(WaittoGameResult());
    }

    private IEnumerator WaittoGameResult()
    {
        yield return ResultPanelDelay;
        FindGameObject("CanvasGameOver")!.Transform.GetChild(0).GameObject.SetActive(true);
    }

    // The in-game controls: child 0 of "CanvasInput". Found when needed; the panel may be hidden by then.
    private Transform ControlsPanel() => FindGameObject("CanvasInput")!.Transform.GetChild(0);
}
