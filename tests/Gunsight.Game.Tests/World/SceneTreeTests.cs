/*
 * Loads one of the two scenes into a fresh engine and checks its object tree by name, by child
 * index and by component. Load prepares the engine and Path resolves a slash-separated path from
 * the roots, inactive objects included. The theories check single paths with their own flags; the
 * facts check what a path cannot show, such as child order, camera masks, the make-up of each
 * enemy group and the tables the loader carries. Renaming or reordering objects in a scene has to
 * be matched here.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;
using Xunit;

namespace Gunsight.Game.Tests.World;

/// <summary>The two scene trees carry every object path the game's components look up.</summary>
[Collection("game")]
public class SceneTreeTests
{
    /// <summary>
    /// Runs no frame after loading, so the tests see the tree as the load leaves it, before any
    /// frame update has moved or switched anything.
    /// </summary>
    private static Engine Load(string scene)
    {
        // Comes before the engine is made, so that shared state left by an earlier test does not
        // reach this scene.
        SharedState.ResetAll();
        var engine = TestGames.NewEngine();
        GameScenes.Register(engine);
        engine.Scenes.LoadImmediately(scene);
        return engine;
    }

    /// <summary>Finds a root by name (active or not), then walks "a/b/c" under it.</summary>
    private static GameObject? Path(Engine engine, string path)
    {
        // Splits at the first slash only: "Player/Radar/RadarHelper" gives "Player" and
        // "Radar/RadarHelper", and the rest goes to Find whole.
        var parts = path.Split('/', 2);
        foreach (var root in engine.Roots)
        {
            // Walks the roots itself so that inactive ones are found too, and skips a destroyed
            // root that is still listed.
            if (root.GameObject.Name != parts[0] || root.GameObject.IsDestroyed) continue;
            if (parts.Length == 1) return root.GameObject;
            var t = root.Find(parts[1]);
            // A root of the right name without the child does not end the search; another root may
            // share the name.
            if (t != null) return t.GameObject;
        }
        return null;
    }

    [Theory]
    // path, tag, layer, active (own flag)
    [InlineData("Player", "Untagged", 0, true)]
    [InlineData("Player/Main Camera", "MainCamera", 0, true)]
    [InlineData("Player/Main Camera/enemyShootToPlayer", "Untagged", 0, true)]
    [InlineData("Player/Main Camera/TankTurret/TankGun", "Untagged", 0, true)]
    [InlineData("Player/Main Camera/TankTurret/TankGun/missileSpawner", "Untagged", 0, true)]
    [InlineData("Player/TankBody/PlayerTank", "Player", 0, true)]
    [InlineData("Player/TankBody/bloodPick", "Untagged", 0, false)]
    [InlineData("Player/Radar/RadarHelper", "Untagged", 0, true)]
    [InlineData("ShakeCam/ShakeCamera", "Untagged", 0, false)]
    [InlineData("bulletRoundFig", "Untagged", 0, true)]
    [InlineData("GampPlayLoader", "Untagged", 0, true)]
    [InlineData("Terrain", "FloorMate1", 0, true)]
    [InlineData("Enemies/Enemy_Env1/EnemyTp1", "Enemybody", 0, true)]
    [InlineData("Enemies/Enemy_Env18/EnemyTp1/EnemyTank/UpperBase_/UpperBase/EnemyStartBullPos", "Untagged", 0, true)]
    [InlineData("Enemies/Enemy_Env5/EnemyTp1/EnemyHealthCanv/Slider", "Untagged", 0, true)]
    [InlineData("Enemies/Enemy_Env7/EnemyTarget", "Untagged", 2, true)]
    [InlineData("Enemies/Enemy_Env7/startp", "Untagged", 0, true)]
    [InlineData("Enemies/Enemy_Env7/starte", "Untagged", 0, true)]
    [InlineData("Enemies/Enemy_Post9/EnemyPost", "Enemybody", 0, true)]
    [InlineData("Enemies/Enemy_Post3/EnemyPost/EnemyTank/UpperBase_/UpperBase/EnemyStartBullPos", "Untagged", 0, true)]
    [InlineData("Enemies/Enemy_Post3/EnemyPost/EnemyHealthCanv/Slider", "Untagged", 0, true)]
    [InlineData("Level4/L4", "Untagged", 0, false)]
    [InlineData("EffectTemplates", "Untagged", 0, false)]
    [InlineData("EffectTemplates/Prtcl_Smoke", "Untagged", 0, true)]
    [InlineData("EffectTemplates/RadarBlip", "Untagged", 9, true)]
    [InlineData("RadarCamera/RadarSweep", "Untagged", 8, true)]
    [InlineData("CanvasInput/ControlsPanel/btnshoot", "Untagged", 5, true)]
    [InlineData("CanvasInput/ControlsPanel/btnOffAlarm", "Untagged", 5, true)]
    [InlineData("CanvasInput/ControlsPanel/imgscore/btntogglebgmusic", "Untagged", 5, true)]
    [InlineData("CanvasInput/ControlsPanel/imgshells/txtShootCount", "Untagged", 5, true)]
    [InlineData("CanvasInput/Canvas/imgLevelDisp/txtlevelno", "Untagged", 5, true)]
    [InlineData("CanvasSight", "Untagged", 5, false)]
    [InlineData("CanvasGameOver/ResultPanel", "Untagged", 5, false)]
    [InlineData("CanvasGameOver/ResultPanel/btnreplay", "Untagged", 5, true)]
    [InlineData("CanvasGameOver/ResultPanel/btnnextLevel", "Untagged", 5, true)]
    [InlineData("CanvasGameOver/ResultPanel/txtgreeting", "Untagged", 5, true)]
    [InlineData("CanvasGameOver/ResultPanel/txtresult", "Untagged", 5, true)]
    [InlineData("CanvasReward/RewardPanel", "Untagged", 5, false)]
    public void GamePlayPathsExist(string path, string tag, int layer, bool active)
    {
        var engine = Load(GameScenes.GamePlay);
        var go = Path(engine, path);
        Assert.NotNull(go);
        Assert.Equal(tag, go!.Tag);
        Assert.Equal(layer, go.Layer);
        // ActiveSelf is the object's own flag, whatever its parents are.
        // EffectTemplates/Prtcl_Smoke is expected active although EffectTemplates above it is not.
        Assert.Equal(active, go.ActiveSelf);
    }

    [Theory]
    [InlineData("MainMneuCanv/MainPanel/btnSound", true)]
    [InlineData("MainMneuCanv/MainPanel/btnPlay", true)]
    [InlineData("MainMneuCanv/MainPanel/btnExit", true)]
    [InlineData("CanvLevels/LevelPanel", false)]
    [InlineData("CanvLevels/LevelPanel/btnb/btnLevel9", true)]
    [InlineData("CanvLevels/LevelPanel/btnBack", true)]
    [InlineData("CanvInstruction/InstructionPanel/btnBack", true)]
    [InlineData("CanvMissionAchivements/AchievementsPanel/Rows/txtLevelRow9/cellState", true)]
    [InlineData("CanvSetting/SettingPanel/SettingsRows/sliderMusic", true)]
    [InlineData("CanvLoader/LoaderPanel", false)]
    [InlineData("CanvMoreApps/MoreAppsPanel/btnClose", true)]
    [InlineData("PlayPauseExit/PausePanel/btnResume", true)]
    [InlineData("PlayPauseExit/PausePanel/btnExit", true)]
    [InlineData("Admob_DnD", true)]
    [InlineData("GameLoader", true)]
    [InlineData("Main Camera", true)]
    public void MainMenuPathsExist(string path, bool active)
    {
        var engine = Load(GameScenes.MainMenu);
        var go = Path(engine, path);
        Assert.NotNull(go);
        Assert.Equal(active, go!.ActiveSelf);
        // The layer is checked only for interface paths, told by their names:
        // "CanvLoader/LoaderPanel" is checked, "GameLoader" and "Main Camera" are not.
        if (path.Contains("Canv") || path.StartsWith("PlayPause", StringComparison.Ordinal)) Assert.Equal(Layers.UI, go.Layer);
    }

    [Fact]
    public void GamePlayIndexedChildrenAndComponents()
    {
        var engine = Load(GameScenes.GamePlay);
        var player = Path(engine, "Player")!.Transform;
        // Child order matters in this test: the camera is child 0 of the player and the tank body
        // child 1, so a new child put in front of them breaks the lookups by index.
        Assert.Equal("Main Camera", player.GetChild(0).GameObject.Name);
        Assert.NotNull(player.GetChild(1).Find("PlayerTank"));
        Assert.NotNull(player.GetChild(1).Find("bloodPick"));
        var cam = player.GetChild(0);
        Assert.Equal("TankTurret", cam.GetChild(0).GameObject.Name);
        var gun = cam.Find("TankTurret/TankGun")!;
        // LaserStart must stay the gun's first child; anything else added to the gun goes after
        // it.
        Assert.Equal("LaserStart", gun.GetChild(0).GameObject.Name);
        var anim = gun.GameObject.GetComponent<Animation>()!;
        // Find gives null when no clip has the name, so a renamed clip fails here.
        foreach (var clip in new[] { "IdleTanks", "ShootReload", "tankBarrelThrust" }) Assert.NotNull(anim.Clips.Find(c => c.Name == clip));
        Assert.NotNull(gun.GameObject.GetComponent<LineRenderer>());
        Assert.NotNull(gun.GameObject.GetComponent<AudioSource>());
        Assert.NotNull(cam.Find("enemyShootToPlayer")!.GameObject.GetComponent<AudioSource>()!.Clip);

        var capsule = Path(engine, "Player/TankBody/PlayerTank")!.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.IsTrigger);

        var camera = cam.GameObject.GetComponent<Camera>()!;
        // A layer is one bit of the mask: layer 9 is 1 << 9 = 512. A result of 0 means the main
        // camera leaves that layer out.
        Assert.Equal(0, camera.CullingMask & (1 << Layers.NameToLayer("radarlayer")));
        Assert.Equal(0, camera.CullingMask & (1 << Layers.NameToLayer("invisiable")));
        Assert.NotNull(cam.GameObject.GetComponent<Skybox>()!.Material);
        var radar = Path(engine, "RadarCamera")!.GetComponent<Camera>()!;
        // Equality with a single bit, not just a test for it: the radar camera draws its own layer
        // and nothing else.
        Assert.Equal(1 << Layers.NameToLayer("radarlayer"), radar.CullingMask);
        Assert.True(radar.Depth > camera.Depth);
        var shake = Path(engine, "ShakeCam/ShakeCamera")!.GetComponent<Camera>()!;
        // Like the radar camera, the shake camera needs a greater depth than the main one; equal
        // depths fail.
        Assert.True(shake.Depth > camera.Depth);

        Assert.Equal("ControlsPanel", Path(engine, "CanvasInput")!.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("ResultPanel", Path(engine, "CanvasGameOver")!.Transform.GetChild(0).GameObject.Name);
        var music = Path(engine, "CanvasInput/ControlsPanel/imgscore/btntogglebgmusic")!.GetComponent<AudioSource>()!;
        Assert.True(music.Clip!.LengthSeconds >= 30f);

        foreach (var name in Effects.TemplateNames)
        {
            var t = Path(engine, "EffectTemplates/" + name);
            Assert.NotNull(t);
            // The templates' holder is inactive, so the search has to include inactive objects.
            Assert.NotNull(t!.GetComponentInChildren<ParticleSystem>(includeInactive: true));
        }
        Assert.True(Path(engine, "EffectTemplates/Prtcl_Smoke")!.GetComponent<ParticleSystem>()!.Loop);
    }

    [Fact]
    public void EveryGroupHoldsOneEnemyWithTheLookedUpChildren()
    {
        var engine = Load(GameScenes.GamePlay);
        var parent = Path(engine, "Enemies")!.Transform;
        // Equal counts let the loop use one index for both lists, and the name check below then
        // proves the same order.
        Assert.Equal(WorldLayout.Groups.Length, parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var group = parent.GetChild(i);
            Assert.Equal(WorldLayout.Groups[i].Name, group.GameObject.Name);
            Assert.True(group.GameObject.ActiveSelf, $"{group.GameObject.Name} must be active in the built scene");
            var bodies = new List<Transform>();
            // Only direct children with the tag count as bodies; a second one, or none, fails the
            // test.
            for (int c = 0; c < group.ChildCount; c++) if (group.GetChild(c).GameObject.Tag == "Enemybody") bodies.Add(group.GetChild(c));
            Assert.Single(bodies);
            var body = bodies[0];
            bool tank = WorldLayout.Groups[i].IsTank;
            // Compares two truths, so it works both ways: a tank's body must be called EnemyTp1
            // and a post's must not.
            Assert.Equal(tank, body.GameObject.Name == "EnemyTp1");
            Assert.NotNull(body.GameObject.GetComponent<Collider>());
            var animator = body.GameObject.GetComponent<Animator>()!;
            Assert.True(animator.HasParameter("isAlerted") && animator.HasParameter("isDead"));
            Assert.NotNull(body.GameObject.GetComponent<AudioSource>());
            Assert.NotNull(body.GameObject.GetComponent<LineRenderer>());
            // The agent must be there on a tank and must be missing on a post, which has no route
            // to drive.
            Assert.Equal(tank, body.GameObject.GetComponent<NavMeshAgent>() != null);
            Assert.NotNull(body.Find("EnemyHealthCanv/Slider")!.GameObject.GetComponent<Slider>());
            var muzzle = body.Find("EnemyTank/UpperBase_/UpperBase/EnemyStartBullPos");
            Assert.NotNull(muzzle);
            var anchor = body;
            // Follows the first child four levels down from the body without looking at names. An
            // object with no children placed first on any of the upper levels would break the
            // chain.
            for (int d = 0; d < 4; d++) { Assert.True(anchor.ChildCount > 0); anchor = anchor.GetChild(0); }
            // Only a tank has a patrol target and the two route markers beside it; a post is not
            // checked for them.
            if (tank)
            {
                var target = group.Find("EnemyTarget")!;
                Assert.True(target.GameObject.GetComponent<SphereCollider>()!.IsTrigger);
                Assert.NotNull(target.Parent!.Find("startp"));
                Assert.NotNull(target.Parent!.Find("starte"));
            }
        }
    }

    [Fact]
    public void LevelObjectsAndScenery()
    {
        var engine = Load(GameScenes.GamePlay);
        for (int l = 1; l <= LevelTable.Levels.Length; l++)
        {
            var holder = engine.Find($"Level{l}");
            Assert.NotNull(holder);
            // The holder is found through the engine, but its L child is reached through the
            // transform, since it must be inactive.
            Assert.False(holder!.Transform.Find($"L{l}")!.GameObject.ActiveSelf);
        }
        // No holder may be left beyond the table: with 10 levels, Level11 must not exist.
        Assert.Null(engine.Find($"Level{LevelTable.Levels.Length + 1}"));
        var stones = engine.FindGameObjectsWithTag("StoneMate");
        Assert.NotEmpty(stones);
        Assert.All(stones, s => Assert.NotNull(s.GetComponent<Collider>()));
        var tents = engine.FindGameObjectsWithTag("WarTent");
        Assert.NotEmpty(tents);
        // The tag and the collider sit on a child, and the parent carries the WarTent name;
        // whatever removes a whole tent has to go up one step from the tagged object.
        Assert.All(tents, t => { Assert.NotNull(t.GetComponent<Collider>()); Assert.StartsWith("WarTent", t.Transform.Parent!.GameObject.Name); });
        Assert.NotNull(Path(engine, "Terrain")!.GetComponent<TerrainCollider>()!.Heights);
        // A ceiling on the whole scene's renderers, 399 at most. Scenery drawn one renderer per
        // object would push the count up.
        Assert.True(engine.Rendering.Renderers.Count < 400, $"{engine.Rendering.Renderers.Count} renderers");
    }

    [Fact]
    public void MainMenuAuthorsLockedLevelButtonsAndTheBootArrays()
    {
        var engine = Load(GameScenes.MainMenu);
        var btnb = Path(engine, "CanvLevels/LevelPanel/btnb")!.Transform;
        // One button per level, so a level added to the table needs its button in the panel too.
        Assert.Equal(LevelTable.Levels.Length, btnb.ChildCount);
        for (int i = 0; i < btnb.ChildCount; i++)
        {
            Assert.NotNull(btnb.GetChild(i).GameObject.GetComponent<Image>());
            // Every button is authored locked, the first level's included; unlocking is not part
            // of the built tree.
            Assert.False(btnb.GetChild(i).GameObject.GetComponent<Button>()!.Interactable);
        }
        var loader = Path(engine, "GameLoader")!.GetComponent<GameLoader>()!;
        // Arrays are compared element by element, so the loader may hold its own copy, but its
        // values must match the design tables.
        Assert.Equal(LevelDesign.shootlimit, loader.shootlimit);
        Assert.Equal(LevelDesign.Healthlimit, loader.Healthlimit);
        // Each of these canvases must keep its panel as child 0, so anything added to the canvas
        // goes behind it.
        Assert.Equal("MainPanel", Path(engine, "MainMneuCanv")!.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("PausePanel", Path(engine, "PlayPauseExit")!.Transform.GetChild(0).GameObject.Name);
    }
}
