/*
 * Builds a small scene for tests of the mission's flow and gives them ways to look up objects,
 * advance time and fake a collision. The constructor resets shared state, creates the engine,
 * writes the level tables and stored settings, registers the scenes and normally loads "GamePlay"
 * at once, which runs Build. Loading that scene again runs Build again, so the lookups search by
 * name on every call and don't keep references to a scene that has been replaced. Game rules live
 * in static fields, so only one fixture should be in use at a time, and Dispose deletes its data
 * folder.
 */
using System.Reflection;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

/// <summary>
/// A small battlefield with the objects the mission flow looks up by name: the tank with its
/// rules, the controls, the score text, the music button, the result panel and the offer panel.
/// Registered as "GamePlay" (with an empty "MainMenu") so replay and next level reload it.
/// </summary>
internal sealed class MissionFlowFixture : IDisposable
{
    /// <summary>
    /// Every time helper advances by this step, so one second of test time is 50 frames.
    /// </summary>
    public const float Step = 0.02f;
    private readonly string _folder = TestGames.NewDataFolder("flow");

    public MissionFlowFixture(int level = 1, int need = 2, int seconds = 30, int shells = 5, int health = 3, int soundToggle = 1, int? seed = 1, bool registerOnly = false)
    {
        // The reset has to come first, since it would wipe the static values set below.
        SharedState.ResetAll();
        Engine = TestGames.NewEngine(_folder, seed: seed);
        // The simulated videos are loaded up front, so a test can use the offer without waiting
        // for one.
        Engine.Ads.SimulatedVideo.LoadAllNow();
        GameLoader.CurretnLevel = level;
        GameLoader.MaxLevel = level;
        // Every level gets the same numbers, so a test that moves on to the next level still plays
        // by the values it asked for.
        for (int i = 0; i < PPs.TOTAL_LEVEL; i++)
        {
            GameLoader.LevelFinishNeedShoot[i] = need;
            GameLoader.LevelFinishTime[i] = seconds;
            GameLoader.LevelGivenBullet[i] = shells;
            GameLoader.LevelPlayerHealth[i] = health;
        }
        // The store is filled before the scene loads, so components that read it as they start
        // find these values.
        Engine.Store.SetInt(PPs.PPAUDIO_TOGGLE, soundToggle);
        Engine.Store.SetInt(PPs.PPCURR_LEVEL, level);
        Engine.Store.SetInt(PPs.PPMAX_LEVEL, level);
        Engine.Scenes.Register("MainMenu", _ => { });
        Engine.Scenes.Register("GamePlay", Build);
        // The scene is built inside the constructor, so an AfterBuild set on the finished fixture
        // is first called on a reload. To adjust the first build, pass registerOnly: true, set
        // AfterBuild, then load "GamePlay".
        if (!registerOnly) Engine.Scenes.LoadImmediately("GamePlay");
    }

    public Engine Engine { get; }
    public MissionReport Report => MissionReport.For(Engine);

    /// <summary>
    /// The clips and sprites are shared by all fixtures, so tests can compare them by reference to
    /// see which one is in use.
    /// </summary>
    public static readonly AudioClip Alarm = new("alarm", 1000, 1, new float[1000]);
    public static readonly AudioClip Music = new("music", 1000, 1, new float[60_000]);
    public static readonly Sprite MusicOn = new(new Texture2D(2, 2, "on"), "on");
    public static readonly Sprite MusicOff = new(new Texture2D(2, 2, "off"), "off");

    /// <summary>Called after each build, with the new scene's objects (tests adjust authored values here).</summary>
    public Action<Engine>? AfterBuild { get; set; }

