namespace Gunsight.Platform.Runtime;

/// <summary>A scene of the build list: its index, its name and the code that builds its tree.</summary>
public sealed record SceneEntry(int Index, string Name, Action<Engine> Build);

/// <summary>The progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>0 until the scene is built, then 1.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene is built and running.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>
    /// When false, the load stops short of switching (progress 0.9) until it is set true.
    /// True by default: the scene switches as soon as it has loaded.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>
/// The build list and the running scene. A load asked for during a frame takes effect at the
/// start of the next frame: the old scene's objects are destroyed (except those kept across
/// loads) and the new scene is built, then its objects get their lifecycle calls.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneEntry> _buildList = new();
    private SceneEntry? _pending;
    private SceneLoadOperation? _pendingOperation;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>The name of the running scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>How many scenes have been loaded since the engine started.</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// Set when a scene's builder threw: the scene's name and the exception's type and message (the
    /// stack trace is in the log). The game cannot go on with half a scene; the program ends on it.
    /// Null while every scene built.
    /// </summary>
    public string? BuildFailure { get; private set; }

    public void Register(string name, Action<Engine> build)
    {
        if (_buildList.Exists(s => s.Name == name)) throw new InvalidOperationException($"A scene named \"{name}\" is already in the build list.");
        _buildList.Add(new SceneEntry(_buildList.Count, name, build));
    }

    public void LoadScene(int index) => Request(Lookup(index), null);
    public void LoadScene(string name) => Request(Lookup(name), null);

    public SceneLoadOperation LoadSceneAsync(int index) => RequestAsync(Lookup(index));
    public SceneLoadOperation LoadSceneAsync(string name) => RequestAsync(Lookup(name));

    private SceneLoadOperation RequestAsync(SceneEntry? entry)
    {
        var op = new SceneLoadOperation();
        if (entry == null) { op.IsDone = true; op.Progress = 1; return op; }
        Request(entry, op);
        return op;
    }

    private SceneEntry? Lookup(int index)
    {
        if (index >= 0 && index < _buildList.Count) return _buildList[index];
        _engine.Log.Error($"Scene with build index {index} could not be loaded: the build list has {_buildList.Count} scenes.");
        return null;
    }

    private SceneEntry? Lookup(string name)
    {
        var e = _buildList.Find(s => s.Name == name);
        if (e == null) _engine.Log.Error($"Scene \"{name}\" could not be loaded: it is not in the build list.");
        return e;
    }

    private void Request(SceneEntry? entry, SceneLoadOperation? op)
    {
        if (entry == null) return;
        if (_pendingOperation != null && _pendingOperation != op) { _pendingOperation.IsDone = true; _pendingOperation.Progress = 1; }
        _pending = entry;
        _pendingOperation = op;
    }

    /// <summary>Builds a scene at once, without waiting for a frame (for tests and the first scene).</summary>
    public void LoadImmediately(string name)
    {
        var e = Lookup(name);
        if (e == null) return;
        Switch(e);
    }

    /// <summary>
    /// Applies a load asked for since the last frame now, as the next frame's start would (the
    /// desktop program, when a level chosen from the command line must be there before the first frame).
    /// </summary>
    public void FinishPendingLoad() => ApplyPending();

    internal void ApplyPending()
    {
        if (_pending == null) return;
        if (_pendingOperation is { AllowSceneActivation: false } waiting) { waiting.Progress = 0.9f; return; }
        var entry = _pending;
        var op = _pendingOperation;
        _pending = null;
        _pendingOperation = null;
        Switch(entry);
        if (op != null) { op.Progress = 1; op.IsDone = true; }
    }

    /// <summary>
    /// Raised on the main thread right after the old scene's objects are destroyed and before the
    /// new scene is built: the place for a per-engine service to let go of what the old scene held.
    /// </summary>
    public event Action? Unloaded;

    private void Switch(SceneEntry entry)
    {
        _engine.UnloadScene();
        Unloaded?.Invoke();
        ActiveSceneName = entry.Name;
        ActiveSceneIndex = entry.Index;
        LoadCount++;
        try
        {
            _engine.BuildScene(entry.Build);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"building scene \"{entry.Name}\"");
            BuildFailure ??= $"the scene \"{entry.Name}\" could not be built ({e.GetType().Name}: {e.Message})";
        }
    }
}
