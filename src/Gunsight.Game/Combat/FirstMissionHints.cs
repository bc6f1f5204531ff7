using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>What a first-mission hint teaches.</summary>
public enum HintKind { Turn, Zoom, Fire }

/// <summary>
/// Three short hints on the battlefield of the player's first mission: how to turn, to zoom and to
/// fire. Each goes once the player has done what it says; the end of that mission puts away what is
/// left. What has gone is kept in the desktop settings, so no hint comes back in a later mission or
/// a later run. With a pad in use the hints name the pad's controls.
/// </summary>
public sealed class FirstMissionHints : Behaviour
{
    /// <summary>The plate holding the three lines; hidden once no line is left.</summary>
    public GameObject? plate;
    public Text? turnText;
    public Text? zoomText;
    public Text? fireText;
    /// <summary>The view whose turning counts as the player having turned.</summary>
    public Transform? view;
    public Slider? zoomSlider;

    /// <summary>Degrees the view must turn or tilt to count as turned; slider units (degrees of field) to count as zoomed.</summary>
    public float turnDegrees = 4f, zoomDegrees = 2f;

    public const string TurnMouse = "TURN: hold the right mouse button and move, or A / D";
    public const string ZoomMouse = "ZOOM: the mouse wheel or E / Q";
    public const string FireMouse = "FIRE: Space or the FIRE button";
    public const string TurnPad = "TURN: the right stick";
    public const string ZoomPad = "ZOOM: left trigger in, left shoulder out";
    public const string FirePad = "FIRE: right trigger or A";

    private DesktopSettings? _settings;
    private System.Numerics.Quaternion _startView = System.Numerics.Quaternion.Identity;
    private float _startZoom;
    private bool _shownForPad, _shownRunning;
    private bool _active;

    /// <summary>Whether a hint of <paramref name="kind"/> is on the battlefield now.</summary>
    public bool Showing(HintKind kind) => _active && !Done(kind) && (plate?.ActiveInHierarchy ?? false);

    private bool Done(HintKind kind) => _settings == null || kind switch
    {
        HintKind.Turn => _settings.TurnHintDone,
        HintKind.Zoom => _settings.ZoomHintDone,
        _ => _settings.FireHintDone,
    };

    protected override void Start()
    {
        _settings = DesktopSettings.For(Engine);
        // A player who has already won a level is past the first mission, whatever an older settings file says.
        if (GameLoader.MaxLevel > 1 && !AllDone) MarkAll();
        _active = !AllDone;
        if (view != null) _startView = view.Rotation;
        _startZoom = zoomSlider?.Value ?? 0f;
        if (_active)
        {
            var events = MissionEvents.For(Engine);
            events.ShotFired.Add(OnShot, this);
            events.MissionEnded.Add(OnMissionEnded, this);
        }
        ShowTexts(Input.PadConnected);
        Refresh();
        KeepClearOfCrosshair();
    }

    private bool AllDone => _settings != null && _settings.TurnHintDone && _settings.ZoomHintDone && _settings.FireHintDone;

    private void OnShot(ShotFired shot) => Use(HintKind.Fire);

    private void OnMissionEnded(MissionEnded ended)
    {
        // The first mission is over: the hints have had their turn.
        MarkAll();
        Refresh();
    }

    private void MarkAll()
    {
        if (_settings == null) return;
        _settings.TurnHintDone = true;
        _settings.ZoomHintDone = true;
        _settings.FireHintDone = true;
        _settings.SaveIfChanged();
    }

    /// <summary>The player has done what the hint of <paramref name="kind"/> says: it goes, for good.</summary>
    public void Use(HintKind kind)
    {
        if (_settings == null || Done(kind)) return;
        switch (kind)
        {
            case HintKind.Turn: _settings.TurnHintDone = true; break;
            case HintKind.Zoom: _settings.ZoomHintDone = true; break;
            default: _settings.FireHintDone = true; break;
        }
        _settings.SaveIfChanged();
        Refresh();
    }

