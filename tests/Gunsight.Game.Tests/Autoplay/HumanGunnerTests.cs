using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Autoplay;

/// <summary>The human-limited gunner against one enemy box 30° to the right, on the screen, on a 1280×720 screen at 1/60 s.</summary>
[Collection("game")]
public sealed class HumanGunnerTests
{
    private const float Step = 1f / 60f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
    private Touch_ScreenMove _view = null!;
    private GameObject _enemy = null!;
    private int _shots;

    public HumanGunnerTests()
    {
        SharedState.ResetAll();
        _engine.Input.SetScreenSize(1280, 720);
        _engine.Scenes.Register(GameScenes.GamePlay, e =>
        {
            var cam = new GameObject(e, "Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().FieldOfView = 60;
            _view = cam.AddComponent<Touch_ScreenMove>();
            cam.AddComponent<DesktopAim>();
            _enemy = new GameObject(e, "EnemyTp1") { Tag = "Enemybody" };
            _enemy.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 3);
            _enemy.SetActive(false);
            var fire = new GameObject(e, "btnshoot").AddComponent<Button>();
            fire.GameObject.AddComponent<KeyPressesButton>();
            fire.OnClick.AddListener(() => _shots++);
        });
        _engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        _engine.Frame(Step);
    }

    private float Turn => MathUtil.ToEuler(_view.Transform.Rotation).Y;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void It_waits_its_reaction_time_turns_at_most_180_degrees_a_second_and_fires_only_on_the_target(int seed)
    {
        var gunner = new HumanGunner(_engine, seed);
        // 30 degrees right, 80 units away: on the screen of a view that looks straight ahead.
        _enemy.Transform.Position = new Vector3(80 * MathF.Sin(30 * MathUtil.Deg2Rad), 0, 80 * MathF.Cos(30 * MathUtil.Deg2Rad));
        _enemy.SetActive(true);
        var turns = new List<float>();
        int firstShotFrame = -1;
        for (int frame = 0; frame < 120; frame++)
        {
            gunner.BeforeFrame();
            _engine.Frame(Step);
            turns.Add(Turn > 180 ? Turn - 360 : Turn);
            if (_shots > 0 && firstShotFrame < 0)
            {
                firstShotFrame = frame;
                // The crosshair is on the box when the shot goes.
                Assert.InRange(turns[^1], 30f - 2.2f, 30f + 2.2f);
            }
        }
        // It sees the box, then waits 0.3 s before it moves.
        Assert.Equal(0f, turns[(int)(0.28f / Step)], 3);
        for (int i = 1; i < turns.Count; i++) Assert.True(MathF.Abs(turns[i] - turns[i - 1]) <= 180f * Step + 0.05f, $"frame {i} turned {turns[i] - turns[i - 1]}");
        // 30 degrees at no more than 180 per second takes a sixth of a second.
        Assert.True(firstShotFrame * Step >= 0.3f + 30f / 180f, $"fired at {firstShotFrame * Step} s");
        Assert.InRange(turns[^1], 30f - 1.5f, 30f + 1.5f);
        Assert.True(_shots >= 1);
    }

    [Fact]
    public void With_no_enemy_it_holds_nothing_and_fires_nothing()
    {
        var gunner = new HumanGunner(_engine, 1);
        for (int frame = 0; frame < 60; frame++) { gunner.BeforeFrame(); _engine.Frame(Step); }
        Assert.Equal(0, _shots);
        Assert.Equal(0, gunner.ShotsFired);
        Assert.False(_engine.Input.GetMouseButton(1));
    }
}
