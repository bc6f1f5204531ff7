using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The canvas "CanvasCues" that the battlefield's cues share: what they read (the gun, the enemies,
/// the outcome rules), their colours, and the scale from screen pixels to canvas units. Each kind of
/// cue is its own component on the same object (<see cref="FocusRingCue"/>, <see cref="SpottedCue"/>,
/// <see cref="HitMarkerCue"/>, <see cref="DamageArcCue"/>, <see cref="CueNumbers"/>); those that tell
/// what happened listen to <see cref="MissionEvents"/>. None changes game state.
/// </summary>
public sealed class CanvasCues : Behaviour
{
    /// <summary>The player's gun: its crosshair focus.</summary>
    public PlayerTendency? gun;
    /// <summary>The outcome rules: the mission clock and the low-time alarm.</summary>
    public GameOver? rules;
    /// <summary>Every enemy of the battlefield, alive or not.</summary>
    public EnemyTendency[] enemies = [];
    /// <summary>Cue colours told apart by colour-blind players as well (no red against green).</summary>
    public bool colourBlind;

    private static readonly Color Hot = new(0.95f, 0.2f, 0.12f);
    private static readonly Color Warm = new(1f, 0.78f, 0.25f);
    private static readonly Color SafeHot = Color.FromBytes(0xE6, 0x9F, 0x00);   // orange, apart from blue and green
    private static readonly Color SafeCool = Color.FromBytes(0x56, 0xB4, 0xE9);  // sky blue

    public FocusRingCue FocusRing { get; private set; } = null!;
    public SpottedCue Spotted { get; private set; } = null!;
    public HitMarkerCue HitMarker { get; private set; } = null!;
    public DamageArcCue DamageArc { get; private set; } = null!;
    public CueNumbers Numbers { get; private set; } = null!;

    /// <summary>
    /// Puts the cues on the canvas object built by <c>Hud.BuildCues</c> and has the event cues listen
    /// to <paramref name="events"/>; called once, when the battlefield is wired (the listeners go with the canvas).
    /// </summary>
    public static CanvasCues Wire(GameObject canvas, MissionEvents events, PlayerTendency? gun, EnemyTendency[] enemies, GameOver? rules = null, bool colourBlind = false)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(events);
        var cues = canvas.AddComponent<CanvasCues>();
        cues.gun = gun;
        cues.enemies = enemies ?? [];
        cues.rules = rules;
        cues.colourBlind = colourBlind;
        cues.FocusRing = Attach<FocusRingCue>(cues);
        cues.Spotted = Attach<SpottedCue>(cues);
        cues.HitMarker = Attach<HitMarkerCue>(cues);
        cues.DamageArc = Attach<DamageArcCue>(cues);
        cues.Numbers = Attach<CueNumbers>(cues);
        events.EnemyAlerted.Add(cues.Spotted.OnEnemyAlerted, cues.Spotted);
        events.ShotFired.Add(cues.HitMarker.OnShotFired, cues.HitMarker);
        events.EnemyStruck.Add(cues.HitMarker.OnEnemyStruck, cues.HitMarker);
        events.EnemyDestroyed.Add(cues.HitMarker.OnEnemyDestroyed, cues.HitMarker);
        events.PlayerStruck.Add(cues.DamageArc.OnPlayerStruck, cues.DamageArc);
        return cues;
    }

    private static T Attach<T>(CanvasCues cues) where T : CanvasCue, new()
    {
        var cue = cues.GameObject.AddComponent<T>();
        cue.canvas = cues;
        return cue;
    }

    /// <summary>The colour of the warnings (the hit arc, "SPOTTED", a kill): red, or orange for colour-blind players.</summary>
    public static Color WarningColour(bool colourBlind) => colourBlind ? SafeHot : Hot;

    /// <summary>The colour of the edge arrows: amber, or sky blue for colour-blind players.</summary>
    public static Color ArrowColour(bool colourBlind) => colourBlind ? SafeCool : Warm;

    /// <summary>Canvas units per screen pixel, for cues sized in screen pixels like the crosshair.</summary>
    internal float ToCanvas
    {
        get
        {
            float s = Transform.LocalScale.X;
            return s > 1e-4f ? 1f / s : 1f;
        }
    }

    /// <summary>Game time runs and no ending has come: once the mission has ended the result panel speaks.</summary>
    internal bool MissionRunning => Time.TimeScale > 0 && !GameOver.isGameOver && !GameOver.isLevelFinish;

    internal T? Find<T>(string path) where T : Component => Transform.Find(path)?.GameObject.GetComponent<T>();

    internal void Collect(string holder, List<Image> into)
    {
        var t = Transform.Find(holder);
        if (t == null) return;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var img = t.GetChild(i).GameObject.GetComponent<Image>();
            if (img != null) into.Add(img);
        }
    }

    /// <summary>The cue's element at <paramref name="canvasPoint"/> (canvas units from the bottom-left), turned by <paramref name="degrees"/> counter-clockwise.</summary>
    internal static void Place(Image image, Vector2 canvasPoint, float degrees)
    {
        image.RectTransform.AnchoredPosition = canvasPoint;
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
    }
}

/// <summary>One kind of battlefield cue on the shared <see cref="CanvasCues"/>.</summary>
public abstract class CanvasCue : Behaviour
{
    /// <summary>The canvas and what the cues read; set when the cues are wired.</summary>
    public CanvasCues? canvas;
}
