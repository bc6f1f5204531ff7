using System.Collections;
using System.Globalization;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The result panel, child 0 of "CanvasGameOver": states the outcome, records the progress of a
/// won mission the moment it is shown, freezes game time two seconds later, and leads on with
/// replay, next level or the main menu.
/// </summary>
public class UIGameOver : Behaviour
{
    public Transform? canvTrans;
    public string strGameResult = "";
    public string strGreeting = "";

    private static readonly WaitForSeconds FreezeDelay = new(2f);

    protected override void OnEnable()
    {
        // The level of the mission that ended; a win moves the current level on below.
        int missionLevel = GameLoader.CurretnLevel;

        FindGameObject("Main Camera")!.Transform.GetChild(0).GameObject.SetActive(false);
        canvTrans = Transform;
        var btnreplay = Transform.Find("btnreplay")!.GameObject;
        var btnnextLevel = Transform.Find("btnnextLevel")!.GameObject;
        btnreplay.SetActive(false);
        btnnextLevel.SetActive(false);

        if (GameOver.isGameOver)
        {
            strGameResult = GameOver.strReason4GameOver ?? "";
            strGreeting = "TRY AGAIN";
            btnreplay.SetActive(true);
        }
        else if (GameOver.isLevelFinish)
        {
            strGameResult = "Mission Completed";
            strGreeting = "";
            if (GameLoader.CurretnLevel != PPs.TOTAL_LEVEL)
            {
                SetNextLevel();
                btnnextLevel.SetActive(true);
            }
            else
            {
                btnreplay.SetActive(true);
            }
        }
        else
        {
            strGameResult = "";
            strGreeting = "";
        }

        Transform.Find("txtgreeting")!.GameObject.GetComponent<Text>()!.Content = strGreeting;
        Transform.Find("txtresult")!.GameObject.GetComponent<Text>()!.Content = strGameResult;

        MissionReport.For(Engine).Write(missionLevel, Time.Time);
        StartCoroutine(waitToFinishAnimation());
    }

    private IEnumerator waitToFinishAnimation()
    {
        yield return FreezeDelay;
        Time.TimeScale = 0f;
        MissionReport.For(Engine).GameFroze();
    }

    /// <summary>After a win: the current level moves on, and the next level unlocks when the won level was the highest.</summary>
    private void SetNextLevel()
    {
        Log.Info(GameLoader.CurretnLevel + " == " + GameLoader.MaxLevel);
        if (GameLoader.CurretnLevel == GameLoader.MaxLevel)
        {
            Log.Info(GameLoader.CurretnLevel + " < " + PPs.TOTAL_LEVEL);
            if (GameLoader.CurretnLevel < PPs.TOTAL_LEVEL)
            {
                GameLoader.MaxLevel++;
                Store.SetInt(PPs.PPMAX_LEVEL, GameLoader.MaxLevel);
                Store.Save();
            }
        }
        if (GameLoader.CurretnLevel < PPs.TOTAL_LEVEL)
        {
            GameLoader.CurretnLevel++;
            Store.SetInt(PPs.PPCURR_LEVEL, GameLoader.CurretnLevel);
        }
        Store.Save();
    }

    public void OnClickReplayBtn()
    {
        Time.TimeScale = 1f;
        Log.Info("ReplayClicked");
        Scenes.LoadScene(GampPlayScene);
    }

    public void OnClickNextLvl() => Scenes.LoadScene(GampPlayScene);

    public void OnClickMainMenu() => Scenes.LoadScene("MainMenu");

    public void OnClickFBShare() { }

    private const string GampPlayScene = "GamePlay";

    /// <summary>Seconds as "mm:ss"; 125.7 gives "02:05".</summary>
    private string ConvertTimeToString(float timerc)
    {
        int minutes = (int)MathF.Floor(timerc / 60f);
        int seconds = (int)MathF.Floor(timerc - (float)(minutes * 60));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>"mm:ss" as seconds; "02:05" gives 125. Text that is not of that shape gives 0.</summary>
    private float ConverStringToTime(string strtime)
    {
        if (strtime == null || strtime.Length < 5) return 0f;
        if (!int.TryParse(strtime.AsSpan(0, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out int minutes)) return 0f;
        if (!int.TryParse(strtime.AsSpan(3, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds)) return 0f;
        return minutes * 60 + seconds;
    }
}
