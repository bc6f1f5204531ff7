namespace Gunsight.Platform.Core;

/// <summary>
/// A named object of the running game: a transform, a list of components, a tag, a layer and
/// an active flag. Create one with <c>new GameObject(engine, name)</c>; it becomes a root of the
/// current scene unless it is given a parent.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCache = true;

    public GameObject(Engine engine, string name = "GameObject", Transform? parent = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Name = name ?? "";
        Transform = new Transform();
        Transform.Bind(this);
        _components.Add(Transform);
        engine.Registered(this);
        if (parent != null) Transform.SetParent(parent, false);
        ActiveInHierarchyCache = ComputeActiveInHierarchy();
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    private int _layer;
    /// <summary>The layer index, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31; use Layers.NameToLayer(name).");
            _layer = value;
        }
    }

    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCache;
    public bool IsDestroyed { get; internal set; }
    internal bool KeptAcrossLoads;
    internal bool Woken;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Activates or deactivates the object. Activation runs the wake, enable and start calls of
    /// components that become active in the hierarchy; deactivation runs their disable calls and
    /// ends their timed sequences. Activating an already active object calls nothing.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Engine.Lifecycle.ActiveChanged(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchyCache);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Attaches a component created elsewhere; for platform code and copies.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AddComponentInstance(component);
        return component;
    }

    internal void AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{Name}\".");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one Transform; use GameObject.Transform.");
        c.Attach(this);
        _components.Add(c);
        Engine.Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponentInstance(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // PERF: index loop, no LINQ; called from per-frame game code.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Creates a child object under this one (for scene builders).</summary>
    public GameObject AddChild(string name) => new(Engine, name, Transform);

    /// <summary>
    /// Makes now, for this object and everything under it, the bookkeeping a component needs when it
    /// first goes live, so a copy kept inactive for reuse (an effect of a pool) goes live later
    /// without allocating. For the time a scene is built.
    /// </summary>
    public void ReserveLiveSlots()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].ListSlots ??= Component.NewListSlots();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.ReserveLiveSlots();
    }

    public override string ToString() => Name;
}
