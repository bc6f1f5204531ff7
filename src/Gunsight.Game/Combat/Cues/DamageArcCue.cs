using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The red arc of a hit taken, on the side of the enemy that fired it (<see cref="MissionEvents.PlayerStruck"/>
/// names it), fading over <see cref="Seconds"/>. Up to three shooters show at once.
/// </summary>
public sealed class DamageArcCue : CanvasCue
{
    /// <summary>Seconds the arc of a hit taken stays, fading.</summary>
    public const float Seconds = 1.1f;

    private readonly List<Image> _arcs = new();
    private readonly float[] _left = new float[3];
    private readonly Transform?[] _shooters = new Transform?[3];
    private readonly Transform?[] _pending = new Transform?[3];
    private int _pendingCount;

    /// <summary>The side (degrees clockwise from ahead) of the latest hit taken, or NaN.</summary>
    public float LastSide { get; private set; } = float.NaN;

    protected override void Start()
    {
        if (canvas == null) return;
        canvas.Collect("Arcs", _arcs);
        var hot = CanvasCues.WarningColour(canvas.colourBlind);
        for (int i = 0; i < _arcs.Count; i++)
        {
            _arcs[i].Color = hot;
            _arcs[i].GameObject.SetActive(false);
        }
    }

    internal void OnPlayerStruck(PlayerStruck e)
    {
        var shooter = e.Enemy.Transform;
        for (int i = 0; i < _pendingCount; i++) if (_pending[i] == shooter) return;
        if (_pendingCount < _pending.Length) _pending[_pendingCount++] = shooter;
    }

    protected override void LateUpdate()
    {
        if (canvas == null) return;
        float dt = Time.UnscaledDeltaTime;
        var cam = Engine.Rendering.MainCamera;
        int slots = Math.Min(_arcs.Count, _left.Length);
        for (int p = 0; p < _pendingCount; p++)
        {
            var shooter = _pending[p]!;
            _pending[p] = null;
            if (cam == null || slots == 0) continue;
            // The shooter's own arc if it shows already, else the one closest to its end.
            int slot = 0;
            for (int i = 0; i < slots; i++)
            {
                if (_shooters[i] == shooter) { slot = i; break; }
                if (_left[i] < _left[slot]) slot = i;
            }
            _shooters[slot] = shooter;
            _left[slot] = Seconds;
            var view = cam.Transform;
            LastSide = CueRules.SideOfShot(view.Forward, shooter.Position - view.Position);
        }
        _pendingCount = 0;

        float w = Input.ScreenWidth, h = Input.ScreenHeight;
        for (int i = 0; i < slots; i++)
        {
            if (_left[i] > 0) _left[i] -= dt;
            var arc = _arcs[i];
            bool on = _left[i] > 0 && _shooters[i] != null;
            if (arc.GameObject.ActiveSelf != on) arc.GameObject.SetActive(on);
            if (!on) { _shooters[i] = null; continue; }
            // The arc follows its shooter while it fades, as the view turns.
            var shooter = _shooters[i]!;
            float side = cam != null && !shooter.IsDestroyed ? CueRules.SideOfShot(cam.Transform.Forward, shooter.Position - cam.Transform.Position) : 0f;
            Place(arc, side, w, h, canvas.ToCanvas);
            arc.Color = arc.Color.WithAlpha(Math.Clamp(_left[i] / Seconds * 1.5f, 0f, 1f));
        }
    }

    private static void Place(Image arc, float side, float w, float h, float toCanvas)
    {
        float r = MathF.Min(w, h) * 0.36f;
        float a = side * MathUtil.Deg2Rad;
        var at = new Vector2(w * 0.5f + MathF.Sin(a) * r, h * 0.5f + MathF.Cos(a) * r);
        float size = MathF.Min(w, h) * 0.42f;
        arc.RectTransform.SizeDelta = new Vector2(size, size * 96f / 256f) * toCanvas;
        CanvasCues.Place(arc, at * toCanvas, -side);
    }
}
