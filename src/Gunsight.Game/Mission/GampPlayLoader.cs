using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Starts a mission when "GamePlay" has loaded: counts the start, sets the time limit, runs the ad
/// cadence, clears the mission flags, sets the tank's clock and collider, lets time run, sets the
/// level up and applies the music setting.
/// </summary>
public partial class GampPlayLoader : Behaviour
{
    /// <summary>The time limit of the current mission, in seconds.</summary>
    public static float timer;

    // Ad cadence, for the whole process: an attempt at the first, second or third start after the last one.
    private static int incrementShowAds;
    private static int min1 = 1;
    private static int max1 = 3;
    private static int isAdsTurn = 1;

    /// <summary>Battlefield starts since the process began.</summary>
    public static int vidAdIncrement;

    /// <summary>The player wants background music; never stored, kept for the whole process.</summary>
    public static bool isbgmscPlay = true;

    private const string VideoPlacement = "video";

    protected override void Start()
    {
        vidAdIncrement++;
        timer = GameLoader.LevelFinishTime[GameLoader.CurretnLevel - 1];
        setAllNewStart();
    }

    /// <summary>Resets and sets up the mission of <see cref="GameLoader.CurretnLevel"/>.</summary>
    public void setAllNewStart()
    {
        RewardedVid.hasOfferedRewarede = false;
        AdMgmnt();
        GameOver.isGameOver = false;
        GameOver.isLevelFinish = false;

        var tank = FindGameObject("Player")!.Transform.GetChild(1).Find("PlayerTank")!.GameObject;
        tank.GetComponent<GameOver>()!.tmr = timer;
        tank.GetComponent<CapsuleCollider>()!.Enabled = true;

        Time.TimeScale = 1f;
        LoadCurrentLevel(GameLoader.CurretnLevel);
        setBgMusic();
    }

    private void AdMgmnt()
    {
        incrementShowAds++;
        int r = Random.Range(min1, max1);
        if (incrementShowAds != r && incrementShowAds != max1) return;

        if (isAdsTurn == 1)
        {
            Log.Info("SHOW ADMOB ADS");
            isAdsTurn = 2;
            // Without the wrapper the attempt still counts, and the mission start goes on.
            FindGameObject("Admob_DnD")?.GetComponent<Admob_scripts>()?.ShowInterstitialAds();
        }
        else
        {
            Log.Info("SHOW Vid ADS");
            isAdsTurn = 1;
            ShowVidAd();
        }
        incrementShowAds = 0;
        Log.Info("Shown.. " + incrementShowAds);
    }

    /// <summary>Shows a plain video of placement "video" if one is ready.</summary>
    public void ShowVidAd()
    {
        if (Ads.Video.IsReady(VideoPlacement)) Ads.Video.Show(VideoPlacement);
    }

    /// <summary>Shows the music button only when the sound is on, and applies the music choice to it.</summary>
    private void setBgMusic()
    {
        int soundToggle = Store.GetInt(PPs.PPAUDIO_TOGGLE);
        var button = FindGameObject("CanvasInput")!.Transform.GetChild(0).Find("imgscore/btntogglebgmusic")!.GameObject;
        if (soundToggle != 1)
        {
            button.SetActive(false);
            return;
        }
        button.SetActive(true);
        button.GetComponent<bgMusicBackG>()!.setbgMusicTogglr();
    }

    internal static void ResetStatics()
    {
        timer = 0;
        incrementShowAds = 0;
        min1 = 1;
        max1 = 3;
        isAdsTurn = 1;
        vidAdIncrement = 0;
        isbgmscPlay = true;
    }
}
