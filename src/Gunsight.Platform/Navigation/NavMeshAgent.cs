using System.Numerics;

namespace Gunsight.Platform.Navigation;

/// <summary>
/// Moves its object towards a destination along a planned path, on the ground: it turns towards
/// the next corner at <see cref="AngularSpeed"/>, drives forward within <see cref="Speed"/> and
/// <see cref="Acceleration"/>, slows down to stop at the destination, and keeps its height on the
/// terrain plus <see cref="BaseOffset"/>. It moves after the behaviours' updates with the frame's
/// scaled time, so it stands still at time scale 0. Disabled, it stops where it is; enabled
/// again, it plans afresh towards the same destination.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>A destination closer than this to the planned one does not replan.</summary>
    public const float ReplanDistance = 0.01f;

    private const float ArriveDistance = 0.05f;
    private const float CornerReach = 0.3f;

    private Vector3[] _corners = new Vector3[8];
    private float[] _cornerTail = new float[8];
    private int _cornerCount;
    private int _cornerIndex;
    private bool _hasDestination;
    private Vector3 _plannedDestination;
    private float _speed;
    internal bool NeedsReplan;
    internal int PlanCount;

    /// <summary>Top speed in units per second; zero or less stands still.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second squared; zero or less reaches any speed at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second; zero or less turns at once.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far (along its path) from the destination.</summary>
    public float StoppingDistance { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination { get; internal set; }

    /// <summary>Whether a path towards the destination is planned; it stays after arrival, until <see cref="ResetPath"/>.</summary>
    public bool HasPath { get; internal set; }

    /// <summary>World velocity in units per second during the last move.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Distance left along the path (0 without a path, or once arrived).</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>The corners of the planned path, destination last.</summary>
    public int CornerCount => _cornerCount;

    /// <summary>
    /// Sets where to go. The path is planned at once when the destination moved by more than
    /// <see cref="ReplanDistance"/> from the planned one; the same destination again does not
    /// replan. A non-finite destination is refused (false). While disabled, the destination is
    /// kept and planned when the agent is enabled.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Collider.Finite(target)) return false;
        Destination = target;
        bool moved = !_hasDestination || Vector3.DistanceSquared(target, _plannedDestination) > ReplanDistance * ReplanDistance;
        _hasDestination = true;
        if (!moved && !NeedsReplan) return HasPath;
        if (IsActiveAndEnabled) Plan();
        else NeedsReplan = true;
        return HasPath || !IsActiveAndEnabled;
    }

    /// <summary>Forgets the destination and the path; the agent stops.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        HasPath = false;
        _cornerCount = _cornerIndex = 0;
        RemainingDistance = 0;
        Velocity = Vector3.Zero;
        _speed = 0;
        NeedsReplan = false;
    }

    private void Plan()
    {
        Engine.Navigation.EnsureBaked(); // a bake asks every agent to replan; this plan is on the new grid
        NeedsReplan = false;
        PlanCount++;
        _plannedDestination = Destination;
        _cornerIndex = 0;
        var from = Transform.Position;
        _cornerCount = Engine.Navigation.CalculatePath(from, Destination, ref _corners);
        HasPath = _cornerCount > 0;
        if (_cornerTail.Length < _corners.Length) _cornerTail = new float[_corners.Length];
        // Path length from each corner to the end, for the remaining distance and the arrival.
        float tail = 0;
        for (int i = _cornerCount - 1; i >= 0; i--)
        {
            _cornerTail[i] = tail;
            if (i > 0) tail += FlatDistance(_corners[i - 1], _corners[i]);
        }
        RemainingDistance = HasPath ? FlatDistance(from, _corners[0]) + _cornerTail[0] : 0;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>One move, after the updates of a frame with positive scaled time.</summary>
    internal void Step(float dt)
    {
        if (NeedsReplan && _hasDestination) Plan();
        if (!HasPath || _cornerIndex >= _cornerCount)
        {
            Velocity = Vector3.Zero;
            _speed = 0;
            return;
        }

        var t = Transform;
        var pos = t.Position;
        if (!Collider.Finite(pos)) { Velocity = Vector3.Zero; return; }
        bool last;
        Vector3 corner;
        float dist;
        while (true)
        {
            corner = _corners[_cornerIndex];
            dist = FlatDistance(pos, corner);
            last = _cornerIndex == _cornerCount - 1;
            if (last || dist > CornerReach) break;
            _cornerIndex++;
        }
        float remaining = dist + _cornerTail[_cornerIndex];
        float stopAt = MathF.Max(float.IsFinite(StoppingDistance) ? StoppingDistance : 0f, ArriveDistance);
        if (remaining <= stopAt)
        {
            Arrive(pos, corner, last && StoppingDistance <= ArriveDistance);
            return;
        }

        // Turn towards the corner.
        float yaw = FlatYaw(t.Forward);
        float wanted = MathF.Atan2(corner.X - pos.X, corner.Z - pos.Z) * MathUtil.Rad2Deg;
        float error = DeltaAngle(yaw, wanted);
        float maxTurn = AngularSpeed > 0 && float.IsFinite(AngularSpeed) ? AngularSpeed * dt : float.PositiveInfinity;
        float turn = Math.Clamp(error, -maxTurn, maxTurn);
        yaw += turn;
        error -= turn;

        // Speed: top speed, slowed to stop at the end, and to a turning circle that still meets the corner.
        float top = float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f;
        bool accelerates = Acceleration > 0 && float.IsFinite(Acceleration);
        if (accelerates) top = MathF.Min(top, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - stopAt)));
        float absError = MathF.Abs(error) * MathUtil.Deg2Rad;
        if (absError > MathF.PI / 2) top = 0;
        else if (absError > 1e-3f && float.IsFinite(maxTurn))
            top = MathF.Min(top, AngularSpeed * MathUtil.Deg2Rad * dist / (2f * MathF.Sin(absError)));
        _speed = accelerates ? MathUtil.MoveTowards(_speed, top, Acceleration * dt) : top;

        float step = _speed * dt;
        var forward = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0, MathF.Cos(yaw * MathUtil.Deg2Rad));
        Vector3 next;
        if (step >= dist && MathF.Abs(error) < 1f) next = new Vector3(corner.X, pos.Y, corner.Z);
        else next = pos + forward * MathF.Min(step, dist);
        next.Y = GroundY(next, pos.Y);

        t.Position = next;
        t.Rotation = MathUtil.FromEuler(0, yaw, 0);
        Velocity = (next - pos) / dt;
        RemainingDistance = FlatDistance(next, corner) + _cornerTail[_cornerIndex];
    }

    private void Arrive(Vector3 pos, Vector3 corner, bool snap)
    {
        if (snap)
        {
            var p = new Vector3(corner.X, pos.Y, corner.Z);
            p.Y = GroundY(p, pos.Y);
            Transform.Position = p;
        }
        _cornerIndex = _cornerCount;
        _speed = 0;
        Velocity = Vector3.Zero;
        RemainingDistance = 0;
    }

    private float GroundY(Vector3 p, float fallback) =>
        Engine.Navigation.TryGetGroundHeight(p.X, p.Z, out float h) ? h + (float.IsFinite(BaseOffset) ? BaseOffset : 0f) : fallback;

    private static float FlatYaw(Vector3 forward) =>
        forward.X * forward.X + forward.Z * forward.Z < 1e-12f ? 0f : MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    internal override void OnLiveChanged(bool live)
    {
        Engine.Navigation.SetLive(this, live);
        _speed = 0;
        Velocity = Vector3.Zero;
        if (live && _hasDestination) NeedsReplan = true;
    }

    protected internal override void OnCloned(Component original)
    {
        _corners = new Vector3[8];
        _cornerTail = new float[8];
        _cornerCount = _cornerIndex = 0;
        _hasDestination = false;
        HasPath = false;
        NeedsReplan = false;
        PlanCount = 0;
        _speed = 0;
        Velocity = Vector3.Zero;
        RemainingDistance = 0;
    }
}
