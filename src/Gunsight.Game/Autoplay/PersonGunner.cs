using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A gunner that plays as a person does, to measure how hard a level is. It knows only what a
/// player can see: an enemy on the screen, not hidden by the ground or anything else, within the
/// fog's reach and at least <see cref="MinWidthPixels"/> wide; every other enemy only as a blip on
/// the radar (which shows its blips two seconds into a mission), read with the profile's bearing
/// error; the "SPOTTED" warning and the edge arrows to engaged enemies off the screen. It reacts
/// after the profile's reaction time, turns towards blips and arrows to search, zooms in when its
/// target is small and out to search, aims only by mouse-look, judges a target's motion from what
/// it saw of it over the last <see cref="MotionWindowSeconds"/>, rests on its aim before it fires,
/// and its key presses land a little after it decides. Its randomness comes from its own seed.
/// It never reads the game's rules or state.
/// </summary>
public sealed class PersonGunner : IGunner
{
    /// <summary>An enemy narrower than this on the screen is not made out.</summary>
    public const float MinWidthPixels = 4f;
    /// <summary>The gunner zooms in until its target is about this wide on the screen.</summary>
    public const float WantWidthPixels = 16f;
    /// <summary>Seconds of sightings the gunner judges a target's motion from.</summary>
    public const float MotionWindowSeconds = 0.3f;
    /// <summary>Least and most seconds from a decision to its key press.</summary>
    public const float PressDelayMin = 0.04f, PressDelayMax = 0.1f;
    /// <summary>How quickly the hand follows the eye: the share of the remaining turn made per second, before the speed limit.</summary>
    public const float FollowPerSecond = 9f;
    /// <summary>Degrees from its aim within which the gunner counts itself on it.</summary>
    public const float SettledDegrees = 0.2f;
    /// <summary>Seconds in which the gunner corrects its aim error to about a third, as it sees the crosshair against the target.</summary>
    public const float CorrectionSeconds = 0.5f;
    /// <summary>Seconds the gunner looks along a blip's bearing before it gives that blip up for a while.</summary>
    public const float LookSeconds = 0.8f;
    /// <summary>Seconds a blip that showed nothing is left alone.</summary>
    public const float GiveUpSeconds = 5f;

    private const float ZoomNotchDegrees = 5f, WidestFieldOfView = 60f, NarrowestFieldOfView = 15f;

    private readonly Engine _engine;
    private readonly PersonProfile _profile;
    private readonly Random _random;

    private sealed class Sighting
    {
        public double FirstSeen;
        public float ReactAfter;
        public readonly Queue<(double Time, Vector3 Position)> Seen = new();
    }

    private readonly Dictionary<GameObject, Sighting> _sightings = new();
    private readonly List<GameObject> _gone = new();
    private readonly Dictionary<GameObject, double> _givenUp = new();
    private GameObject[] _bodies = [];

    private GameObject? _target;
    private Vector2 _aimError;      // degrees at the widest zoom, on each axis, of the current aim
    private double _settledSince = double.NaN;
    private double _busyUntil;

    // Searching: the blip the gunner turns to, where it read it, and since when it looks along it.
    private GameObject? _searchBlipOf;
    private float _searchBearing;
    private double _lookingSince = double.NaN;

    // A decided press still on its way to the key.
    private double _pressAt = double.NaN;
    private bool _pressFire;
    private float _pressScroll;
    private bool _spaceDown;
    private bool _looking;
    private double _nextZoomAt;
    private Vector2 _pixelRemainder;

