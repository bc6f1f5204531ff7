using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The boot of the main menu, and the shared progress and level tables. The boot runs when the
/// component first starts, once per load of the main menu: it reads or creates the stored
/// settings and progress, applies the sound setting and rebuilds the four level tables from the
/// arrays authored with the scene.
/// </summary>
public class GameLoader : Behaviour
{
    public static int CurretnLevel = 1;
    public static int MaxLevel = 1;
    public static int[] LevelFinishNeedShoot = new int[PPs.TOTAL_LEVEL];
    public static int[] LevelFinishTime = new int[PPs.TOTAL_LEVEL];
    public static int[] LevelGivenBullet = new int[PPs.TOTAL_LEVEL];
    public static int[] LevelPlayerHealth = new int[PPs.TOTAL_LEVEL];

    /// <summary>Per level (index = level − 1): enemies to destroy.</summary>
    public int[] shootlimit = new int[PPs.TOTAL_LEVEL];
    /// <summary>Per level: the time limit in seconds.</summary>
    public int[] timelimit = new int[PPs.TOTAL_LEVEL];
    /// <summary>Per level: the shells the player may fire.</summary>
    public int[] Buletlimit = new int[PPs.TOTAL_LEVEL];
    /// <summary>Per level: the player's health at the start of a mission.</summary>
    public int[] Healthlimit = new int[PPs.TOTAL_LEVEL];

    protected override void Start()
    {
        PPs.Init(App.Identifier);
        AssignAudioSettings();
        setGet_CurrentLevel();
        serGet_MaxLevel();
        LevelFinishNeedShoot = new int[PPs.TOTAL_LEVEL];
        LevelFinishTime = new int[PPs.TOTAL_LEVEL];
        LevelGivenBullet = new int[PPs.TOTAL_LEVEL];
        LevelPlayerHealth = new int[PPs.TOTAL_LEVEL];
        AssignLevelFinshTime();
        AssignInputSettings();
        AssignCameraTogg();
    }

    /// <summary>Loads the main menu (build index 0).</summary>
    public void OnClickBackToMM() => Scenes.LoadScene(0);

    private void AssignAudioSettings()
    {
        if (Store.HasKey(PPs.PPAUDIO_TOGGLE))
        {
            Listener.Volume = Store.GetInt(PPs.PPAUDIO_TOGGLE);
        }
        else
        {
            Store.SetInt(PPs.PPAUDIO_TOGGLE, 1);
            Listener.Volume = 1f;
            Store.Save();
        }
    }

    private void setGet_CurrentLevel()
    {
        if (Store.HasKey(PPs.PPCURR_LEVEL))
        {
            CurretnLevel = LevelInRange(Store.GetInt(PPs.PPCURR_LEVEL), "current level");
        }
        else
        {
            Store.SetInt(PPs.PPCURR_LEVEL, 1);
            CurretnLevel = 1;
            Store.Save();
        }
    }

    private void serGet_MaxLevel()
    {
        if (Store.HasKey(PPs.PPMAX_LEVEL))
        {
            MaxLevel = LevelInRange(Store.GetInt(PPs.PPMAX_LEVEL), "highest unlocked level");
        }
        else
        {
            Store.SetInt(PPs.PPMAX_LEVEL, 1);
            MaxLevel = 1;
            Store.Save();
        }
    }

    // A stored level outside 1 to TOTAL_LEVEL (a hand-edited or damaged store) would index the level tables
    // out of range; play the nearest real level instead. The stored entry stays as it is until
    // the game next writes it.
    private int LevelInRange(int stored, string what)
    {
        if (stored >= 1 && stored <= PPs.TOTAL_LEVEL) return stored;
        int level = stored < 1 ? 1 : PPs.TOTAL_LEVEL;
        Log.Warning($"Stored {what} {stored} is outside 1 to {PPs.TOTAL_LEVEL}; using level {level}.");
        return level;
    }

    private void AssignLevelFinshTime()
    {
        for (int i = 0; i < PPs.TOTAL_LEVEL; i++)
        {
            LevelFinishTime[i] = Authored(timelimit, i, nameof(timelimit));
            LevelFinishNeedShoot[i] = Authored(shootlimit, i, nameof(shootlimit));
            LevelGivenBullet[i] = Authored(Buletlimit, i, nameof(Buletlimit));
            LevelPlayerHealth[i] = Authored(Healthlimit, i, nameof(Healthlimit));
        }
    }

    // The arrays are authored with an entry per level; a short one leaves its missing levels at 0
    // with an error line rather than stopping the boot.
    private int Authored(int[]? values, int i, string name)
    {
        if (values != null && i < values.Length) return values[i];
        Log.Error($"GameLoader.{name} has no entry for level {i + 1}; it needs {PPs.TOTAL_LEVEL} entries.");
        return 0;
    }

    private void AssignInputSettings()
    {
        if (!Store.HasKey(PPs.PPINPUT_TOGGLE))
        {
            Store.SetInt(PPs.PPINPUT_TOGGLE, 0);
            Store.Save();
        }
    }

    private void AssignCameraTogg()
    {
        if (!Store.HasKey(PPs.PPSHSCORECMN))
        {
            Store.SetInt(PPs.PPSHSCORECMN, 1);
            Store.Save();
        }
    }
}
