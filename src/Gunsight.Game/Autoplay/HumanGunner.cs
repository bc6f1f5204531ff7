using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A gunner with a person's limits, to measure how playable a level is: it aims only by
/// mouse-look (right button held, mouse motion in whole pixels), reacts 0.3 s after an enemy first
/// comes into sight, turns at most 180 degrees per second, aims with an error of about 0.3 degrees
/// that it corrects as it holds on, and presses Space only while its crosshair is on an enemy.
/// Its randomness comes from its own seed. Like the automatic gunner it reads the battlefield as
/// a player sees it and never the game's rules or state.
/// </summary>
public sealed class HumanGunner : IGunner
{
    /// <summary>Seconds from an enemy coming into sight until the gunner reacts to it.</summary>
    public float ReactionSeconds { get; init; } = 0.3f;
    public float MaxTurnDegreesPerSecond { get; init; } = 180f;
    /// <summary>The spread of a fresh aim, degrees, on each axis.</summary>
    public float AimErrorDegrees { get; init; } = 0.3f;
    /// <summary>Seconds in which the aim error shrinks to about a third, as the gunner corrects it.</summary>
    public const float CorrectionSeconds = 0.5f;
    /// <summary>How quickly the hand follows the eye: the share of the remaining turn made per second, before the speed limit.</summary>
    public const float FollowPerSecond = 8f;

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly Dictionary<GameObject, double> _inSightSince = new();
    private readonly List<GameObject> _scratch = new();
    private GameObject? _target;
    private bool _targetSeen;
    private Vector2 _error;
    private Vector2 _pixelRemainder;
    private bool _spaceDown;
    private bool _looking;
    private double _nextShotAt;
    private int _framesOnEnemy;

    public HumanGunner(Engine engine, int seed)
    {
        _engine = engine;
        _random = new Random(seed);
    }

    /// <summary>Real seconds between two presses of the fire key at the least.</summary>
    public float SecondsBetweenShots { get; set; } = 0.5f;

    /// <summary>Shots fired so far (presses of the fire key).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Writes this frame's input. Call before <see cref="Engine.Frame"/>.</summary>
    public void BeforeFrame()
    {
        var input = _engine.Input;
        if (_spaceDown) { input.SetKey(Key.Space, false); _spaceDown = false; }
        var cam = _engine.Rendering.MainCamera;
        if (_engine.Scenes.ActiveSceneName != GameScenes.GamePlay || _engine.Time.TimeScale == 0 || cam == null)
        {
            LetGo();
            return;
        }
        double now = _engine.Time.Time;
        float dt = _engine.Time.FrameCount == 0 ? 1f / 60f : Math.Max(_engine.Time.DeltaTime, 1f / 240f);
        var eye = cam.Transform.Position;
        UpdateSight(eye, now);
        var target = PickTarget(eye, now, out bool seen);
        if (target != _target || seen != _targetSeen)
        {
            _target = target;
            _targetSeen = seen;
            NewAimError();
        }
        if (target == null) { ReleaseRightButton(); return; }

        // Where the view points and where the eye wants it.
        var euler = cam.Transform.EulerAngles;
        float yaw = euler.Y, pitch = euler.X > 180 ? euler.X - 360 : euler.X;
        var dir = Vector3.Normalize(GunnerAim.AimPoint(target) - eye);
        float wantYaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg + (seen ? _error.X : 0);
        float wantPitch = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * MathUtil.Rad2Deg + (seen ? _error.Y : 0);
        wantPitch = Math.Clamp(wantPitch, Touch_ScreenMove.MinTilt, Touch_ScreenMove.MaxTilt);
        var turn = new Vector2(GunnerAim.WrapDelta(wantYaw - yaw), wantPitch - pitch);
        turn *= MathF.Min(1f, FollowPerSecond * dt);
        float most = MaxTurnDegreesPerSecond * dt;
        if (turn.Length() > most) turn *= most / turn.Length();
        _error *= MathF.Exp(-dt / CorrectionSeconds * 1.1f);

        Look(input, cam, turn);

        // Fire only with the crosshair on an enemy, held there a moment, as a person would.
        var centre = new Vector2(input.ScreenWidth / 2, input.ScreenHeight / 2);
        bool onEnemy = _engine.Physics.Raycast(cam.ScreenPointToRay(centre), out var hit) && hit.GameObject.Tag == Tags.EnemyBody;
        _framesOnEnemy = onEnemy ? _framesOnEnemy + 1 : 0;
        double real = _engine.Time.UnscaledTime;
        if (onEnemy && _framesOnEnemy > 2 && real >= _nextShotAt)
        {
            input.SetKey(Key.Space, true);
            _spaceDown = true;
            _nextShotAt = real + SecondsBetweenShots;
            ShotsFired++;
            NewAimError(); // the shot's jolt: aim again
        }
    }