    public PersonGunner(Engine engine, PersonProfile profile, int seed)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _profile = profile ?? throw new ArgumentNullException(nameof(profile));
        _random = new Random(seed);
    }

    public PersonProfile Profile => _profile;

    /// <summary>Shots fired so far (presses of the fire key).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Whether the gunner has <paramref name="enemy"/> in sight now (on the screen, unhidden, within the fog, wide enough).</summary>
    public bool Sees(GameObject enemy) => _sightings.ContainsKey(enemy);

    /// <summary>The enemy the gunner aims at now, once it has reacted to it; null while it searches.</summary>
    public GameObject? Target => _target;

    /// <summary>The enemy whose radar blip the gunner turns towards, or null.</summary>
    public GameObject? SearchingFor => _searchBlipOf;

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

        LandPress(input, now);
        Look(cam, eye, now);

        var euler = cam.Transform.EulerAngles;
        float yaw = euler.Y, pitch = euler.X > 180 ? euler.X - 360 : euler.X;
        if (now < _busyUntil) { Turn(input, cam, Vector2.Zero); return; }

        var target = PickTarget(cam, eye, now);
        if (target != _target)
        {
            _target = target;
            _settledSince = double.NaN;
            if (target != null) NewAim(cam, eye, target);
        }

        if (target != null)
        {
            _searchBlipOf = null;
            _lookingSince = double.NaN;
            AimAt(input, cam, eye, target, yaw, pitch, dt, now);
            return;
        }
        _settledSince = double.NaN;
        if (!_pressFire && double.IsNaN(_pressAt) && cam.FieldOfView < WidestFieldOfView - 1f) DecideZoom(now, WidestFieldOfView, cam.FieldOfView);
        Search(input, cam, eye, yaw, pitch, dt, now);
    }

    // ---------- what the gunner sees ----------

    private void Look(Camera cam, Vector3 eye, double now)
    {
        _bodies = _engine.FindGameObjectsWithTag(Tags.EnemyBody);
        _gone.Clear();
        foreach (var known in _sightings.Keys)
            if (known.IsDestroyed || !known.ActiveInHierarchy || known.Tag != Tags.EnemyBody || !InSight(cam, eye, known)) _gone.Add(known);
        foreach (var g in _gone) _sightings.Remove(g);
        foreach (var e in _bodies)
        {
            if (!_sightings.TryGetValue(e, out var s))
            {
                if (!InSight(cam, eye, e)) continue;
                s = new Sighting { FirstSeen = now, ReactAfter = Between(_profile.ReactionMin, _profile.ReactionMax) };
                _sightings[e] = s;
            }
            s.Seen.Enqueue((now, GunnerAim.AimPoint(e)));
            while (s.Seen.Count > 1 && now - s.Seen.Peek().Time > MotionWindowSeconds) s.Seen.Dequeue();
        }
    }

    /// <summary>On the screen, within the fog, wide enough and not hidden: what a player can make out.</summary>
    private bool InSight(Camera cam, Vector3 eye, GameObject enemy)
    {
        var aim = GunnerAim.AimPoint(enemy);
        float d = Vector3.Distance(eye, aim);
        if (d > Skies.FogReach) return false;
        var p = cam.WorldToScreenPoint(aim);
        var input = _engine.Input;
        if (!(p.Z > 0) || p.X < 0 || p.Y < 0 || p.X > input.ScreenWidth || p.Y > input.ScreenHeight) return false;
        if (WidthPixels(cam, enemy, d) < MinWidthPixels) return false;
        return GunnerAim.Visible(_engine, eye, enemy);
    }

    private float WidthPixels(Camera cam, GameObject enemy, float distance)
    {
        float world = GunnerAim.Width(enemy);
        float halfFov = Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
        return world / (MathF.Max(distance, 0.1f) * 2f * MathF.Tan(halfFov)) * _engine.Input.ScreenHeight;
    }

    /// <summary>The enemy it aims at: one it has reacted to, the current one while it can, else the nearest to the crosshair.</summary>
    private GameObject? PickTarget(Camera cam, Vector3 eye, double now)
    {
        if (_target != null && _sightings.TryGetValue(_target, out var held) && now - held.FirstSeen >= held.ReactAfter) return _target;
        GameObject? best = null;
        float bestAngle = float.MaxValue;
        var forward = cam.Transform.Forward;
        foreach (var (enemy, s) in _sightings)
        {
            if (now - s.FirstSeen < s.ReactAfter) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.Normalize(GunnerAim.AimPoint(enemy) - eye)), -1f, 1f));
            if (angle < bestAngle) { bestAngle = angle; best = enemy; }
        }
        return best;
    }

    /// <summary>Where the target was last seen and how fast it moved over the last 0.3 s.</summary>
    private (Vector3 At, Vector3 Velocity) Judge(GameObject target)
    {
        var s = _sightings[target];
        (double t0, Vector3 p0) = s.Seen.Peek();
        (double t1, Vector3 p1) = (t0, p0);
        foreach (var e in s.Seen) (t1, p1) = e;
        var v = t1 - t0 > 0.05 ? (p1 - p0) / (float)(t1 - t0) : Vector3.Zero;
        return (p1, v);
    }

    // ---------- aiming and firing ----------

    /// <summary>A fresh aim at the target: an error drawn from the profile, larger for a target that moves across the view.</summary>
    private void NewAim(Camera cam, Vector3 eye, GameObject target)
    {
        var (at, v) = Judge(target);
        var to = at - eye;
        float d = MathF.Max(to.Length(), 1f);
        var across = v - Vector3.Dot(v, to / d) * (to / d);
        float degreesPerSecond = across.Length() / d * MathUtil.Rad2Deg;
        float spread = _profile.AimErrorDegrees * (1f + degreesPerSecond / 2f);
        _aimError = new Vector2(Gaussian() * spread, Gaussian() * spread);
    }

    private void AimAt(InputState input, Camera cam, Vector3 eye, GameObject target, float yaw, float pitch, float dt, double now)
    {
        var (at, v) = Judge(target);
        // Where it will be when the press lands.
        var aimPoint = at + v * ((PressDelayMin + PressDelayMax) * 0.5f);
        var dir = Vector3.Normalize(aimPoint - eye);
        // The error is the hand's, in screen terms: zoomed in, the same slip is a smaller angle.
        var error = _aimError * (cam.FieldOfView / WidestFieldOfView);
        float wantYaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg + error.X;
        float wantPitch = Math.Clamp(MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * MathUtil.Rad2Deg + error.Y, Touch_ScreenMove.MinTilt, Touch_ScreenMove.MaxTilt);
        var off = new Vector2(GunnerAim.WrapDelta(wantYaw - yaw), wantPitch - pitch);
        Turn(input, cam, Follow(off, dt));
        _aimError *= MathF.Exp(-dt * 1.1f / CorrectionSeconds);

        // Zoom in on a small target, before the shot.
        float d = Vector3.Distance(eye, at);
        float width = WidthPixels(cam, target, d);
        if (double.IsNaN(_pressAt) && width < WantWidthPixels && cam.FieldOfView > NarrowestFieldOfView + 1f)
        {
            float wantFov = Math.Clamp(cam.FieldOfView * width / WantWidthPixels, NarrowestFieldOfView, WidestFieldOfView);
            DecideZoom(now, wantFov, cam.FieldOfView);
        }

        bool settled = off.Length() < SettledDegrees;
        if (!settled) { _settledSince = double.NaN; return; }
        if (double.IsNaN(_settledSince)) _settledSince = now;
        if (now - _settledSince >= _profile.RestSeconds && double.IsNaN(_pressAt))
        {
            _pressAt = now + Between(PressDelayMin, PressDelayMax);
            _pressFire = true;
        }
    }

    private void DecideZoom(double now, float wantFov, float fov)
    {
        if (now < _nextZoomAt || !double.IsNaN(_pressAt)) return;
        float notches = MathF.Round((fov - wantFov) / ZoomNotchDegrees);
        if (notches == 0) return;
        _pressAt = now + Between(PressDelayMin, PressDelayMax);
        _pressFire = false;
        _pressScroll = notches;
        _nextZoomAt = now + 0.5;
    }

    private void LandPress(InputState input, double now)
    {
        if (double.IsNaN(_pressAt) || now < _pressAt) return;
        _pressAt = double.NaN;
        if (_pressFire)
        {
            _pressFire = false;
            input.SetKey(Key.Space, true);
            _spaceDown = true;
            ShotsFired++;
            // It watches what the shell did, then aims afresh.
            _busyUntil = now + Between(_profile.ReacquireMin, _profile.ReacquireMax);
            _settledSince = double.NaN;
            if (_target != null && !_target.IsDestroyed && _sightings.ContainsKey(_target))
            {
                var cam = _engine.Rendering.MainCamera;
                if (cam != null) NewAim(cam, cam.Transform.Position, _target);
            }
            return;
        }
        if (_pressScroll != 0) input.AddScroll(_pressScroll);
        _pressScroll = 0;
    }

    // ---------- searching ----------

    private void Search(InputState input, Camera cam, Vector3 eye, float yaw, float pitch, float dt, double now)
    {
        // An engaged enemy off the screen: turn the way its arrow points.
        if (ArrowSide(input) is float side)
        {
            _searchBlipOf = null;
            Turn(input, cam, Follow(new Vector2(side * 90f, 2f - pitch), dt));
            return;
        }

        // "SPOTTED" with no arrow: the enemy that noticed it is on the screen; look for it there, not on the radar.
        if (SpottedShown())
        {
            Turn(input, cam, Vector2.Zero);
            return;
        }

        // Otherwise the radar: the blip nearest to where the view points, that has not shown nothing lately.
        if (_searchBlipOf != null && (_searchBlipOf.IsDestroyed || !_searchBlipOf.ActiveInHierarchy || _searchBlipOf.Tag != Tags.EnemyBody || BlipBearing(_searchBlipOf, eye) == null))
            _searchBlipOf = null;
        if (_searchBlipOf == null)
        {
            float bestDelta = float.MaxValue;
            foreach (var e in _bodies)
            {
                if (_givenUp.TryGetValue(e, out var until) && now < until) continue;
                if (BlipBearing(e, eye) is not float b) continue;
                float delta = MathF.Abs(GunnerAim.WrapDelta(b - yaw));
                if (delta < bestDelta) { bestDelta = delta; _searchBlipOf = e; _searchBearing = b + Gaussian() * _profile.RadarBearingErrorDegrees; }
            }
            _lookingSince = double.NaN;
            if (_searchBlipOf == null)
            {
                // Every blip looked at: look at them all again.
                if (_givenUp.Count > 0) _givenUp.Clear();
                Turn(input, cam, Vector2.Zero);
                return;
            }
        }

        var off = new Vector2(GunnerAim.WrapDelta(_searchBearing - yaw), 2f - pitch);
        Turn(input, cam, Follow(off, dt));
        if (MathF.Abs(off.X) < cam.FieldOfView * 0.25f)
        {
            if (double.IsNaN(_lookingSince)) _lookingSince = now;
            if (now - _lookingSince > LookSeconds)
            {
                _givenUp[_searchBlipOf] = now + GiveUpSeconds;
                _searchBlipOf = null;
            }
        }
    }

    /// <summary>The bearing (degrees, as the view's turn) of the enemy's blip on the radar; null while it has none shown.</summary>
    private static float? BlipBearing(GameObject enemy, Vector3 eye)
    {
        var t = enemy.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.Layer != Layers.Radar || !child.ActiveInHierarchy) continue;
            var to = child.Transform.Position - eye;
            if (to.X * to.X + to.Z * to.Z < 1e-4f) continue;
            return MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        }
        return null;
    }

    private bool SpottedShown() => _engine.Find("CanvasCues")?.Transform.Find("txtSpotted")?.GameObject.ActiveInHierarchy == true;

    /// <summary>−1 or 1: the side of the screen the first edge arrow stands on; null with none shown.</summary>
    private float? ArrowSide(InputState input)
    {
        var arrows = _engine.Find("CanvasCues")?.Transform.Find("Arrows");
        if (arrows == null) return null;
        for (int i = 0; i < arrows.ChildCount; i++)
        {
            var a = arrows.GetChild(i).GameObject;
            if (!a.ActiveInHierarchy) continue;
            var rect = a.GetComponent<RectTransform>();
            if (rect == null) continue;
            return rect.WorldRect.Center.X < input.ScreenWidth * 0.5f ? -1f : 1f;
        }
        return null;
    }

    // ---------- the hand ----------

    private Vector2 Follow(Vector2 off, float dt)
    {
        var turn = off * MathF.Min(1f, FollowPerSecond * dt);
        float most = _profile.TurnDegreesPerSecond * dt;
        if (turn.Length() > most) turn *= most / turn.Length();
        return turn;
    }

    /// <summary>Turns the view by mouse-look: whole pixels of motion with the right button held.</summary>
    private void Turn(InputState input, Camera cam, Vector2 turnDegrees)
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

    private float Between(float least, float most) => least + (float)_random.NextDouble() * (most - least);

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    /// <summary>Lets go of the right button and the fire key, and forgets the battlefield, so other input starts from nothing held.</summary>
    public void LetGo()
    {
        if (_looking)
        {
            _looking = false;
            var input = _engine.Input;
            input.SetMouse(input.MousePosition, false, false, false);
        }
        if (_spaceDown) { _engine.Input.SetKey(Key.Space, false); _spaceDown = false; }
        _target = null;
        _searchBlipOf = null;
        _sightings.Clear();
        _givenUp.Clear();
        _bodies = [];
        _pressAt = double.NaN;
        _pressFire = false;
        _pressScroll = 0;
    }
}
