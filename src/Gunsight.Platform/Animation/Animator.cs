using System.Numerics;

namespace Gunsight.Platform.Animation;

/// <summary>
/// An authored animator state: a pose and the condition that selects it. Made with
/// <see cref="Animator.AddState(string, AnimationPose, string, bool, int, Action{Animator})"/>.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationPose pose, int priority, string? parameter, bool parameterValue,
        Func<Animator, bool>? condition, Action<Animator>? onEnter, int order)
    {
        Name = name;
        Pose = pose;
        Priority = priority;
        Parameter = parameter;
        ParameterValue = parameterValue;
        Condition = condition;
        OnEnter = onEnter;
        Order = order;
    }

    public string Name { get; }
    public AnimationPose Pose { get; }

    /// <summary>Among the states whose condition holds, the highest priority wins; ties go to the state added first.</summary>
    public int Priority { get; }

    /// <summary>The boolean parameter that selects this state, or null.</summary>
    public string? Parameter { get; }

    /// <summary>The value <see cref="Parameter"/> must have.</summary>
    public bool ParameterValue { get; }

    /// <summary>A further condition, or null. With neither a parameter nor a condition the state always holds.</summary>
    public Func<Animator, bool>? Condition { get; }

    /// <summary>Called once each time the state is entered (for effects a pose cannot express, such as a tint).</summary>
    public Action<Animator>? OnEnter { get; }

    private float? _blendSeconds;

    /// <summary>Seconds this state takes to blend in, or null for the animator's <see cref="Animator.BlendSeconds"/> (a slow sink, a quick raise).</summary>
    public float? BlendSeconds
    {
        get => _blendSeconds;
        set => _blendSeconds = value is float v ? (float.IsFinite(v) && v > 0 ? v : 0f) : null;
    }

    internal int Order { get; }
}

/// <summary>
/// Boolean parameters driving authored states. Each state is a pose of child transforms and the
/// condition that selects it; each frame, after the behaviours' updates, the highest-priority
/// state whose condition holds is chosen and its pose is blended in over <see cref="BlendSeconds"/>
/// of game time. When no state holds, the children go back to the pose they had when the animator
/// first ran. A disabled animator, or one at time scale 0, holds its pose.
/// </summary>
/// <remarks>
/// The animator writes its children only while it blends towards a new state (and once when it
/// first runs), so scripts may move an animated child between state changes. The rest pose of a
/// child is taken when the animator first runs; the states' poses are read then too (and again
/// after a state is added), so author them before the first frame. A copy keeps the original's
/// rest pose and its own parameter values.
/// </remarks>
public sealed class Animator : Behaviour
{
    private Dictionary<string, bool> _bools = new();
    private List<AnimatorState> _states = new();
    private float _blendSeconds = 0.25f;

    // Compiled tables, built when the animator first runs after its states changed.
    private bool _dirty = true;
    private PoseTarget[] _targets = [];
    private Vector3[] _restPos = [], _restScale = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _fromPos = [], _fromScale = [];
    private Quaternion[] _fromRot = [];
    private Vector3[][] _statePos = [], _stateScale = [];
    private Quaternion[][] _stateRot = [];
    private bool[][] _stateHasPose = [], _stateHasScale = [];
    private int[] _order = []; // state indices by priority, highest first

    private bool _evaluated;
    private int _current = -1;
    private float _elapsed;
    private bool _blending;
    private AnimationSystem? _system;

