using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The battlefield's cues on the "CanvasCues" canvas: the focus ring round the crosshair, the
/// "SPOTTED" warning with arrows to engaged enemies off the screen and pulsing radar blips, the hit
/// marker of each shell (and the struck enemy's health bar flashing), the arc of a hit taken, the
/// armour and clock numbers and the low-time caption. It runs after every frame's updates and only
/// reads what the gun, the enemies and the outcome rules already hold; it changes no game state.
/// </summary>
public class BattlefieldCues : Behaviour
{
    /// <summary>The player's gun: its crosshair focus time and the shells fired.</summary>
    public PlayerTendency? gun;
    /// <summary>The outcome rules: the mission clock and the low-time alarm.</summary>
    public GameOver? rules;
    /// <summary>Every enemy of the battlefield, alive or not.</summary>
    public EnemyTendency[] enemies = [];
    /// <summary>Shows the armour as "left / full".</summary>
    public Text? armourText;
    /// <summary>Shows the clock as minutes and seconds.</summary>
    public Text? clockText;
    /// <summary>Cue colours told apart by colour-blind players as well (no red against green).</summary>
    public bool colourBlind;

    /// <summary>Seconds the "SPOTTED" warning stays after an enemy notices the player.</summary>
    public const float SpottedSeconds = 1.6f;
    /// <summary>Seconds a hit marker stays.</summary>
    public const float MarkerSeconds = 0.45f;
    /// <summary>Seconds the arc of a hit taken stays, fading.</summary>
    public const float HurtSeconds = 1.1f;
    /// <summary>Diameter of the focus ring in screen pixels, just outside the crosshair's own ring.</summary>
    public const float RingPixels = 92f;

    private static readonly Color Hot = new(0.95f, 0.2f, 0.12f);
    private static readonly Color Warm = new(1f, 0.78f, 0.25f);
    private static readonly Color SafeHot = Color.FromBytes(0xE6, 0x9F, 0x00);   // orange, apart from blue and green
    private static readonly Color SafeCool = Color.FromBytes(0x56, 0xB4, 0xE9);  // sky blue

    private Image? _ring;
    private GameObject? _spotted;
    private readonly List<Image> _arrows = new();
    private Image? _marker;
    private GameObject? _miss;
    private readonly List<Image> _arcs = new();
    private GameObject? _lowTime;

    private float _lastFocus;
    private int _lastShells;
    private int _lastScore;
    private float _lastHealth;
    private int[] _lastEnemyHealth = [];
    private bool[] _wasEngaged = [];
    private bool[] _laserWasOn = [];
    private float[] _flash = [];
    private EnemyHealth?[] _healths = [];
    private LineRenderer?[] _lasers = [];
    private float _spottedLeft;
    private float _markerLeft;
    private float _missLeft;
    private readonly float[] _arcLeft = new float[3];
    private int _shownArmour = int.MinValue, _shownArmourFull = int.MinValue, _shownClock = int.MinValue;
    private readonly Dictionary<Transform, Vector3> _blipScale = new();
    private MissionDifficulty? _difficulty;

    /// <summary>The ring's fill in the latest frame, 0 to 1, and whether it was shown.</summary>
    public float FocusRingFill { get; private set; }
    public bool FocusRingShown => _ring != null && _ring.GameObject.ActiveSelf;
    public bool SpottedShown => _spotted != null && _spotted.ActiveSelf;
    /// <summary>The marker of the latest shell, until the next one.</summary>
    public ShotMarker LastMarker { get; private set; }
    /// <summary>How many edge arrows the latest frame showed.</summary>
    public int ArrowsShown { get; private set; }
    /// <summary>The side (degrees clockwise from ahead) of the latest hit taken, or NaN.</summary>
    public float LastHurtSide { get; private set; } = float.NaN;