    /// <summary>Turns the view by mouse-look: whole pixels of motion with the right button held.</summary>
    private void Look(InputState input, Camera cam, Vector2 turnDegrees)
    {
        var settings = DesktopSettings.For(_engine);
        float perPixel = DesktopAim.DegreesPerPixel(cam.FieldOfView, input.ScreenHeight) * settings.AimSensitivity;
        float invert = settings.InvertTilt ? -1f : 1f;
        var pixels = new Vector2(turnDegrees.X / perPixel, -turnDegrees.Y / (perPixel * invert)) + _pixelRemainder;
        var whole = new Vector2(MathF.Round(pixels.X), MathF.Round(pixels.Y));
        _pixelRemainder = pixels - whole;
        var at = new Vector2(input.ScreenWidth * 0.75f, input.ScreenHeight * 0.65f);
        input.SetMouse(at, false, true, false);
        _looking = true;
        if (whole != Vector2.Zero) input.AddMouseMotion(whole);
    }

    private void NewAimError() => _error = new Vector2(Gaussian() * AimErrorDegrees, Gaussian() * AimErrorDegrees);

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    /// <summary>
    /// Notes when each enemy came into sight: on the screen and not hidden behind anything. One
    /// that goes out of sight is noticed afresh.
    /// </summary>
    private void UpdateSight(Vector3 eye, double now)
    {
        _scratch.Clear();
        foreach (var go in _engine.FindGameObjectsWithTag(Tags.EnemyBody)) _scratch.Add(go);
        foreach (var known in _inSightSince.Keys.ToList())
            if (known.IsDestroyed || !_scratch.Contains(known) || !InSight(eye, known)) _inSightSince.Remove(known);
        foreach (var e in _scratch)
            if (!_inSightSince.ContainsKey(e) && InSight(eye, e)) _inSightSince[e] = now;
    }

    private bool InSight(Vector3 eye, GameObject enemy)
    {
        var cam = _engine.Rendering.MainCamera!;
        var p = cam.WorldToScreenPoint(GunnerAim.AimPoint(enemy));
        var input = _engine.Input;
        if (!(p.Z > 0) || p.X < 0 || p.Y < 0 || p.X > input.ScreenWidth || p.Y > input.ScreenHeight) return false;
        return GunnerAim.Visible(_engine, eye, enemy);
    }

    /// <summary>
    /// The enemy to aim at: the one it has reacted to that lies closest to where the view points;
    /// with none in sight, the nearest enemy (as the radar shows it), to turn towards until it
    /// comes into sight.
    /// </summary>
    private GameObject? PickTarget(Vector3 eye, double now, out bool seen)
    {
        seen = true;
        var cam = _engine.Rendering.MainCamera!;
        var forward = cam.Transform.Forward;
        if (_target != null && _inSightSince.TryGetValue(_target, out var since) && now - since >= ReactionSeconds) return _target;
        GameObject? best = null;
        float bestAngle = float.MaxValue;
        foreach (var (enemy, from) in _inSightSince)
        {
            if (now - from < ReactionSeconds) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.Normalize(GunnerAim.AimPoint(enemy) - eye)), -1f, 1f));
            if (angle < bestAngle) { bestAngle = angle; best = enemy; }
        }
        if (best != null) return best;
        seen = false;
        if (_inSightSince.Count > 0) return null; // in sight but not reacted to yet: wait
        // Turn towards the nearest enemy the radar shows, one not hidden behind anything first.
        float bestD = float.MaxValue;
        bool bestOpen = false;
        foreach (var e in _scratch)
        {
            float d = Vector3.Distance(eye, e.Transform.Position);
            bool open = GunnerAim.Visible(_engine, eye, e);
            if ((open && !bestOpen) || (open == bestOpen && d < bestD)) { bestD = d; best = e; bestOpen = open; }
        }
        return best;
    }

    /// <summary>Lets go of the right button and the fire key, so other input starts from nothing held.</summary>
    public void LetGo()
    {
        ReleaseRightButton();
        if (_spaceDown) { _engine.Input.SetKey(Key.Space, false); _spaceDown = false; }
        _target = null;
        _inSightSince.Clear();
        _scratch.Clear();
    }

    private void ReleaseRightButton()
    {
        if (!_looking) return;
        _looking = false;
        var input = _engine.Input;
        input.SetMouse(input.MousePosition, false, false, false);
    }
}