    /// <summary>
    /// Object names matter here: the game's code and the lookups below find objects by them, so
    /// renaming one breaks tests that don't mention it.
    /// </summary>
    private void Build(Engine e)
    {
        var player = new GameObject(e, "Player");
        var cam = player.AddChild("Main Camera");
        cam.AddChild("TankTurret");
        var body = player.AddChild("TankBody");
        var tank = body.AddChild("PlayerTank");
        tank.Tag = "Player";
        tank.AddComponent<CapsuleCollider>().IsTrigger = true;
        tank.AddComponent<AudioSource>();
        // The alarm has its own source on TankBody, apart from the one on PlayerTank; AlarmSource
        // returns this one.
        var alarm = body.AddComponent<AudioSource>();
        alarm.Clip = Alarm;
        alarm.Loop = true;
        body.AddChild("bloodPick").SetActive(false);
        var shakeCam = new GameObject(e, "ShakeCam");
        shakeCam.AddChild("ShakeCamera").SetActive(false);

        var canvasInput = new GameObject(e, "CanvasInput");
        canvasInput.AddComponent<Canvas>();
        var controls = canvasInput.AddChild("ControlsPanel");
        controls.AddChild("btnshoot").AddComponent<Button>();
        controls.AddChild("btnOffAlarm").AddComponent<Button>();
        var imgscore = controls.AddChild("imgscore");
        var score = imgscore.AddChild("txtscore");
        score.AddComponent<Text>();
        score.AddComponent<ScoreCollectin>();
        var music = imgscore.AddChild("btntogglebgmusic");
        music.AddComponent<Image>();
        music.AddComponent<Button>();
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Clip = Music;
        musicSource.Loop = true;
        var bgm = music.AddComponent<bgMusicBackG>();
        bgm.onbgm = MusicOn;
        bgm.offbgm = MusicOff;
        var healthSlider = controls.AddChild("sliderHealth").AddComponent<Slider>();
        var timeSlider = controls.AddChild("sliderTime").AddComponent<Slider>();
        var plus = controls.AddChild("btnRewardVid");
        plus.AddComponent<Button>();
        canvasInput.AddChild("Canvas").AddChild("imgLevelDisp").AddChild("txtlevelno").AddComponent<Text>();

        var canvasGameOver = new GameObject(e, "CanvasGameOver");
        var result = canvasGameOver.AddChild("ResultPanel");
        // The panel is hidden before its component is added, so it starts out inactive; the offer
        // panel below is treated the same way.
        result.SetActive(false);
        result.AddComponent<UIGameOver>();
        foreach (var name in new[] { "btnreplay", "btnnextLevel", "btnmainmenu" }) result.AddChild(name).AddComponent<Button>();
        result.AddChild("txtgreeting").AddComponent<Text>();
        result.AddChild("txtresult").AddComponent<Text>();

        var canvasReward = new GameObject(e, "CanvasReward");
        var offer = canvasReward.AddChild("RewardPanel");
        offer.SetActive(false);
        // The reward of 5 is the number that tests expect to see added to the shells given.
        offer.AddComponent<RewardedVid>().RevardValue = 5;
        var shellsOffer = controls.AddComponent<ShellsOffer>();
        shellsOffer.button = plus;
        shellsOffer.offerPanel = offer;

        // The rules are added once the sliders, the alarm and the camera exist, because their
        // fields are set to those objects here.
        var over = tank.AddComponent<GameOver>();
        over.timeupsound = alarm;
        over.healthSlider = healthSlider;
        over.timeSlider = timeSlider;
        over.ShakeCam = shakeCam;
        over.levelfinish_sound = Alarm;
        over.playerDead_sound = Alarm;
        over.playerTank_blast_sound = Music;

        new GameObject(e, "GampPlayLoader").AddComponent<GampPlayLoader>();
        AfterBuild?.Invoke(e);
    }

    // ---------- lookups ----------

    public GameObject Obj(string name) => Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No object \"{name}\" in the fixture.");
    /// <summary>
    /// The component is looked up on each use, so after a reload it belongs to the new scene.
    /// </summary>
    public GameOver Rules => Obj("PlayerTank").GetComponent<GameOver>()!;
    public GameObject ResultPanel => Obj("ResultPanel");
    public GameObject Controls => Obj("ControlsPanel");
    public GameObject Offer => Obj("RewardPanel");
    public RewardedVid OfferPanel => Offer.GetComponent<RewardedVid>()!;
    public UIGameOver Panel => ResultPanel.GetComponent<UIGameOver>()!;
    public Button FireButton => Obj("btnshoot").GetComponent<Button>()!;
    public AudioSource AlarmSource => Obj("TankBody").GetComponent<AudioSource>()!;
    public string Text(string name) => Obj(name).GetComponent<Text>()!.Content;
    /// <summary>
    /// This reads the object's own flag, so it can be true for an object under a hidden parent.
    /// </summary>
    public bool Active(string name) => Obj(name).ActiveSelf;

    // ---------- time ----------

    public void Frame() => Engine.Frame(Step);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Step);
    }

    /// <summary>Runs frames for this many seconds of frame time (scaled or not, the engine step is fixed).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public int FramesUntil(Func<bool> condition, float maxSeconds = 120f)
    {
        // The limit counts game time, not real time: 120 seconds is about 6000 frames, run as fast
        // as the machine allows.
        int max = (int)(maxSeconds / Step);
        for (int i = 0; i < max; i++)
        {
            // The condition is tested before the frame, so one that already holds returns 0 and
            // runs nothing; otherwise the result is the number of frames run.
            if (condition()) return i;
            Frame();
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxSeconds} s.");
    }

    /// <summary>A contact of another collider with the tank's trigger, as the physics step reports it.</summary>
    public void Touch(string tag)
    {
        // Each call adds another intruder, which stays in the scene until the next load.
        var other = new GameObject(Engine, "Intruder") { Tag = tag };
        var collider = other.AddComponent<BoxCollider>();
        // The handler is private and called by reflection, at once and without a physics step. Its
        // name is a string, so renaming the method in GameOver compiles but fails here at run
        // time.
        typeof(GameOver).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(Rules, [collider]);
    }

    /// <summary>
    /// Only non-public instance methods are found; for a public one GetMethod returns null and the
    /// call throws. An exception inside the method arrives wrapped in a TargetInvocationException.
    /// </summary>
    public static object? CallPrivate(object target, string method, params object[] args) =>
        target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(target, args);

    public void Dispose()
    {
        // The folder may not exist if nothing was saved, and Directory.Delete would throw in that
        // case.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