    protected override void Start()
    {
        _ring = Find<Image>("imgFocusRing");
        _spotted = Transform.Find("txtSpotted")?.GameObject;
        _marker = Find<Image>("imgHitMarker");
        _miss = Transform.Find("txtMiss")?.GameObject;
        _lowTime = Transform.Find("txtLowTime")?.GameObject;
        Collect("Arrows", _arrows);
        Collect("Arcs", _arcs);

        int n = enemies.Length;
        _lastEnemyHealth = new int[n];
        _wasEngaged = new bool[n];
        _laserWasOn = new bool[n];
        _flash = new float[n];
        _healths = new EnemyHealth?[n];
        _lasers = new LineRenderer?[n];
        for (int i = 0; i < n; i++)
        {
            var e = enemies[i];
            if (e == null) continue;
            _healths[i] = e.GetComponent<EnemyHealth>();
            _lasers[i] = e.GetComponent<LineRenderer>();
            _lastEnemyHealth[i] = _healths[i]?.EnemyMaxHealth ?? 0;
            _wasEngaged[i] = e.Enabled;
        }
        _lastShells = PlayerTendency.playerBulletCount;
        _lastScore = ScoreCollectin.score;
        _lastHealth = GameOver.PlayerHealth_;
        _lastFocus = gun?.CrosshairFocusTime ?? 0f;
        Colour();
        HideAll();
    }

    private T? Find<T>(string name) where T : Component => Transform.Find(name)?.GameObject.GetComponent<T>();

