using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The automatic gunner: it plays through the same input a player has. Before each frame it
/// looks at the battlefield the way a player would (where the view points, where the enemies
/// stand and whether they can be seen), drags the view towards the nearest visible enemy,
/// rests the crosshair on it and presses Space to fire while the crosshair meets an enemy.
/// It never reads or writes the game's rules or state.
/// </summary>
public sealed class AutoGunner : IGunner
{
    private readonly Engine _engine;
    private readonly List<GameObject> _enemies = new();

    // The current drag: where the finger went down and the view's turn and tilt at that moment.
    private bool _dragging;
    private Vector2 _pressPoint;
    private Vector2 _fingerOffset;
    private float _yawAtPress;
    private float _pitchAtPress;
    private int _dragFrames;
    private int _jiggle;

    private double _nextShotAt;
    private bool _spaceDown;
    private GameObject? _target;
    private int _framesOnTarget;

    public AutoGunner(Engine engine) => _engine = engine;

    /// <summary>
    /// Real seconds between two shots, so the gunner sees what its last shell did. Counted in
    /// real time, not frames, so a slow window does not slow the gunner's fire.
    /// </summary>
    public float SecondsBetweenShots { get; set; } = 0.65f;

    /// <summary>Shots fired so far (presses of the fire key).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Writes this frame's input. Call before <see cref="Engine.Frame"/>.</summary>
    public void BeforeFrame()
    {
        var input = _engine.Input;
        if (_spaceDown) { input.SetKey(Key.Space, false); _spaceDown = false; }

        if (_pressingPanelButton) { ReleasePanelButton(); return; }
        if (_engine.Scenes.ActiveSceneName != GameScenes.GamePlay || _engine.Time.TimeScale == 0)
        {
            // A finger lifted this frame needs a frame up before the next press can begin.
            bool wasDragging = _dragging;
            LiftFinger();
            // Let go of the old battlefield's enemy, so a finished scene is not kept alive.
            _target = null;
            if (PlaysOn && !wasDragging) PressNextMission();
            return;
        }
        var cam = _engine.Rendering.MainCamera;
        if (cam == null) { LiftFinger(); return; }

        var camPos = cam.Transform.Position;
        _target = PickTarget(camPos, _target);
        if (_target == null) { LiftFinger(); return; }

        // Where to look: the middle of the target's body.
        var aimPoint = GunnerAim.AimPoint(_target);
        var dir = aimPoint - camPos;
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        float wantYaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        float wantPitch = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        var euler = cam.Transform.EulerAngles;
        float yaw = euler.Y;
        float pitch = euler.X > 180 ? euler.X - 360 : euler.X;

        // Fire when the crosshair ray meets an enemy body.
        var centre = new Vector2(input.ScreenWidth / 2, input.ScreenHeight / 2);
        var ray = cam.ScreenPointToRay(centre);
        bool onEnemy = _engine.Physics.Raycast(ray, out var hit) && hit.GameObject.Tag == Tags.EnemyBody;
        _framesOnTarget = onEnemy ? _framesOnTarget + 1 : 0;
        double now = _engine.Time.UnscaledTime;
        if (onEnemy && now >= _nextShotAt && _framesOnTarget > 2)
        {
            input.SetKey(Key.Space, true);
            _spaceDown = true;
            _nextShotAt = now + SecondsBetweenShots;
            ShotsFired++;
        }

        Steer(input, yaw, pitch, wantYaw, Math.Clamp(wantPitch, -25f, 19f));
    }

