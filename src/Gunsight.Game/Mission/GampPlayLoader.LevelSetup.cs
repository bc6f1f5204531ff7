using Gunsight.Platform;

namespace Gunsight.Game;

// Level setup: which enemy groups, scenery, start position, sky, fog and difficulty each level
// uses on the shared battlefield (the rows of LevelTable).
public partial class GampPlayLoader
{
    /// <summary>Parent of every enemy group; its direct children are "Enemy_Env1".."Enemy_Env18" and "Enemy_Post1".."Enemy_Post9".</summary>
    public GameObject? enemyParant;

    /// <summary>The camera object whose sky component shows the level's sky.</summary>
    public GameObject? maincam4sky;

    public SkyMaterial? skyDawnDusk;
    public SkyMaterial? skyOvercast;
    public SkyMaterial? skySunny1;
    public SkyMaterial? skySunny2;
    public SkyMaterial? skySunny3;

    /// <summary>Root of the player's tank and view; placed at the level's start position.</summary>
    public Transform? Player_Trans;

    /// <summary>Sets a level up without the rest of the mission start (tests and tools).</summary>
    internal void SetLevelUp(int level) => LoadCurrentLevel(level);

    private void LoadCurrentLevel(int currLevel)
    {
        if (enemyParant != null) DesableAllEnemies(enemyParant);
        else Log.Error("GampPlayLoader.enemyParant is not set; no enemy group was hidden.");

        var scenery = FindGameObject("Level" + currLevel);
        var child = scenery?.Transform.Find("L" + currLevel);
        if (child != null) child.GameObject.SetActive(true);
        else if (currLevel >= 1 && currLevel <= PPs.TOTAL_LEVEL) Log.Error($"The scenery \"Level{currLevel}/L{currLevel}\" is missing.");

        // AssigneLevel1 … AssigneLevel9 each assign their level's row of LevelTable, so the
        // dispatch assigns the row of any level the table holds: a level added to the table
        // needs no case (and no entry point) of its own.
        if (currLevel >= 1 && currLevel <= PPs.TOTAL_LEVEL) Assign(LevelTable.Level(currLevel));
        else Log.Info("Default Executed in switch - case....");
    }

    /// <summary>Deactivates the direct children of <paramref name="prnt"/>; deeper objects keep their own state.</summary>
    private void DesableAllEnemies(GameObject prnt)
    {
        var t = prnt.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    // The setup's entry points for the nine levels; each level's values are its row of LevelTable.
    public void AssigneLevel1() => Assign(LevelTable.Level(1));
    public void AssigneLevel2() => Assign(LevelTable.Level(2));
    public void AssigneLevel3() => Assign(LevelTable.Level(3));
    public void AssigneLevel4() => Assign(LevelTable.Level(4));
    public void AssigneLevel5() => Assign(LevelTable.Level(5));
    public void AssigneLevel6() => Assign(LevelTable.Level(6));
    public void AssigneLevel7() => Assign(LevelTable.Level(7));
    public void AssigneLevel8() => Assign(LevelTable.Level(8));
    public void AssigneLevel9() => Assign(LevelTable.Level(9));

    // One level's five settings, in the order the game applies them.
    private void Assign(LevelData level)
    {
        if (Player_Trans != null) Player_Trans.Position = level.Start;
        else Log.Error("GampPlayLoader.Player_Trans is not set; the player was not placed.");

        var groups = level.Groups;
        for (int i = 0; i < groups.Length; i++)
        {
            var group = enemyParant?.Transform.Find(groups[i]);
            if (group != null) group.GameObject.SetActive(true);
            else Log.Error($"The enemy group \"{groups[i]}\" is missing.");
        }

        defficultySet(level.SpotSeconds, level.FireSeconds, level.AimMin, level.AimMax);
        // The chosen difficulty, beside the level's own values: Regular leaves them as they are.
        MissionDifficulty.For(Engine).Apply(Engine, level.Number, Player_Trans?.GameObject.Transform.Find("TankBody/PlayerTank")?.GameObject.GetComponent<GameOver>());

        var skybox = maincam4sky?.GetComponent<Skybox>();
        if (skybox != null) skybox.Material = SkyOf(level.Sky);
        else Log.Error("GampPlayLoader.maincam4sky has no sky component.");

        RenderSettings.FogColor = Color.FromBytes(level.Fog.R, level.Fog.G, level.Fog.B, 255);
    }

    private SkyMaterial? SkyOf(LevelSky sky) => sky switch
    {
        LevelSky.DawnDusk => skyDawnDusk,
        LevelSky.Overcast => skyOvercast,
        LevelSky.Sunny1 => skySunny1,
        LevelSky.Sunny2 => skySunny2,
        _ => skySunny3,
    };

    private void defficultySet(float time_EnemyTakeShootPos, float time_EnemeStartShoot, float bulletRoundFifMin1, float bulletRoundFifMax1)
    {
        PlayerTendency.Time_EnemyTakeShootPos = time_EnemyTakeShootPos;
        EnemyTendency.Time_EnemeStartShoot = time_EnemeStartShoot;
        EnemyTendency.bulletRoundFifMin = bulletRoundFifMin1;
        EnemyTendency.bulletRoundFifMax = bulletRoundFifMax1;
    }
}