    // PERF: every frame while hints show, a few comparisons; the plate is laid out again only when a
    // hint goes or the mission stops running; nothing once they are all gone.
    protected override void Update()
    {
        if (!_active || _settings == null) return;
        if (AllDone) { _active = false; Refresh(); return; }
        if (view != null && !Done(HintKind.Turn) && MathUtil.Angle(_startView, view.Rotation) >= turnDegrees) Use(HintKind.Turn);
        if (zoomSlider != null && !Done(HintKind.Zoom) && MathF.Abs(zoomSlider.Value - _startZoom) >= zoomDegrees) Use(HintKind.Zoom);
        if (Input.PadConnected != _shownForPad) ShowTexts(Input.PadConnected);
        if (Running != _shownRunning) Refresh();
        KeepClearOfCrosshair();
    }

    /// <summary>
    /// The plate's bottom edge over the view's bottom, in reference pixels, and how far under the
    /// view's middle its top edge stays at least: the crosshair's half (33) and a margin. A large
    /// interface on a wide window leaves less room under the middle, so the plate moves down
    /// rather than over the crosshair (down to the "TIME RUNNING OUT" line if it must).
    /// </summary>
    public const float PlateBottom = 174f, ClearUnderMiddle = 49f;
    private float _placedForHeight = -1f;

    private RectTransform? _plateRect;
    private Canvas? _canvas;

    private RectTransform? PlateRect => _plateRect ??= plate?.GetComponent<RectTransform>();

    private void KeepClearOfCrosshair()
    {
        var rect = PlateRect;
        var canvas = _canvas ??= GetComponent<Canvas>();
        if (rect == null || canvas == null) return;
        // The canvas's height in reference pixels at the scale it is about to take this frame.
        float height = Input.ScreenHeight / canvas.ComputeScaleFactor(Input.ScreenWidth, Input.ScreenHeight);
        if (height == _placedForHeight) return;
        _placedForHeight = height;
        float bottom = Math.Clamp(height * 0.5f - ClearUnderMiddle - rect.SizeDelta.Y, 0f, PlateBottom);
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, bottom);
    }

    private static bool Running => !GameOver.isGameOver && !GameOver.isLevelFinish;

    private void ShowTexts(bool pad)
    {
        _shownForPad = pad;
        if (turnText != null) turnText.Content = pad ? TurnPad : TurnMouse;
        if (zoomText != null) zoomText.Content = pad ? ZoomPad : ZoomMouse;
        if (fireText != null) fireText.Content = pad ? FirePad : FireMouse;
    }

    /// <summary>Shows the lines still to do, each in its own row from the top, and the plate while any is left and the mission runs.</summary>
    private void Refresh()
    {
        bool running = Running;
        _shownRunning = running;
        int row = 0;
        row += Place(turnText, !Done(HintKind.Turn), row);
        row += Place(zoomText, !Done(HintKind.Zoom), row);
        row += Place(fireText, !Done(HintKind.Fire), row);
        bool show = _active && running && row > 0;
        if (plate != null && plate.ActiveSelf != show) plate.SetActive(show);
        // The plate fits the lines left, its bottom edge where it was.
        var rect = PlateRect;
        if (rect != null && row > 0 && rect.SizeDelta.Y != PlateHeight(row))
        {
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, PlateHeight(row));
            _placedForHeight = -1f;
        }
    }

    private static int Place(Text? line, bool show, int row)
    {
        if (line == null) return 0;
        if (line.GameObject.ActiveSelf != show) line.GameObject.SetActive(show);
        if (!show) return 0;
        var rect = line.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -12f - row * RowPixels);
        return 1;
    }

    /// <summary>Height of one line of the plate, in reference pixels.</summary>
    public const float RowPixels = 28f;

    /// <summary>The plate's height for <paramref name="rows"/> lines: the rows and a margin above and below.</summary>
    public static float PlateHeight(int rows) => rows * RowPixels + 14f;
}