    private void Steer(InputState input, float yaw, float pitch, float wantYaw, float wantPitch)
    {
        float w = input.ScreenWidth, h = input.ScreenHeight;
        float yawError = GunnerAim.WrapDelta(wantYaw - yaw);
        float pitchError = wantPitch - pitch;
        bool settled = MathF.Abs(yawError) < 0.25f && MathF.Abs(pitchError) < 0.25f;

        if (!_dragging)
        {
            if (settled) return;
            // Go down right of centre and above the middle, away from the controls in the lower left.
            _pressPoint = new Vector2(w * 0.75f, h * 0.65f);
            _fingerOffset = Vector2.Zero;
            _yawAtPress = yaw;
            _pitchAtPress = pitch;
            _dragging = true;
            _dragFrames = 0;
            input.SetPointer(0, true, _pressPoint);
            input.SetMouse(_pressPoint, true, false, false);
            return;
        }

        _dragFrames++;
        // A drag across the whole width turns the view 180 degrees; up the whole height tilts it 90 up.
        float wantDx = GunnerAim.WrapDelta(wantYaw - _yawAtPress) * w / 180f;
        float wantDy = (wantPitch - _pitchAtPress) * h / -90f;
        var want = new Vector2(wantDx, wantDy);
        // Keep the finger on the screen and out of the lower-left quarter.
        var p = _pressPoint + want;
        p.X = Math.Clamp(p.X, w * 0.52f, w - 2);
        p.Y = Math.Clamp(p.Y, h * 0.52f, h - 2);
        // The view only follows in frames where the finger moves: jiggle by a pixel.
        _jiggle ^= 1;
        p.X += _jiggle == 0 ? 0.5f : -0.5f;
        input.SetPointer(0, true, p);
        input.SetMouse(p, true, false, false);

        // Once the view has caught up with this drag (or the drag ran out of screen), start a fresh one.
        bool clampedOut = MathF.Abs(p.X - (_pressPoint.X + want.X)) > 2 || MathF.Abs(p.Y - (_pressPoint.Y + want.Y)) > 2;
        if (settled || _dragFrames > 90 || (clampedOut && _dragFrames > 45)) LiftFinger();
    }

    /// <summary>
    /// When set (attract mode in a window), the gunner goes on after a mission: it presses the
    /// result panel's next-level button, or replay, once the panel has frozen the game.
    /// </summary>
    public bool PlaysOn { get; set; }

    private bool _pressingPanelButton;
    private Vector2 _panelButtonAt;
    private static readonly string[] PanelButtons = ["btnnextLevel", "btnreplay"];

    private void PressNextMission()
    {
        var canvas = _engine.Find("CanvasGameOver");
        if (canvas == null || canvas.Transform.ChildCount == 0) return;
        var panel = canvas.Transform.GetChild(0);
        if (!panel.GameObject.ActiveInHierarchy) return;
        foreach (var name in PanelButtons)
        {
            var button = panel.Find(name);
            if (button == null || !button.GameObject.ActiveInHierarchy) continue;
            var rect = button.GameObject.GetComponent<RectTransform>();
            if (rect == null) continue;
            var at = rect.WorldRect.Center;
            _panelButtonAt = at;
            _engine.Input.SetPointer(0, true, at);
            _engine.Input.SetMouse(at, true, false, false);
            _pressingPanelButton = true;
            return;
        }
    }

    private void ReleasePanelButton()
    {
        _pressingPanelButton = false;
        // Lift where the press went down: a click is press and release on the same button, and in
        // a window the real mouse may stand anywhere.
        var input = _engine.Input;
        input.SetPointer(0, false, _panelButtonAt);
        input.SetMouse(_panelButtonAt, false, false, false);
    }

    /// <summary>Lets go of the pointer and the fire key, so other input starts from nothing held.</summary>
    public void LetGo()
    {
        LiftFinger();
        if (_pressingPanelButton) ReleasePanelButton();
        if (_spaceDown) { _engine.Input.SetKey(Key.Space, false); _spaceDown = false; }
        _target = null;
    }

    private void LiftFinger()
    {
        if (!_dragging) return;
        _dragging = false;
        var input = _engine.Input;
        input.SetPointer(0, false, input.MousePosition);
        input.SetMouse(input.MousePosition, false, false, false);
    }

    /// <summary>The nearest enemy body that can be seen from the view; keeps the current one while it can.</summary>
    private GameObject? PickTarget(Vector3 from, GameObject? current)
    {
        if (current != null && !current.IsDestroyed && current.ActiveInHierarchy && current.Tag == Tags.EnemyBody && GunnerAim.Visible(_engine, from, current))
            return current;
        _enemies.Clear();
        foreach (var go in _engine.FindGameObjectsWithTag(Tags.EnemyBody)) _enemies.Add(go);
        GameObject? best = null, fallback = null;
        float bestD = float.MaxValue, fallbackD = float.MaxValue;
        foreach (var e in _enemies)
        {
            float d = Vector3.Distance(from, e.Transform.Position);
            if (d < fallbackD) { fallbackD = d; fallback = e; }
            if (d < bestD && GunnerAim.Visible(_engine, from, e)) { bestD = d; best = e; }
        }
        // The list is only scratch space: it must not keep this scene's enemies once the scene is gone.
        _enemies.Clear();
        return best ?? fallback;
    }
}