    /// <summary>Seconds of game time over which a new state's pose is blended in; 0 switches at once.</summary>
    public float BlendSeconds
    {
        get => _blendSeconds;
        set => _blendSeconds = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>The name of the state shown now, or null when no state holds (the children's rest pose).</summary>
    public string? CurrentState => _current >= 0 ? _states[_current].Name : null;

    public bool IsBlending => _blending;

    /// <summary>Declares a boolean parameter (or resets an existing one to <paramref name="initial"/>).</summary>
    public void AddParameter(string name, bool initial = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        _bools[name] = initial;
    }

    public bool HasParameter(string name) => name != null && _bools.ContainsKey(name);

    /// <summary>Sets a boolean parameter; an unknown name is logged as a warning, not thrown.</summary>
    public void SetBool(string name, bool value)
    {
        if (name == null || !_bools.ContainsKey(name)) { WarnUnknown(name); return; }
        _bools[name] = value;
    }

    /// <summary>Reads a boolean parameter; an unknown name is logged as a warning and reads false.</summary>
    public bool GetBool(string name)
    {
        if (name != null && _bools.TryGetValue(name, out var v)) return v;
        WarnUnknown(name);
        return false;
    }

    private void WarnUnknown(string? name) =>
        Engine.Log.Warning($"Animator on \"{GameObject.Name}\" has no parameter \"{name}\".");

    /// <summary>
    /// Adds a state selected while the boolean parameter <paramref name="parameter"/> equals
    /// <paramref name="value"/>. The parameter is declared (false) if it does not exist yet.
    /// </summary>
    public Animator AddState(string name, AnimationPose pose, string parameter, bool value = true, int priority = 0, Action<Animator>? onEnter = null)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (!_bools.ContainsKey(parameter)) _bools[parameter] = false;
        return Add(name, pose, priority, parameter, value, null, onEnter);
    }

    /// <summary>
    /// Adds a state selected while <paramref name="condition"/> returns true; with no condition the
    /// state always holds, which makes a state of the lowest priority the default one.
    /// </summary>
    public Animator AddState(string name, AnimationPose pose, Func<Animator, bool>? condition = null, int priority = 0, Action<Animator>? onEnter = null) =>
        Add(name, pose, priority, null, false, condition, onEnter);

    private Animator Add(string name, AnimationPose pose, int priority, string? parameter, bool value, Func<Animator, bool>? condition, Action<Animator>? onEnter)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pose);
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) throw new ArgumentException($"The animator on \"{GameObject.Name}\" already has a state \"{name}\".", nameof(name));
        _states.Add(new AnimatorState(name, pose, priority, parameter, value, condition, onEnter, _states.Count));
        _dirty = true;
        return this;
    }

    protected internal override void OnCloned(Component original)
    {
        // Tables are this animator's own: the copy gets fresh ones and resolves its own children.
        var src = (Animator)original;
        _bools = new Dictionary<string, bool>(src._bools);
        _states = new List<AnimatorState>(src._states);
        _dirty = true;
        // Same children by path, found again under the copy; the rest pose is the original's.
        var targets = new PoseTarget[src._targets.Length];
        for (int i = 0; i < targets.Length; i++) targets[i] = new PoseTarget(src._targets[i].Path);
        _targets = targets;
        _evaluated = false;
        _current = -1;
        _blending = false;
        _elapsed = 0;
        _system = null;
    }

    internal override void OnLiveChanged(bool live)
    {
        _system ??= AnimationSystem.Of(Engine);
        _system.SetLive(this, live);
    }

    private float BlendFraction()
    {
        float seconds = _current >= 0 && _states[_current].BlendSeconds is float own ? own : _blendSeconds;
        return seconds <= 0 ? 1f : Math.Clamp(_elapsed / seconds, 0f, 1f);
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? GetState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    private bool Holds(AnimatorState s)
    {
        if (s.Parameter != null && (!_bools.TryGetValue(s.Parameter, out var v) || v != s.ParameterValue)) return false;
        if (s.Condition != null)
        {
            try { return s.Condition(this); }
            catch (Exception e) { Engine.Log.Exception(e, $"the condition of animator state \"{s.Name}\" on \"{GameObject.Name}\""); return false; }
        }
        return true;
    }

    /// <summary>Chooses the state for this frame and moves the blend on by <paramref name="deltaTime"/> game seconds.</summary>
    internal void Step(float deltaTime)
    {
        if (_dirty) Compile();

        // PERF: index loop over the priority order; no allocation per frame.
        int chosen = -1;
        for (int k = 0; k < _order.Length; k++)
        {
            if (Holds(_states[_order[k]])) { chosen = _order[k]; break; }
        }

        if (!_evaluated)
        {
            // The first state is shown at once: nothing to blend from.
            _evaluated = true;
            _current = chosen;
            _blending = false;
            Apply(1f, fromCurrent: false);
            Enter(chosen);
            return;
        }

        if (chosen != _current)
        {
            int n = _targets.Length;
            for (int i = 0; i < n; i++)
            {
                var t = _targets[i].Transform;
                if (t == null || t.IsDestroyed) continue;
                _fromPos[i] = t.LocalPosition;
                _fromRot[i] = t.LocalRotation;
                _fromScale[i] = t.LocalScale;
            }
            _current = chosen;
            _elapsed = 0;
            _blending = true;
            Enter(chosen);
        }

        if (_blending)
        {
            _elapsed += float.IsFinite(deltaTime) && deltaTime > 0 ? deltaTime : 0f;
            float w = BlendFraction();
            Apply(w, fromCurrent: true);
            if (w >= 1f) _blending = false;
        }
    }

    private void Enter(int state)
    {
        if (state < 0) return;
        var cb = _states[state].OnEnter;
        if (cb == null) return;
        try { cb(this); }
        catch (Exception e) { Engine.Log.Exception(e, $"entering animator state \"{_states[state].Name}\" on \"{GameObject.Name}\""); }
    }

    private void Apply(float w, bool fromCurrent)
    {
        int n = _targets.Length;
        for (int i = 0; i < n; i++)
        {
            var t = _targets[i].Transform;
            if (t == null || t.IsDestroyed) continue;
            Vector3 pos = _restPos[i], scale = _restScale[i];
            Quaternion rot = _restRot[i];
            if (_current >= 0)
            {
                if (_stateHasPose[_current][i]) { pos = _statePos[_current][i]; rot = _stateRot[_current][i]; }
                if (_stateHasScale[_current][i]) scale = _stateScale[_current][i];
            }
            if (fromCurrent && w < 1f)
            {
                pos = Vector3.Lerp(_fromPos[i], pos, w);
                rot = MathUtil.Slerp(_fromRot[i], rot, w);
                scale = Vector3.Lerp(_fromScale[i], scale, w);
            }
            t.LocalPosition = pos;
            t.LocalRotation = rot;
            t.LocalScale = scale;
        }
    }

    /// <summary>Builds the per-child tables: every child any state names, its rest pose, and each state's target.</summary>
    private void Compile()
    {
        _dirty = false;
        var old = _targets;
        var paths = new List<string>();
        foreach (var s in _states)
        {
            foreach (var p in s.Pose.Children.Keys) if (!paths.Contains(p)) paths.Add(p);
            foreach (var p in s.Pose.Scales.Keys) if (!paths.Contains(p)) paths.Add(p);
        }
        int n = paths.Count;
        var targets = new PoseTarget[n];
        var restPos = new Vector3[n];
        var restRot = new Quaternion[n];
        var restScale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // A child already animated keeps the rest pose it had when it was first seen.
            int j = Array.FindIndex(old, o => o.Path == paths[i]);
            if (j >= 0)
            {
                targets[i] = old[j];
                targets[i].Resolve(Transform, Engine.Log, "The animator");
                restPos[i] = _restPos[j]; restRot[i] = _restRot[j]; restScale[i] = _restScale[j];
                continue;
            }
            targets[i] = new PoseTarget(paths[i]);
            targets[i].Resolve(Transform, Engine.Log, "The animator");
            var t = targets[i].Transform;
            restPos[i] = t?.LocalPosition ?? Vector3.Zero;
            restRot[i] = t?.LocalRotation ?? Quaternion.Identity;
            restScale[i] = t?.LocalScale ?? Vector3.One;
        }
        _targets = targets;
        _restPos = restPos; _restRot = restRot; _restScale = restScale;
        _fromPos = new Vector3[n]; _fromRot = new Quaternion[n]; _fromScale = new Vector3[n];
        for (int i = 0; i < n; i++) { _fromPos[i] = restPos[i]; _fromRot[i] = restRot[i]; _fromScale[i] = restScale[i]; }

        int m = _states.Count;
        _statePos = new Vector3[m][]; _stateRot = new Quaternion[m][]; _stateScale = new Vector3[m][];
        _stateHasPose = new bool[m][]; _stateHasScale = new bool[m][];
        for (int s = 0; s < m; s++)
        {
            var pose = _states[s].Pose;
            _statePos[s] = new Vector3[n]; _stateRot[s] = new Quaternion[n]; _stateScale[s] = new Vector3[n];
            _stateHasPose[s] = new bool[n]; _stateHasScale[s] = new bool[n];
            for (int i = 0; i < n; i++)
            {
                if (pose.Children.TryGetValue(paths[i], out var pr) && IsFinite(pr.Position))
                {
                    _stateHasPose[s][i] = true;
                    _statePos[s][i] = pr.Position;
                    _stateRot[s][i] = float.IsFinite(pr.Rotation.LengthSquared()) && pr.Rotation.LengthSquared() > 1e-12f
                        ? Quaternion.Normalize(pr.Rotation) : Quaternion.Identity;
                }
                if (pose.Scales.TryGetValue(paths[i], out var sc) && IsFinite(sc)) { _stateHasScale[s][i] = true; _stateScale[s][i] = sc; }
            }
        }

        var order = new List<AnimatorState>(_states);
        order.Sort(static (a, b) => a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Order.CompareTo(b.Order));
        _order = new int[m];
        for (int k = 0; k < m; k++) _order[k] = order[k].Order;
        if (_current >= m) _current = -1;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
