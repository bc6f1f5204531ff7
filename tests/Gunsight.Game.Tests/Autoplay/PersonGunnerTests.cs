using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Autoplay;

/// <summary>
/// The person-like gunner on a bare field: a view looking north (turn 0) from the origin, one enemy
/// box and, where a case asks, a wall, on a 1280×720 screen at 1/60 s.
/// </summary>
[Collection("game")]
public sealed class PersonGunnerTests
{
    private const float Step = 1f / 60f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
    private Touch_ScreenMove _view = null!;
    private GameObject _enemy = null!;
    private GameObject _wall = null!;
    private GameObject _leftArrow = null!;
    private Camera _camera = null!;
    private int _shots;

    public PersonGunnerTests()
    {
        SharedState.ResetAll();
        _engine.Input.SetScreenSize(1280, 720);
        _engine.Scenes.Register(GameScenes.GamePlay, e =>
        {
            var cam = new GameObject(e, "Main Camera") { Tag = "MainCamera" };
            _camera = cam.AddComponent<Camera>();
            _camera.FieldOfView = 60;
            _view = cam.AddComponent<Touch_ScreenMove>();
            cam.AddComponent<DesktopAim>();
            // The zoom: the wheel steps the slider, the view eases to its field of view.
            var zoom = new GameObject(e, "sliderZoom").AddComponent<Slider>();
            zoom.MinValue = 15;
            zoom.MaxValue = 60;
            zoom.Value = 60;
            zoom.GameObject.AddComponent<WheelMovesSlider>();
            cam.AddComponent<camera_zoom>().sliderZoom = zoom;
            _enemy = new GameObject(e, "EnemyTp1") { Tag = "Enemybody" };
            _enemy.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 3);
            _enemy.SetActive(false);
            _wall = new GameObject(e, "Hill");
            _wall.AddComponent<BoxCollider>().Size = new Vector3(40, 30, 2);
            _wall.SetActive(false);
            // The cues' edge arrow, as the battlefield cues show it for an engaged enemy off the screen: here on the left edge.
            var cues = UiKit.Canvas(e, "CanvasCues", 5, capAtFit: false);
            var arrows = UiKit.Element(cues, "Arrows", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            _leftArrow = UiKit.Element(arrows, "imgArrow0", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(34, 34));
            _leftArrow.SetActive(false);
            var fire = new GameObject(e, "btnshoot").AddComponent<Button>();
            fire.GameObject.AddComponent<KeyPressesButton>();
            fire.OnClick.AddListener(() => _shots++);
        });
        _engine.Scenes.LoadImmediately(GameScenes.GamePlay);
        _engine.Frame(Step);
    }

    private float Turn
    {
        get
        {
            float t = MathUtil.ToEuler(_view.Transform.Rotation).Y;
            return t > 180 ? t - 360 : t;
        }
    }

    private void PlaceEnemy(float bearingDegrees, float distance)
    {
        float a = bearingDegrees * MathUtil.Deg2Rad;
        _enemy.Transform.Position = new Vector3(distance * MathF.Sin(a), 0, distance * MathF.Cos(a));
        _enemy.SetActive(true);
    }

    /// <summary>Gives the enemy a radar blip: a child on the radar's layer, as the radar makes them two seconds into a mission.</summary>
    private void ShowOnRadar()
    {
        var blip = new GameObject(_engine, "RadarBlip") { Layer = Layers.Radar };
        blip.Transform.SetParent(_enemy.Transform, worldPositionStays: false);
    }

    // A turn is made of whole pixels of mouse motion: a frame may go up to one pixel (0.083° at 60°) past the limit.
    private void Run(PersonGunner gunner, float seconds, Action? eachFrame = null)
    {
        for (int frame = 0; frame < (int)(seconds / Step); frame++)
        {
            gunner.BeforeFrame();
            _engine.Frame(Step);
            eachFrame?.Invoke();
        }
    }

    public static TheoryData<string, int> Profiles => new() { { "quick", 1 }, { "quick", 2 }, { "typical", 3 }, { "slow", 4 } };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void It_waits_its_reaction_time_turns_no_faster_than_its_profile_and_fires_with_the_crosshair_on_the_target(string name, int seed)
    {
        var profile = PersonProfile.Parse(name)!;
        var gunner = new PersonGunner(_engine, profile, seed);
        PlaceEnemy(30, 80); // on the screen of a view that looks straight ahead
        var turns = new List<float>();
        float turnAtShot = float.NaN;
        Run(gunner, 3f, () =>
        {
            turns.Add(Turn);
            if (_shots > 0 && float.IsNaN(turnAtShot)) turnAtShot = Turn;
        });
        // Still until its reaction is over.
        Assert.Equal(0f, turns[(int)(profile.ReactionMin / Step) - 2], 3);
        for (int i = 1; i < turns.Count; i++)
            Assert.True(MathF.Abs(turns[i] - turns[i - 1]) <= profile.TurnDegreesPerSecond * Step + 0.09f, $"frame {i} turned {turns[i] - turns[i - 1]}");
        Assert.True(_shots >= 1, "it never fired");
        // The box is 3 units wide at 80: within a degree of its middle.
        Assert.InRange(turnAtShot, 29f, 31f);
        Assert.Equal(_shots, gunner.ShotsFired);
    }

