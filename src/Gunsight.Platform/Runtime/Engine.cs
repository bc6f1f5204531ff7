using System.Numerics;

namespace Gunsight.Platform.Runtime;

/// <summary>
/// One running game: its clocks, input, services, scene, objects and systems. Each instance is
/// a whole game; tests may build many. The program calls <see cref="Frame"/> once per displayed frame.
/// </summary>
public sealed class Engine
{
    private readonly List<Transform> _roots = new(256);
    private readonly List<GameObject> _pendingDestroy = new(64);
    private readonly List<Component> _pendingComponentDestroy = new(16);
    private readonly List<(double at, object target)> _delayedDestroy = new();
    private readonly List<EngineSystem> _systems = new();
    private float _fixedAccumulator;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new GameLog(Options.LogToConsole) { Verbose = Options.VerboseConsole };
        App = new Application(this, Options.ApplicationId, Options.DataFolder);
        // The log file first, so what loading the store says is in it.
        if (Options.LogFile && App.DataFolder != null) Log.OpenFile(App.DataFolder);
        Store = new KeyValueStore(App.DataFolder, Log, ownKeyPrefix: App.Identifier + ".");
        Random = new GameRandom(Options.Seed);
        Time = new GameTime();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Scheduler = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Listener = new AudioListener();
        RenderSettings = new RenderSettings();
        Ads = new AdServices(this);
        Services = new EngineServices(this);
        Physics = AddSystem(new PhysicsWorld(this));
        Navigation = AddSystem(new NavigationWorld(this));
        Rendering = AddSystem(new RenderWorld(this));
        Audio = AddSystem(new AudioMixer(this));
        Ui = AddSystem(new UiSystem(this));
        AddSystem(new AnimationSystem(this));
        AddSystem(Ads);
    }

    public EngineOptions Options { get; }
    public GameLog Log { get; }
    public Application App { get; }
    public KeyValueStore Store { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public AudioListener Listener { get; }
    public RenderSettings RenderSettings { get; }
    public AdServices Ads { get; }

    /// <summary>The game's own per-engine services (see <see cref="EngineServices"/>).</summary>
    public EngineServices Services { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public RenderWorld Rendering { get; }
    public AudioMixer Audio { get; }
    public UiSystem Ui { get; }

    /// <summary>What the desktop program draws over everything else (the ad stand-ins), last added on top.</summary>
    public OverlayList Overlays { get; } = new();
    public CoroutineScheduler Scheduler { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>True once the game asked to quit (<see cref="Application.Quit"/>).</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>The root objects of the running game, kept ones included, in creation order.</summary>
    public IReadOnlyList<Transform> Roots => _roots;

    private T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        return system;
    }

    // ---------- the frame ----------

    /// <summary>
    /// Runs one frame: scene switch, first starts, fixed steps, updates, timed sequences, late
    /// updates, then the end-of-frame destruction. The backend draws afterwards.
    /// </summary>
    public void Frame(float realSeconds)
    {
        Input.BeginFrame();
        Time.Advance(realSeconds);

        // 2. A scene load asked for during the previous frame.
        Scenes.ApplyPending();

        // 3. First starts.
        Lifecycle.RunStarts();

        // 4. Fixed steps on scaled time.
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt && fixedDt > 0)
        {
            _fixedAccumulator -= fixedDt;
            if (++steps > 8) { _fixedAccumulator = 0; break; }
            Walk(Lifecycle.FixedUpdates, static b => b.FixedUpdate());
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(fixedDt);
            Lifecycle.RunStarts();
        }

        // 5. Updates, then the systems that move things (agents, animators, particles, UI input).
        Walk(Lifecycle.Updates, static b => b.Update());
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate(Time.DeltaTime);

        // 6. Timed sequences.
        Scheduler.Resume();

        // 7. Late updates.
        Walk(Lifecycle.LateUpdates, static b => b.LateUpdate());
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateUpdate(Time.DeltaTime);

        // 8. Destruction.
        ApplyDestroys();
        Input.EndFrame();
    }

    private void Walk(LiveList<Behaviour> list, Action<Behaviour> hook)
    {
        list.BeginWalk();
        try
        {
            // PERF: index loop over a snapshot count; behaviours added during the walk wait for the next frame.
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b == null || !b.Live) continue;
                if (!b.Started) continue; // its start comes first, next frame
                Lifecycle.Call(b, hook);
            }
        }
        finally { list.EndWalk(); }
    }

    /// <summary>
    /// Calls <see cref="Behaviour.OnGUI"/> on every live behaviour that has it; the backend calls this
    /// once or more per drawn frame, between <see cref="ImmediateGui.Begin"/> and its end.
    /// </summary>
    public void RunGui() => Walk(Lifecycle.Guis, static b => b.OnGUI());

    /// <summary>Calls <see cref="Behaviour.OnApplicationFocus"/> on every live behaviour that has it.</summary>
    internal void SendApplicationFocus(bool hasFocus)
    {
        foreach (var b in Lifecycle.FocusWatchers.Walk())
        {
            if (!b.Live) continue;
            try { b.OnApplicationFocus(hasFocus); }
            catch (Exception e) { Log.Exception(e, b.ToString()); }
        }
    }

    /// <summary>Calls a trigger hook on every live behaviour of an object (for the physics system).</summary>
    internal void SendTrigger(GameObject target, Collider other, bool enter)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.Live && (b.Hooks & HookSet.Trigger) != 0)
            {
                // PERF: called directly, not through a capturing delegate, so contacts allocate nothing.
                try
                {
                    if (enter) b.OnTriggerEnter(other);
                    else b.OnTriggerExit(other);
                }
                catch (Exception e) { Log.Exception(e, b.ToString()); }
            }
        }
    }

    // ---------- objects ----------

    internal void Registered(GameObject go) => _roots.Add(go.Transform);
    internal void RootAdded(Transform t) => _roots.Add(t);
    internal void RootRemoved(Transform t) => _roots.Remove(t);

    /// <summary>Finds an active object by name anywhere in the game, depth first in creation order.</summary>
    public GameObject? Find(string name) => FindActive(name, byTag: false);

    /// <summary>The first active object with the tag, depth first in creation order.</summary>
    public GameObject? FindWithTag(string tag) => FindActive(tag, byTag: true);

    // PERF: walked in place: the camera shake looks its camera up by tag on every hit.
    private GameObject? FindActive(string key, bool byTag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindActive(_roots[i], key, byTag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(Transform t, string key, bool byTag)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        if ((byTag ? go.Tag : go.Name) == key) return go;
        var children = t.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i], key, byTag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds any object by name, active or not (for tests and tools, not game rules).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in AllObjects(includeInactive: true))
            if (go.Name == name) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects(includeInactive: false))
            if (go.Tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Every live object, depth first.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.GameObject;
            if (go.IsDestroyed) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            yield return go;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    /// <summary>
    /// Makes an independent deep copy of <paramref name="template"/> and its children at a world
    /// pose. References inside the copied tree point into the copy; references outside stay.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy \"{template.Name}\": it was destroyed.");
        Lifecycle.Suppress();
        GameObject copy;
        try
        {
            copy = ObjectCloner.Clone(this, template, parent);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        finally { Lifecycle.Release(); }
        if (!Lifecycle.Suppressed) Lifecycle.Activate(copy);
        return copy;
    }

    /// <summary>Destroys an object with its children at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        if (delaySeconds > 0 && float.IsFinite(delaySeconds)) _delayedDestroy.Add((Time.Time + delaySeconds, target));
        else if (!_pendingDestroy.Contains(target)) _pendingDestroy.Add(target);
    }

    public void Destroy(Component target, float delaySeconds = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) { Destroy(target.GameObject, delaySeconds); return; }
        if (delaySeconds > 0 && float.IsFinite(delaySeconds)) _delayedDestroy.Add((Time.Time + delaySeconds, target));
        else if (!_pendingComponentDestroy.Contains(target)) _pendingComponentDestroy.Add(target);
    }

    /// <summary>Destroys an object at once, with its disable and destroy calls (for scene unloads and tests).</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed) return;
        // Children first receive their calls through the deactivation of the whole tree.
        if (target.ActiveInHierarchy)
        {
            target.SetActive(false);
        }
        DestroyTree(target);
        target.Transform.DetachForDestroy();
    }

    private void DestroyTree(GameObject go)
    {
        var children = go.Transform.ChildrenList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.Destroyed(comps[i]);
        go.IsDestroyed = true;
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root.GameObject;
        root.KeptAcrossLoads = true;
    }

    private void ApplyDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Time.Time;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (at, target) = _delayedDestroy[i];
                if (at > now) continue;
                _delayedDestroy.RemoveAt(i);
                if (target is GameObject g) { if (!_pendingDestroy.Contains(g)) _pendingDestroy.Add(g); }
                else if (target is Component c && !_pendingComponentDestroy.Contains(c)) _pendingComponentDestroy.Add(c);
            }
        }
        for (int i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            var c = _pendingComponentDestroy[i];
            if (c.IsDestroyed) continue;
            Lifecycle.Destroyed(c);
            c.GameObject.RemoveComponentInstance(c);
        }
        _pendingComponentDestroy.Clear();
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    /// <summary>Phase 2 of a scene load: every root not kept across loads goes, with its calls.</summary>
    internal void UnloadScene()
    {
        var doomed = new List<Transform>();
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].GameObject.KeptAcrossLoads) doomed.Add(_roots[i]);
        foreach (var t in doomed) DestroyImmediate(t.GameObject);
        _delayedDestroy.RemoveAll(d => d.target is GameObject g ? g.IsDestroyed : ((Component)d.target).IsDestroyed);
        Scheduler.Purge();
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloaded();
    }

    /// <summary>Builds a scene: the whole tree first, then the lifecycle calls, as a loaded scene file.</summary>
    internal void BuildScene(Action<Engine> builder)
    {
        int before = _roots.Count;
        var existing = new HashSet<Transform>(_roots);
        Lifecycle.Suppress();
        try { builder(this); }
        finally { Lifecycle.Release(); }
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneBuilt();
        var fresh = new List<Transform>();
        for (int i = 0; i < _roots.Count; i++) if (!existing.Contains(_roots[i])) fresh.Add(_roots[i]);
        foreach (var t in fresh) Lifecycle.Activate(t.GameObject);
    }

    /// <summary>Gives every object created so far without a scene its lifecycle calls (for tests that build by hand).</summary>
    public void ActivateAll()
    {
        var roots = _roots.ToArray();
        foreach (var t in roots) if (!t.GameObject.Woken) Lifecycle.Activate(t.GameObject);
    }

    internal IReadOnlyList<EngineSystem> Systems => _systems;
}

