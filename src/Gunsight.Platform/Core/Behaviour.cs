namespace Gunsight.Platform.Core;

/// <summary>
/// A component that can be enabled and disabled and receives the engine's lifecycle calls.
/// </summary>
/// <remarks>
/// Lifecycle, in the order a component meets it:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when its object is first active in the hierarchy (for a scene,
/// after the whole scene has been built; for a copy, after the whole copy exists).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled while its object is active
/// in the hierarchy, right after <see cref="Awake"/> the first time.</item>
/// <item><see cref="Start"/>: once, before its first update, at the next frame's start phase; also
/// for components activated or instantiated in the middle of a frame. Only for enabled components.</item>
/// <item>Each frame, in this order: <see cref="FixedUpdate"/> once per fixed step (none at time scale
/// 0), <see cref="Update"/>, then timed sequences resume, then <see cref="LateUpdate"/>;
/// <see cref="OnGUI"/> whenever the immediate-mode interface is drawn.</item>
/// <item><see cref="OnApplicationFocus"/> when the program's window gains or loses focus, at the
/// moment the desktop program reports it (<see cref="Application.SetFocused"/>), between frames.</item>
/// <item><see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/> during fixed steps, when a
/// trigger contact begins or ends.</item>
/// <item><see cref="OnDisable"/>: when the component is disabled or its object leaves the active
/// hierarchy; also before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, when the component or its object is destroyed, if it had woken.</item>
/// </list>
/// Activating an already active object calls nothing. Components of inactive objects get no calls.
/// Disabling a component does not stop the timed sequences it started; deactivating or destroying
/// its object does. The engine walks only the components whose class overrides a hook.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal int CoroutineEpoch;
    internal HookSet Hooks;

    /// <summary>
    /// Whether the component runs. Setting it while its object is active calls
    /// <see cref="OnEnable"/> or <see cref="OnDisable"/>.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) GameObject.Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    internal bool EnabledField => _enabled;
    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first yield;
    /// yield <c>null</c> to wait a frame, or a <see cref="WaitForSeconds"/> to wait in game time.
    /// Deactivating or destroying the object ends it; disabling the component does not.
    /// </summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Engine.Scheduler.Start(this, routine);

    /// <summary>
    /// Calls <paramref name="action"/> with this component after <paramref name="seconds"/> of game
    /// time, exactly when a sequence started here that waits that long and then makes the call
    /// would: in the timed-sequence phase, in start order among the other sequences, and not at all
    /// if the object is deactivated or destroyed first, or <see cref="StopAllCoroutines"/> is called.
    /// </summary>
    /// <remarks>
    /// For things done on every hit or shot: a static lambda is made once, and the scheduler reuses
    /// its timer records, so a call allocates nothing (a started sequence costs its iterator and
    /// its <see cref="Coroutine"/>). The action gets the component, so a copied object's timers act
    /// on the copy.
    /// </remarks>
    public void CallAfter(float seconds, Action<Behaviour> action) => Engine.Scheduler.StartTimer(this, seconds, action);

    public void StopCoroutine(Coroutine? coroutine) { if (coroutine != null) coroutine.Stopped = true; }

    /// <summary>Ends every timed sequence this component started.</summary>
    public void StopAllCoroutines() => CoroutineEpoch++;
}

/// <summary>Which per-frame hooks a behaviour's class overrides; found once per class.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGui = 8,
    Trigger = 16,
    ApplicationFocus = 32,
}
