using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The "SPOTTED" warning when an enemy notices the player (<see cref="MissionEvents.EnemyAlerted"/>),
/// an arrow at the screen's edge towards each engaged enemy out of view, and the radar blips of
/// engaged enemies pulsing.
/// </summary>
public sealed class SpottedCue : CanvasCue
{
    /// <summary>Seconds the "SPOTTED" warning stays after an enemy notices the player.</summary>
    public const float Seconds = 1.6f;
    /// <summary>Pixels between an edge arrow and the screen's edge.</summary>
    public const float ArrowInset = 46f;

    private GameObject? _spotted;
    private readonly List<Image> _arrows = new();
    private readonly Dictionary<Transform, Vector3> _blipScale = new();
    private float _left;

    public bool Shown => _spotted != null && _spotted.ActiveSelf;
    /// <summary>How many edge arrows the latest frame showed.</summary>
    public int ArrowsShown { get; private set; }

    protected override void Start()
    {
        if (canvas == null) return;
        _spotted = canvas.Transform.Find("txtSpotted")?.GameObject;
        canvas.Collect("Arrows", _arrows);
        var arrowColour = CanvasCues.ArrowColour(canvas.colourBlind);
        for (int i = 0; i < _arrows.Count; i++)
        {
            _arrows[i].Color = arrowColour;
            _arrows[i].GameObject.SetActive(false);
        }
        var text = _spotted?.GetComponent<Text>();
        if (text != null) text.Color = CanvasCues.WarningColour(canvas.colourBlind);
        _spotted?.SetActive(false);
    }

    internal void OnEnemyAlerted(EnemyAlerted e) => _left = Seconds;

    protected override void LateUpdate()
    {
        // PERF: every frame: index loops over the fixed enemy list, no allocation after the first
        // frames (the blip scales are remembered once per blip).
        if (canvas == null) return;
        float dt = Time.UnscaledDeltaTime;
        bool running = canvas.MissionRunning;
        float w = Input.ScreenWidth, h = Input.ScreenHeight;
        float toCanvas = canvas.ToCanvas;
        var cam = Engine.Rendering.MainCamera;
        var enemies = canvas.enemies;
        int arrows = 0;
        float pulse = 1f + 0.6f * MathF.Abs(MathF.Sin((float)Time.UnscaledTime * 7f));
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (e == null || e.IsDestroyed) continue;
            var body = e.GameObject;
            bool alive = body.ActiveInHierarchy && body.Tag == Tags.EnemyBody;
            bool engaged = e.Enabled && alive;
            PulseBlips(body.Transform, engaged ? pulse : 1f);
            if (!running || cam == null || arrows >= _arrows.Count) continue;
            var sp = cam.WorldToScreenPoint(body.Transform.Position + new Vector3(0, 2, 0));
            if (!CueRules.NeedsEdgeArrow(engaged, alive, sp, w, h)) continue;
            var at = CueRules.EdgeArrowPlace(sp, w, h, ArrowInset, out float turn);
            var arrow = _arrows[arrows++];
            arrow.GameObject.SetActive(true);
            CanvasCues.Place(arrow, at * toCanvas, turn);
        }
        for (int i = arrows; i < _arrows.Count; i++) _arrows[i].GameObject.SetActive(false);
        ArrowsShown = arrows;

        if (_left > 0) _left -= dt;
        _spotted?.SetActive(_left > 0 && running);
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
}