/// <summary>Settings of one engine instance.</summary>
public sealed class EngineOptions
{
    /// <summary>The application identifier: reverse-domain characters only.</summary>
    public string ApplicationId { get; set; } = "org.gunsight.game";

    /// <summary>
    /// Where the store, the log file and the settings live. Null keeps all of them in memory only
    /// (nothing is read or written); the desktop program passes the per-user folder itself.
    /// </summary>
    public string? DataFolder { get; set; }

    public int? Seed { get; set; }
    public bool LogToConsole { get; set; } = true;

    /// <summary>Echo every log line to the console, not only warnings and errors.</summary>
    public bool VerboseConsole { get; set; }
    /// <summary>Write "player.log" in the data folder (never without one).</summary>
    public bool LogFile { get; set; } = true;
}

/// <summary>
/// A subsystem stepped by the engine at fixed points of the frame (physics, navigation,
/// animation and particles, audio, UI input).
/// </summary>
public abstract class EngineSystem(Engine engine)
{
    protected Engine Engine { get; } = engine;

    /// <summary>Once per fixed step, after the behaviours' fixed updates.</summary>
    protected internal virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>After every behaviour's update, with the frame's scaled delta time.</summary>
    protected internal virtual void AfterUpdate(float deltaTime) { }

    /// <summary>After every behaviour's late update.</summary>
    protected internal virtual void AfterLateUpdate(float deltaTime) { }

    /// <summary>After a scene's tree is built, before its lifecycle calls (navigation bakes here).</summary>
    protected internal virtual void SceneBuilt() { }

    /// <summary>After a scene's objects were destroyed.</summary>
    protected internal virtual void SceneUnloaded() { }
}
