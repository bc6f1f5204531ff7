using System.Numerics;

namespace Gunsight.Platform.Core;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="GameObject"/>. Components reach their
/// engine through this base class (time, input, scenes, store, log, physics and so on), so game
/// code never touches a global engine.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    private static readonly int LiveSlotCount = Enum.GetValues<LiveSlot>().Length;

    /// <summary>
    /// This component's index in each engine live list it is in (-1: not in that one), by
    /// <see cref="LiveSlot"/>; made when it first joins one.
    /// </summary>
    internal int[]? ListSlots;

    internal static int[] NewListSlots()
    {
        var slots = new int[LiveSlotCount];
        Array.Fill(slots, -1);
        return slots;
    }

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException("This component is not attached; create it with GameObject.AddComponent<T>().");

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public string Name => GameObject.Name;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    // Engine services, for readable game code (Time.TimeScale = 0; Log.Info(...)).
    protected GameTime Time => Engine.Time;
    protected InputState Input => Engine.Input;
    protected SceneManager Scenes => Engine.Scenes;
    protected KeyValueStore Store => Engine.Store;
    protected GameLog Log => Engine.Log;
    protected PhysicsWorld Physics => Engine.Physics;
    protected Application App => Engine.App;
    protected AdServices Ads => Engine.Ads;
    protected GameRandom Random => Engine.Random;
    protected AudioListener Listener => Engine.Listener;
    protected RenderSettings RenderSettings => Engine.RenderSettings;
    protected ImmediateGui Gui => Engine.Ui.Gui;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Finds an active object anywhere in the running game by name.</summary>
    protected GameObject? FindGameObject(string name) => Engine.Find(name);
    protected GameObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    protected GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    protected GameObject Instantiate(GameObject template) => Engine.Instantiate(template);

    /// <summary>Destroys an object or a component at the end of this frame, or after a delay in game seconds.</summary>
    protected void Destroy(GameObject target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);
    protected void Destroy(Component target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);

    protected void DontDestroyOnLoad(GameObject target) => Engine.DontDestroyOnLoad(target);

    /// <summary>
    /// Called on the copy right after <see cref="Engine.Instantiate(GameObject)"/> has cloned the
    /// fields, before any lifecycle call. Components with mutable state beyond arrays and lists
    /// (which the copier already duplicates) deep-copy it here.
    /// </summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>
    /// Platform hook: the component became live (enabled, and its object active in the
    /// hierarchy) or stopped being live. Engine systems register their components here.
    /// </summary>
    internal virtual void OnLiveChanged(bool live) { }

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
