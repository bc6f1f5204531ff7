using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Mission;

[Collection("game")]
public sealed class LevelSetupTests
{
    public LevelSetupTests() => SharedState.ResetAll();

    private sealed class Battlefield
    {
        public required Engine Engine;
        public required GampPlayLoader Loader;
        public required GameObject EnemyParent;
        public required Skybox Sky;
        public required Transform Player;
    }

    // The battlefield's level objects: 27 groups (authored active, so the setup must hide them),
    // nine scenery objects with their hidden "L" children, the sky camera and the player.
    private static Battlefield Build(int level)
    {
        var engine = TestGames.NewEngine();
        var enemies = new GameObject(engine, "Enemies");
        for (int i = 1; i <= 18; i++) enemies.AddChild("Enemy_Env" + i).AddChild("EnemyTp1");
        for (int i = 1; i <= 9; i++) enemies.AddChild("Enemy_Post" + i).AddChild("Post");
        for (int i = 1; i <= 9; i++) new GameObject(engine, "Level" + i).AddChild("L" + i).SetActive(false);
        var cam = new GameObject(engine, "Main Camera");
        var sky = cam.AddComponent<Skybox>();
        var player = new GameObject(engine, "Player");
        var holder = new GameObject(engine, "GampPlayLoader");
        var loader = holder.AddComponent<GampPlayLoader>();
        loader.enemyParant = enemies;
        loader.maincam4sky = cam;
        loader.Player_Trans = player.Transform;
        loader.skyDawnDusk = new SkyMaterial { Name = "skyDawnDusk" };
        loader.skyOvercast = new SkyMaterial { Name = "skyOvercast" };
        loader.skySunny1 = new SkyMaterial { Name = "skySunny1" };
        loader.skySunny2 = new SkyMaterial { Name = "skySunny2" };
        loader.skySunny3 = new SkyMaterial { Name = "skySunny3" };
        engine.ActivateAll();
        engine.Frame(0.02f);
        loader.SetLevelUp(level);
        return new Battlefield { Engine = engine, Loader = loader, EnemyParent = enemies, Sky = sky, Player = player.Transform };
    }

    [Theory]
    [InlineData(1, -350, 150, "skyDawnDusk", 76, 67, 64, 1.5f, 7, -20, 20, "Env1 Env2 Env3 Env4 Post1")]
    [InlineData(2, -44, 334, "skySunny2", 76, 97, 112, 1.3f, 6, -20, 20, "Env1 Env4 Env5 Post1 Post2 Post3")]
    [InlineData(3, 440, 150, "skySunny3", 157, 181, 190, 1.0f, 6, -20, 20, "Env5 Env6 Env7 Env8 Env9 Post2 Post3 Post4")]
    [InlineData(4, -250, -250, "skySunny3", 221, 247, 254, 1.0f, 5, -17, 17, "Env10 Env11 Env12 Env13 Env14 Post5 Post6 Post7")]
    [InlineData(5, -50, -250, "skyOvercast", 58, 70, 80, 1.3f, 7, -16, 16, "Env11 Env13 Env14 Env15 Env16 Env17 Post5 Post6 Post8 Post9")]
    [InlineData(6, 200, -250, "skySunny1", 215, 215, 190, 1.0f, 6, -15, 15, "Env13 Env14 Env15 Env16 Env17 Env18 Post5 Post6 Post8 Post9")]
    [InlineData(7, -100, 100, "skySunny1", 150, 151, 151, 1.0f, 2, -8, 8, "Env1 Env2 Env4 Env5 Env9 Env17 Post1 Post2 Post3 Post4 Post5")]
    [InlineData(8, -100, 100, "skyOvercast", 58, 70, 80, 1.0f, 2, -7, 7, "Env4 Env5 Env6 Env10 Env11 Env12 Env13 Env15 Env17 Env18 Post1 Post2 Post6 Post7 Post8 Post9")]
    [InlineData(9, -100, -80, "skyOvercast", 58, 70, 80, 1.0f, 2, -7, 7, "Env1 Env3 Env6 Env8 Env10 Env12 Env13 Env16 Env17 Env18 Post1 Post2 Post3 Post4 Post6 Post7 Post9")]
    public void Each_level_sets_its_start_groups_scenery_sky_fog_and_difficulty(
        int level, float x, float z, string sky, byte r, byte g, byte b,
        float focusSeconds, float startShoot, float aimMin, float aimMax, string groups)
    {
        var field = Build(level);

        Assert.Equal(new Vector3(x, 4, z), field.Player.Position);

        var expected = groups.Split(' ').Select(n => n.Replace("Env", "Enemy_Env").Replace("Post", "Enemy_Post")).ToHashSet();
        var active = new HashSet<string>();
        for (int i = 0; i < field.EnemyParent.Transform.ChildCount; i++)
        {
            var group = field.EnemyParent.Transform.GetChild(i).GameObject;
            if (group.ActiveSelf) active.Add(group.Name);
            Assert.True(group.Transform.GetChild(0).GameObject.ActiveSelf, "deeper objects keep their own state");
        }
        Assert.Equal(expected, active);

        for (int i = 1; i <= 9; i++)
            Assert.Equal(i == level, field.Engine.Find("Level" + i)!.Transform.Find("L" + i)!.GameObject.ActiveSelf);

        Assert.Equal(sky, field.Sky.Material?.Name);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), field.Engine.RenderSettings.FogColor);
        Assert.Equal(focusSeconds, PlayerTendency.Time_EnemyTakeShootPos);
        Assert.Equal(startShoot, EnemyTendency.Time_EnemeStartShoot);
        Assert.Equal(aimMin, EnemyTendency.bulletRoundFifMin);
        Assert.Equal(aimMax, EnemyTendency.bulletRoundFifMax);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void A_level_outside_1_to_9_hides_the_groups_assigns_nothing_and_logs_the_default_line(int level)
    {
        var field = Build(level);

        Assert.True(field.Engine.Log.Contains("Default Executed in switch - case...."));
        for (int i = 0; i < field.EnemyParent.Transform.ChildCount; i++)
            Assert.False(field.EnemyParent.Transform.GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, field.Player.Position);
        Assert.Null(field.Sky.Material);
        Assert.Equal(1f, PlayerTendency.Time_EnemyTakeShootPos);
        Assert.Equal(10f, EnemyTendency.Time_EnemeStartShoot);
    }

    [Fact]
    public void The_next_setup_overwrites_all_four_difficulty_values()
    {
        var field = Build(1);
        field.Loader.AssigneLevel4();
        Assert.Equal((1.0f, 5f, -17f, 17f), (PlayerTendency.Time_EnemyTakeShootPos, EnemyTendency.Time_EnemeStartShoot, EnemyTendency.bulletRoundFifMin, EnemyTendency.bulletRoundFifMax));
    }
}
