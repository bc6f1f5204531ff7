using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// On the shake camera: keeps its sky and field of view the same as the main camera's, so the
/// shaking view takes the main view's place without a visible change.
/// </summary>
public sealed class SkyFollower : Behaviour
{
    private Camera? _own;
    private Skybox? _ownSky;

    protected override void Awake()
    {
        _own = GetComponent<Camera>();
        _ownSky = GetComponent<Skybox>();
    }

    // A hit switches the shake camera on in the middle of a frame, and that frame is drawn before
    // its first late update: take the main view's values at once, or the first shaking frame
    // flashes the authored wide view through a zoomed sight.
    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var main = Engine.Rendering.MainCamera;
        if (main == null || main == _own) return;
        if (_own != null) _own.FieldOfView = main.FieldOfView;
        var sky = main.GetComponent<Skybox>();
        if (_ownSky != null && sky != null) _ownSky.Material = sky.Material;
    }
}

/// <summary>
/// An enemy's health bar above its hull: turns to face the main camera and shortens its fill to
/// the value of the slider "Slider" below it. It is a mark of the interface: it never shows smaller
/// than <see cref="minWidthPixels"/> across (on a 720-pixel-high window, in proportion on others),
/// however far the enemy stands, growing upwards from its place so it stays clear of the hull.
/// </summary>
public sealed class HealthBarBillboard : Behaviour
{
    /// <summary>The narrowest the bar shows, in pixels of a 720-pixel-high window.</summary>
    public float minWidthPixels = 36f;

    /// <summary>Width and height of the bar's back (its rim), in world units at scale 1.</summary>
    public const float WidthUnits = 3.5f, HeightUnits = 0.7f;

    private Slider? _slider;
    private Transform? _bar;
    private Transform? _fill;

    protected override void Awake()
    {
        _bar = Transform.Find("Slider");
        _slider = _bar?.GameObject.GetComponent<Slider>();
        _fill = _bar?.Find("Fill");
    }

    /// <summary>The scale that keeps a bar at <paramref name="distance"/> at least <paramref name="minWidthPixels"/> wide (per 720 rows) under a field of view of <paramref name="fovDegrees"/>.</summary>
    public static float ScaleAt(float distance, float fovDegrees, float minWidthPixels)
    {
        float unitsAcross720 = 2f * MathF.Max(0f, distance) * MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad);
        return MathF.Max(1f, minWidthPixels * unitsAcross720 / (720f * WidthUnits));
    }

    // PERF: once per enemy per frame; no allocation.
    protected override void LateUpdate()
    {
        var cam = Engine.Rendering.MainCamera;
        if (cam != null)
        {
            Transform.Rotation = cam.Transform.Rotation;
            if (_bar != null)
            {
                float scale = ScaleAt(Vector3.Distance(cam.Transform.Position, Transform.Position), cam.FieldOfView, minWidthPixels);
                _bar.LocalScale = new Vector3(scale, scale, 1f);
                _bar.LocalPosition = new Vector3(0, (scale - 1f) * HeightUnits * 0.5f, 0);
            }
        }
        if (_slider == null || _fill == null) return;
        float range = _slider.MaxValue - _slider.MinValue;
        float t = range > 0 ? (_slider.Value - _slider.MinValue) / range : 0f;
        _fill.LocalScale = new Vector3(MathF.Max(0.001f, Math.Clamp(t, 0f, 1f)), 1f, 1f);
    }
}

/// <summary>
/// The mission achievements panel: when shown, writes each level's requirements and whether it
/// is unlocked into the rows "Rows/txtLevelRow1" … "txtLevelRow9" (one per level). Each row holds
/// one text per column (<see cref="Columns"/>), so the columns line up from row to row.
/// </summary>
public sealed class AchievementsBoard : Behaviour
{
    /// <summary>The columns of a row: the name of each cell, where it starts and how wide it is (reference pixels from the row's left), and how its text sits in it.</summary>
    public static readonly (string Name, float X, float Width, TextAnchor Align)[] Columns =
    [
        ("cellLevel", 0f, 110f, TextAnchor.MiddleLeft),
        ("cellDestroy", 120f, 210f, TextAnchor.MiddleLeft),
        ("cellTime", 340f, 80f, TextAnchor.MiddleRight),
        ("cellShells", 440f, 140f, TextAnchor.MiddleRight),
        ("cellArmour", 620f, 140f, TextAnchor.MiddleLeft),
        ("cellState", 770f, 130f, TextAnchor.MiddleLeft),
    ];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var rows = Transform.Find("Rows");
        if (rows == null) return;
        for (int i = 0; i < PPs.TOTAL_LEVEL; i++)
        {
            var row = rows.Find($"txtLevelRow{i + 1}");
            if (row == null) continue;
            var cells = RowCells(i + 1);
            bool open = i + 1 <= GameLoader.MaxLevel;
            for (int c = 0; c < Columns.Length; c++)
            {
                var text = row.Find(Columns[c].Name)?.GameObject.GetComponent<Text>();
                if (text == null) continue;
                text.Content = cells[c];
                text.Color = open ? UiKit.TextColour : new Color(0.65f, 0.63f, 0.58f);
            }
        }
    }

    /// <summary>One level's line, a text per column: what it asks for, from the level tables (the authored values before the first boot).</summary>
    public static string[] RowCells(int level)
    {
        int i = level - 1;
        int kills = Pick(GameLoader.LevelFinishNeedShoot, LevelDesign.shootlimit, i);
        int time = Pick(GameLoader.LevelFinishTime, LevelDesign.timelimit, i);
        int shells = Pick(GameLoader.LevelGivenBullet, LevelDesign.Buletlimit, i);
        int health = Pick(GameLoader.LevelPlayerHealth, LevelDesign.Healthlimit, i);
        int enemies = LevelDesign.Groups(level).Length;
        string state = level <= GameLoader.MaxLevel ? "UNLOCKED" : "LOCKED";
        return [$"LEVEL {level}", $"Destroy {kills} of {enemies}", $"{time / 60}:{time % 60:00}", $"{shells} shells", $"Armour {health}", state];
    }

    /// <summary>The row as one line of text, its cells three spaces apart (for logs and tests).</summary>
    public static string RowText(int level) => string.Join("   ", RowCells(level));

    private static int Pick(int[]? table, int[] authored, int i) =>
        table != null && i < table.Length && table[i] > 0 ? table[i] : authored[i];
}