    [Fact]
    public void An_enemy_behind_a_hill_is_not_known_and_draws_no_shot_until_the_hill_is_gone()
    {
        var gunner = new PersonGunner(_engine, PersonProfile.Quick, 1);
        PlaceEnemy(10, 120);
        _wall.Transform.Position = new Vector3(120 * MathF.Sin(10 * MathUtil.Deg2Rad) * 0.5f, 0, 60);
        _wall.SetActive(true);
        Run(gunner, 2f);
        Assert.False(gunner.Sees(_enemy));
        Assert.Null(gunner.Target);
        Assert.Equal(0, _shots);
        Assert.Equal(0f, Turn, 3);

        _wall.SetActive(false);
        Run(gunner, 2f);
        Assert.True(gunner.Sees(_enemy));
        Assert.True(_shots >= 1);
    }

    [Fact]
    public void An_enemy_behind_the_player_is_unknown_until_the_radar_shows_it_and_then_the_gunner_turns_to_it()
    {
        var gunner = new PersonGunner(_engine, PersonProfile.Typical, 2);
        PlaceEnemy(170, 60);
        Run(gunner, 2f);
        Assert.False(gunner.Sees(_enemy));
        Assert.Null(gunner.SearchingFor);
        Assert.Equal(0f, Turn, 3);

        ShowOnRadar();
        Run(gunner, 4f);
        Assert.True(MathF.Abs(GunnerAim.WrapDelta(Turn - 170f)) < 3f, $"turned to {Turn}");
        Assert.True(_shots >= 1);
    }

    [Fact]
    public void An_edge_arrow_turns_it_the_way_the_arrow_points_until_the_enemy_comes_into_sight()
    {
        var gunner = new PersonGunner(_engine, PersonProfile.Typical, 3);
        PlaceEnemy(-140, 70); // behind on the left, with no radar blip
        Run(gunner, 1f);
        Assert.Equal(0f, Turn, 3);

        _leftArrow.SetActive(true);
        bool sawIt = false;
        Run(gunner, 3f, () =>
        {
            if (gunner.Sees(_enemy)) { sawIt = true; _leftArrow.SetActive(false); }
        });
        Assert.True(sawIt, $"turned to {Turn} without seeing it");
        Assert.True(Turn < -90f, $"turned to {Turn}");
    }

    [Fact]
    public void It_zooms_in_on_a_small_target_and_out_again_to_search()
    {
        var gunner = new PersonGunner(_engine, PersonProfile.Quick, 1);
        PlaceEnemy(5, 250); // 3 units at 250: about 7 pixels wide at the widest view
        float narrowest = 60f;
        Run(gunner, 3f, () => narrowest = MathF.Min(narrowest, _camera.FieldOfView));
        Assert.True(gunner.Sees(_enemy));
        Assert.True(narrowest < 40f, $"narrowest view {narrowest}");

        _enemy.SetActive(false);
        Run(gunner, 3f);
        Assert.True(_camera.FieldOfView > 55f, $"view {_camera.FieldOfView} after the target went");
    }

    [Theory]
    [InlineData(30f, 400f, 3f)]  // beyond the fog's reach
    [InlineData(10f, 300f, 1f)]  // a metre wide at 300: under 4 pixels at the widest view
    public void An_enemy_lost_in_the_fog_or_too_small_to_make_out_is_not_seen(float bearing, float distance, float size)
    {
        _enemy.GetComponent<BoxCollider>()!.Size = new Vector3(size, size, size);
        var gunner = new PersonGunner(_engine, PersonProfile.Quick, 1);
        PlaceEnemy(bearing, distance);
        Run(gunner, 1.5f);
        Assert.False(gunner.Sees(_enemy));
        Assert.Equal(0, _shots);
    }

    [Fact]
    public void With_no_enemy_it_holds_nothing_and_fires_nothing()
    {
        var gunner = new PersonGunner(_engine, PersonProfile.Quick, 1);
        Run(gunner, 1f);
        Assert.Equal(0, _shots);
        Assert.Equal(0, gunner.ShotsFired);
        gunner.LetGo();
        _engine.Frame(Step);
        Assert.False(_engine.Input.GetMouseButton(1));
    }
}
