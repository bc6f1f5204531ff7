/*
 * Loads a real level without a window and checks where enemies aim and what the shake camera
 * shows. Each test calls LoadLevel first, then enables EnemyTendency on the enemies it needs and
 * steps frames of 0.02 s. A hit is noticed through the static GameOver.PlayerHealth_ or through
 * the ShakeCamera object becoming active.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Game.Tests.Enemies;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.World;

/// <summary>
/// The real battlefield, headless: alerted enemies' turrets, muzzles and lasers point at the
/// player, and the view shaken by a hit keeps the zoomed sight's field of view.
/// </summary>
[Collection("game")]
public sealed class BattlefieldAimTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every level gets its own
    /// engine; the static state is shared and is reset in LoadLevel.
    /// </summary>
    private readonly Engine _engine = TestGames.NewEngine();

    private void LoadLevel(int level)
    {
        SharedState.ResetAll();
        GameScenes.Register(_engine);
        TestGames.UseAuthoredLevelTables();
        // The level number is static too: it is set after the reset, and before the scene load
        // that is to use it.
        GameLoader.CurretnLevel = level;
        _engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        _engine.Frame(0.02f);
        _engine.Frame(0.02f);
    }

    /// <summary>
    /// Gives the angle between two directions of any length but zero. Rounding can take the dot
    /// product just past 1, where Acos returns NaN, so it is clamped first.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [MemberData(nameof(TestGames.Levels), MemberType = typeof(TestGames))]
    public void Every_alerted_enemy_of_the_level_turns_its_barrel_and_its_laser_onto_the_player(int level)
    {
        LoadLevel(level);
        var eye = _engine.Find("Player")!.Transform.Find("Main Camera")!;
        int hits = 0;
        foreach (var name in LevelDesign.Groups(level))
        {
            var body = _engine.Find("Enemies")!.Transform.Find(name)!.GetChild(0);
            var enemy = body.GameObject.GetComponent<EnemyTendency>()!;
            var laser = body.GameObject.GetComponent<LineRenderer>()!;
            var muzzle = body.Find("EnemyTank/UpperBase_/UpperBase/EnemyStartBullPos")!;
            // Enemies take turns of 150 frames, or 3 s, and each is disabled afterwards. Full
            // health at the start of a turn ties any loss to the enemy then enabled.
            GameOver.PlayerHealth_ = 100;
            enemy.Enabled = true;
            for (int i = 0; i < 150; i++) _engine.Frame(0.02f);

            // The barrel drawn along the turret's forward, the muzzle ray along the barrel.
            Assert.True(Degrees(muzzle.Forward, eye.Position - muzzle.Position) < 1.5f,
                $"{name}: the muzzle points {Degrees(muzzle.Forward, eye.Position - muzzle.Position):F1}° off the player");
            // The laser's ends are checked only for an enemy that has hurt the player.
            if (GameOver.PlayerHealth_ < 100)
            {
                hits++;
                Assert.True(Vector3.Distance(laser.GetPosition(0), muzzle.Position) < 0.5f, $"{name}: the laser starts at the muzzle");
                Assert.True(Vector3.Distance(laser.GetPosition(1), eye.Position) < 4f, $"{name}: the laser ends on the player's tank, at {MathUtil.Format(laser.GetPosition(1))}");
            }
            enemy.Enabled = false;
        }
        // Integer division rounds the half down, so five groups need two hits.
        Assert.True(hits >= LevelDesign.Groups(level).Length / 2, $"only {hits} enemies reached the player");
    }

    [Fact]
    public void The_frame_a_hit_starts_the_shake_it_already_shows_the_zoomed_field_of_view_and_the_sky()
    {
        LoadLevel(1);
        var zoom = _engine.Find("CanvasInput")!.Transform.Find("ControlsPanel/sliderZoom")!.GameObject.GetComponent<Slider>()!;
        zoom.Value = zoom.MinValue;
        for (int i = 0; i < 200; i++) _engine.Frame(0.02f);
        var main = _engine.Rendering.MainCamera!;
        Assert.True(main.FieldOfView < 16f, "zoomed in");

        // The object is inactive until a hit, so the plain search is not used here.
        var shake = _engine.FindIncludingInactive("ShakeCamera")!;
        var shakeCamera = shake.GetComponent<Camera>()!;
        _engine.Find("Enemies")!.Transform.Find("Enemy_Post1/EnemyPost")!.GameObject.GetComponent<EnemyTendency>()!.Enabled = true;
        GameOver.PlayerHealth_ = 100;
        // Waits up to 400 frames, or 8 s, and stops at the first one with the shake camera active,
        // so the checks see that very frame.
        int frames = 0;
        while (!shake.ActiveInHierarchy && frames++ < 400) _engine.Frame(0.02f);
        Assert.True(shake.ActiveInHierarchy, "the post hit the player");
        // This frame is drawn through the shake camera.
        Assert.Equal(main.FieldOfView, shakeCamera.FieldOfView, 3);
        Assert.Same(main.GetComponent<Skybox>()!.Material, shake.GetComponent<Skybox>()!.Material);
    }
}
