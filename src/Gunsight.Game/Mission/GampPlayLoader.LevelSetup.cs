using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

// Level setup: which enemy groups, scenery, start position, sky, fog and difficulty each of the
// nine levels uses on the shared battlefield.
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

        switch (currLevel)
        {
            case 1: AssigneLevel1(); break;
            case 2: AssigneLevel2(); break;
            case 3: AssigneLevel3(); break;
            case 4: AssigneLevel4(); break;
            case 5: AssigneLevel5(); break;
            case 6: AssigneLevel6(); break;
            case 7: AssigneLevel7(); break;
            case 8: AssigneLevel8(); break;
            case 9: AssigneLevel9(); break;
            default: Log.Info("Default Executed in switch - case...."); break;
        }
    }

    /// <summary>Deactivates the direct children of <paramref name="prnt"/>; deeper objects keep their own state.</summary>
    private void DesableAllEnemies(GameObject prnt)
    {
        var t = prnt.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    public void AssigneLevel1() => Assign(new Vector3(-350f, 4f, 150f), ["Enemy_Env1", "Enemy_Env2", "Enemy_Env3", "Enemy_Env4", "Enemy_Post1"],
        1.5f, 7f, -20f, 20f, skyDawnDusk, 76, 67, 64, 255);

    public void AssigneLevel2() => Assign(new Vector3(-44f, 4f, 334f), ["Enemy_Env1", "Enemy_Env4", "Enemy_Env5", "Enemy_Post1", "Enemy_Post2", "Enemy_Post3"],
        1.3f, 6f, -20f, 20f, skySunny2, 76, 97, 112, 255);

    public void AssigneLevel3() => Assign(new Vector3(440f, 4f, 150f), ["Enemy_Env5", "Enemy_Env6", "Enemy_Env7", "Enemy_Env8", "Enemy_Env9", "Enemy_Post2", "Enemy_Post3", "Enemy_Post4"],
        1.0f, 6f, -20f, 20f, skySunny3, 157, 181, 190, 255);

    public void AssigneLevel4() => Assign(new Vector3(-250f, 4f, -250f), ["Enemy_Env10", "Enemy_Env11", "Enemy_Env12", "Enemy_Env13", "Enemy_Env14", "Enemy_Post5", "Enemy_Post6", "Enemy_Post7"],
        1.0f, 5f, -17f, 17f, skySunny3, 221, 247, 254, 255);

    public void AssigneLevel5() => Assign(new Vector3(-50f, 4f, -250f), ["Enemy_Env11", "Enemy_Env13", "Enemy_Env14", "Enemy_Env15", "Enemy_Env16", "Enemy_Env17", "Enemy_Post5", "Enemy_Post6", "Enemy_Post8", "Enemy_Post9"],
        1.3f, 7f, -16f, 16f, skyOvercast, 58, 70, 80, 255);

    public void AssigneLevel6() => Assign(new Vector3(200f, 4f, -250f), ["Enemy_Env13", "Enemy_Env14", "Enemy_Env15", "Enemy_Env16", "Enemy_Env17", "Enemy_Env18", "Enemy_Post5", "Enemy_Post6", "Enemy_Post8", "Enemy_Post9"],
        1.0f, 6f, -15f, 15f, skySunny1, 215, 215, 190, 255);

    public void AssigneLevel7() => Assign(new Vector3(-100f, 4f, 100f), ["Enemy_Env1", "Enemy_Env2", "Enemy_Env4", "Enemy_Env5", "Enemy_Env9", "Enemy_Env17", "Enemy_Post1", "Enemy_Post2", "Enemy_Post3", "Enemy_Post4", "Enemy_Post5"],
        1.0f, 2f, -8f, 8f, skySunny1, 150, 151, 151, 255);

    public void AssigneLevel8() => Assign(new Vector3(-100f, 4f, 100f), ["Enemy_Env4", "Enemy_Env5", "Enemy_Env6", "Enemy_Env10", "Enemy_Env11", "Enemy_Env12", "Enemy_Env13", "Enemy_Env15", "Enemy_Env17", "Enemy_Env18", "Enemy_Post1", "Enemy_Post2", "Enemy_Post6", "Enemy_Post7", "Enemy_Post8", "Enemy_Post9"],
        1.0f, 2f, -7f, 7f, skyOvercast, 58, 70, 80, 255);

    public void AssigneLevel9() => Assign(new Vector3(-100f, 4f, -80f), ["Enemy_Env1", "Enemy_Env3", "Enemy_Env6", "Enemy_Env8", "Enemy_Env10", "Enemy_Env12", "Enemy_Env13", "Enemy_Env16", "Enemy_Env17", "Enemy_Env18", "Enemy_Post1", "Enemy_Post2", "Enemy_Post3", "Enemy_Post4", "Enemy_Post6", "Enemy_Post7", "Enemy_Post9"],
        1.0f, 2f, -7f, 7f, skyOvercast, 58, 70, 80, 255);

    // One level's five settings, in the order the game applies them.
    private void Assign(Vector3 start, string[] groups, float a, float b, float c, float d, SkyMaterial? sky, byte r, byte g, byte bl, byte al)
    {
        if (Player_Trans != null) Player_Trans.Position = start;
        else Log.Error("GampPlayLoader.Player_Trans is not set; the player was not placed.");

        for (int i = 0; i < groups.Length; i++)
        {
            var group = enemyParant?.Transform.Find(groups[i]);
            if (group != null) group.GameObject.SetActive(true);
            else Log.Error($"The enemy group \"{groups[i]}\" is missing.");
        }

        defficultySet(a, b, c, d);

        var skybox = maincam4sky?.GetComponent<Skybox>();
        if (skybox != null) skybox.Material = sky;
        else Log.Error("GampPlayLoader.maincam4sky has no sky component.");

        RenderSettings.FogColor = Color.FromBytes(r, g, bl, al);
    }

    private void defficultySet(float time_EnemyTakeShootPos, float time_EnemeStartShoot, float bulletRoundFifMin1, float bulletRoundFifMax1)
    {
        PlayerTendency.Time_EnemyTakeShootPos = time_EnemyTakeShootPos;
        EnemyTendency.Time_EnemeStartShoot = time_EnemeStartShoot;
        EnemyTendency.bulletRoundFifMin = bulletRoundFifMin1;
        EnemyTendency.bulletRoundFifMax = bulletRoundFifMax1;
    }
}