    private void Collect(string holder, List<Image> into)
    {
        var t = Transform.Find(holder);
        if (t == null) return;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var img = t.GetChild(i).GameObject.GetComponent<Image>();
            if (img != null) into.Add(img);
        }
    }

    /// <summary>The colour of the warnings (the hit arc, "SPOTTED", a kill): red, or orange for colour-blind players.</summary>
    public static Color WarningColour(bool colourBlind) => colourBlind ? SafeHot : Hot;

    /// <summary>The colour of the edge arrows: amber, or sky blue for colour-blind players.</summary>
    public static Color ArrowColour(bool colourBlind) => colourBlind ? SafeCool : Warm;

    private void Colour()
    {
        var hot = WarningColour(colourBlind);
        for (int i = 0; i < _arcs.Count; i++) _arcs[i].Color = hot;
        for (int i = 0; i < _arrows.Count; i++) _arrows[i].Color = ArrowColour(colourBlind);
        var spottedText = _spotted?.GetComponent<Text>();
        if (spottedText != null) spottedText.Color = hot;
    }

    private void HideAll()
    {
        _ring?.GameObject.SetActive(false);
        _spotted?.SetActive(false);
        _marker?.GameObject.SetActive(false);
        _miss?.SetActive(false);
        _lowTime?.SetActive(false);
        for (int i = 0; i < _arrows.Count; i++) _arrows[i].GameObject.SetActive(false);
        for (int i = 0; i < _arcs.Count; i++) _arcs[i].GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // PERF: every frame: index loops over the fixed enemy list, no allocation after the first
        // frames (the blip scales are remembered once per blip).
        float dt = Time.UnscaledDeltaTime;
        bool running = Time.TimeScale > 0;
        float w = Input.ScreenWidth, h = Input.ScreenHeight;
        float toCanvas = ToCanvas();
        var cam = Engine.Rendering.MainCamera;

        // Once the mission has ended the result panel speaks: the ring, the warning and the arrows go.
        bool ended = GameOver.isGameOver || GameOver.isLevelFinish;
        FocusRing(running && !ended, toCanvas);
        Shot(dt, toCanvas);
        Enemies(running && !ended, dt, cam, w, h, toCanvas);
        Hurt(dt, cam, w, h, toCanvas);
        Numbers();
    }

    // Canvas units per screen pixel, for cues sized in screen pixels like the crosshair.
    private float ToCanvas()
    {
        float s = Transform.LocalScale.X;
        return s > 1e-4f ? 1f / s : 1f;
    }

    private void FocusRing(bool running, float toCanvas)
    {
        if (gun == null || _ring == null) return;
        float focus = gun.CrosshairFocusTime;
        // The focus time moves only while the crosshair rests on an enemy (it grows, or starts again).
        bool resting = running && focus != _lastFocus;
        _lastFocus = focus;
        FocusRingFill = resting ? CueRules.FocusFill(focus, PlayerTendency.Time_EnemyTakeShootPos) : 0f;
        _ring.GameObject.SetActive(resting);
        if (!resting) return;
        _ring.FillAmount = FocusRingFill;
        var rt = _ring.RectTransform;
        rt.SizeDelta = new Vector2(RingPixels * toCanvas, RingPixels * toCanvas);
    }

    private void Enemies(bool running, float dt, Camera? cam, float w, float h, float toCanvas)
    {
        int arrows = 0;
        float pulse = 1f + 0.6f * MathF.Abs(MathF.Sin((float)Time.UnscaledTime * 7f));
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (e == null || e.IsDestroyed) continue;
            var body = e.GameObject;
            bool alive = body.ActiveInHierarchy && body.Tag == Tags.EnemyBody;
            bool engaged = e.Enabled && alive;
            if (engaged && !_wasEngaged[i]) _spottedLeft = SpottedSeconds;
            _wasEngaged[i] = engaged;
            PulseBlips(body.Transform, engaged ? pulse : 1f);

            if (_flash[i] > 0)
            {
                _flash[i] -= dt;
                var bar = body.Transform.Find("EnemyHealthCanv");
                if (bar != null) bar.LocalScale = Vector3.One * (_flash[i] > 0 ? 1f + 0.8f * _flash[i] / 0.3f : 1f);
            }

            if (running && cam != null && arrows < _arrows.Count)
            {
                var sp = cam.WorldToScreenPoint(body.Transform.Position + new Vector3(0, 2, 0));
                if (CueRules.NeedsEdgeArrow(engaged, alive, sp, w, h))
                {
                    var at = CueRules.EdgeArrowPlace(sp, w, h, 46f, out float turn);
                    var arrow = _arrows[arrows++];
                    arrow.GameObject.SetActive(true);
                    var rt = arrow.RectTransform;
                    rt.AnchoredPosition = at * toCanvas;
                    arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathUtil.Deg2Rad);
                }
            }
        }
        for (int i = arrows; i < _arrows.Count; i++) _arrows[i].GameObject.SetActive(false);
        ArrowsShown = arrows;

        if (_spottedLeft > 0) _spottedLeft -= dt;
        _spotted?.SetActive(_spottedLeft > 0 && running);
    }

    private void PulseBlips(Transform body, float scale)
    {
        for (int c = 0; c < body.ChildCount; c++)
        {
            var child = body.GetChild(c);
            int layer = child.GameObject.Layer;
            if (layer != Layers.Radar && layer != Layers.Invisible) continue;
            if (!_blipScale.TryGetValue(child, out var baseScale))
            {
                baseScale = child.LocalScale;
                _blipScale[child] = baseScale;
            }
            child.LocalScale = baseScale * scale;
        }
    }

    private void Shot(float dt, float toCanvas)
    {
        int shells = PlayerTendency.playerBulletCount, score = ScoreCollectin.score;
        bool lostHealth = false;
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (e == null || e.IsDestroyed) continue;
            var health = _healths[i];
            if (health == null || health.IsDestroyed) continue;
            if (health.EnemyMaxHealth < _lastEnemyHealth[i])
            {
                lostHealth = true;
                _flash[i] = 0.3f;
            }
            _lastEnemyHealth[i] = health.EnemyMaxHealth;
        }
        var kind = CueRules.MarkerFor(_lastShells, shells, _lastScore, score, lostHealth);
        _lastShells = shells;
        _lastScore = score;
        if (kind != ShotMarker.None)
        {
            LastMarker = kind;
            if (kind == ShotMarker.Miss) { _missLeft = MarkerSeconds; _markerLeft = 0; }
            else
            {
                _markerLeft = kind == ShotMarker.Destroyed ? MarkerSeconds * 1.6f : MarkerSeconds;
                _missLeft = 0;
                if (_marker != null)
                {
                    bool kill = kind == ShotMarker.Destroyed;
                    _marker.Sprite = kill ? CueArt.KillMarker : CueArt.HitMarker;
                    _marker.Color = kill ? WarningColour(colourBlind) : Color.White;
                    float px = kill ? 84f : 64f;
                    _marker.RectTransform.SizeDelta = new Vector2(px * toCanvas, px * toCanvas);
                }
            }
        }
        if (_markerLeft > 0) _markerLeft -= dt;
        if (_missLeft > 0) _missLeft -= dt;
        _marker?.GameObject.SetActive(_markerLeft > 0);
        _miss?.SetActive(_missLeft > 0);
    }

    private void Hurt(float dt, Camera? cam, float w, float h, float toCanvas)
    {
        float health = GameOver.PlayerHealth_;
        bool hurt = health < _lastHealth;
        _lastHealth = health;
        int shown = 0;
        if (hurt)
        {
            var view = cam != null ? cam.Transform : null;
            for (int i = 0; i < enemies.Length && shown < _arcs.Count; i++)
            {
                var e = enemies[i];
                if (e == null || e.IsDestroyed || !e.Enabled || view == null) continue;
                var laser = _lasers[i];
                bool fired = laser != null && !laser.IsDestroyed && laser.Enabled && !_laserWasOn[i];
                if (!fired) continue;
                ShowArc(shown++, CueRules.SideOfShot(view.Forward, e.Transform.Position - view.Position), w, h, toCanvas);
            }
            if (shown == 0 && view != null)
            {
                // No laser seen this frame: the nearest engaged enemy fired.
                int best = -1;
                float bestD = float.MaxValue;
                for (int i = 0; i < enemies.Length; i++)
                {
                    var e = enemies[i];
                    if (e == null || e.IsDestroyed || !e.Enabled) continue;
                    float d = Vector3.DistanceSquared(e.Transform.Position, view.Position);
                    if (d < bestD) { bestD = d; best = i; }
                }
                if (best >= 0) ShowArc(0, CueRules.SideOfShot(view.Forward, enemies[best].Transform.Position - view.Position), w, h, toCanvas);
            }
        }
        for (int i = 0; i < _lasers.Length; i++)
        {
            var laser = _lasers[i];
            _laserWasOn[i] = laser != null && !laser.IsDestroyed && laser.Enabled;
        }
        for (int i = 0; i < _arcs.Count; i++)
        {
            if (_arcLeft[i] > 0) _arcLeft[i] -= dt;
            var arc = _arcs[i];
            bool on = _arcLeft[i] > 0;
            arc.GameObject.SetActive(on);
            if (on) arc.Color = arc.Color.WithAlpha(Math.Clamp(_arcLeft[i] / HurtSeconds * 1.5f, 0f, 1f));
        }
    }

    private void ShowArc(int slot, float side, float w, float h, float toCanvas)
    {
        if (slot >= _arcs.Count || slot >= _arcLeft.Length) return;
        LastHurtSide = side;
        _arcLeft[slot] = HurtSeconds;
        var arc = _arcs[slot];
        float r = MathF.Min(w, h) * 0.36f;
        float a = side * MathUtil.Deg2Rad;
        var at = new Vector2(w * 0.5f + MathF.Sin(a) * r, h * 0.5f + MathF.Cos(a) * r);
        arc.RectTransform.AnchoredPosition = at * toCanvas;
        float size = MathF.Min(w, h) * 0.42f;
        arc.RectTransform.SizeDelta = new Vector2(size, size * 96f / 256f) * toCanvas;
        arc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
    }

    private void Numbers()
    {
        int level = GameLoader.CurretnLevel - 1;
        if (armourText != null)
        {
            var table = GameLoader.LevelPlayerHealth;
            int full = (uint)level < (uint)table.Length ? table[level] : 0;
            // Recruit and Veteran start the mission with armour of their own.
            var difficulty = _difficulty ??= MissionDifficulty.For(Engine);
            if (difficulty.Current != Difficulty.Regular && difficulty.Values is DifficultyValues v) full = v.Armour;
            int left = float.IsFinite(GameOver.PlayerHealth_) ? (int)MathF.Ceiling(GameOver.PlayerHealth_) : 0;
            if (left != _shownArmour || full != _shownArmourFull)
            {
                _shownArmour = left;
                _shownArmourFull = full;
                // PERF: the number changes on every hit taken: written in place, no string is built.
                Span<char> shown = stackalloc char[CueRules.TextRoom];
                armourText.SetContent(shown[..CueRules.WriteArmour(shown, GameOver.PlayerHealth_, full)]);
            }
        }
        if (rules == null) return;
        if (clockText != null)
        {
            int whole = float.IsFinite(rules.tmr) ? (int)MathF.Round(MathF.Max(0, rules.tmr), MidpointRounding.AwayFromZero) : 0;
            if (whole != _shownClock)
            {
                _shownClock = whole;
                Span<char> shown = stackalloc char[CueRules.TextRoom];
                clockText.SetContent(shown[..CueRules.WriteClock(shown, rules.tmr)]);
            }
        }
        bool alarm = rules.timeupsound != null && rules.timeupsound.IsPlaying;
        _lowTime?.SetActive(alarm);
    }
}
