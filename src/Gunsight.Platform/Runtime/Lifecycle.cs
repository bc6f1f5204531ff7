/*
 * Turns changes of activation, enabling, parentage and destruction into Awake, OnEnable, Start,
 * OnDisable and OnDestroy calls. A component added, or a tree walked by Propagate, reaches Wake,
 * which runs Awake once and then GoLive; deactivation, disabling and destruction reach GoDead.
 * These two keep the hook lists in step with Live, and GoLive queues unstarted behaviours for
 * RunStarts. While a tree is built under Suppress, only the cached activation is updated, so
 * Release must come before Activate for the calls to be made.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gunsight.Platform.Runtime;

/// <summary>
/// Applies activation, enabling and destruction to components and keeps the lists of
/// behaviours whose class overrides a per-frame hook, so a frame walks only those.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    internal readonly LiveList<Behaviour> Updates = new(LiveSlot.Update, 256);
    internal readonly LiveList<Behaviour> LateUpdates = new(LiveSlot.LateUpdate, 64);
    internal readonly LiveList<Behaviour> FixedUpdates = new(LiveSlot.FixedUpdate, 64);
    internal readonly LiveList<Behaviour> Guis = new(LiveSlot.Gui, 16);
    internal readonly LiveList<Behaviour> FocusWatchers = new(LiveSlot.ApplicationFocus, 4);
    /// <summary>
    /// Filled by GoLive and emptied into _startBatch by RunStarts, so a Start that brings more
    /// behaviours live never changes the list being looped over.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<Behaviour> _startBatch = new(64);
    /// <summary>
    /// A depth, not a flag: after two Suppress calls, one Release still leaves 1 and calls stay
    /// off.
    /// </summary>
    private int _suppress;

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>While suppressed (a scene or a copy being built), no lifecycle call is made.</summary>
    public bool Suppressed => _suppress > 0;
    public void Suppress() => _suppress++;
    public void Release() => _suppress--;

    /// <summary>
    /// Shared by all engines, since the hooks depend only on the class; the reflection cost is paid
    /// per type, not per component.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookSet> HookCache = new();

    private static HookSet FindHooks(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        var set = HookSet.None;
        if (Overrides(t, nameof(Behaviour.Update))) set |= HookSet.Update;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) set |= HookSet.LateUpdate;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) set |= HookSet.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.OnGUI))) set |= HookSet.OnGui;
        if (Overrides(t, nameof(Behaviour.OnApplicationFocus))) set |= HookSet.ApplicationFocus;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerExit))) set |= HookSet.Trigger;
        return set;
    });

    private static bool Overrides(Type t, string method)
    {
        // The lookup finds the most derived version, so a declaring type of Behaviour itself means
        // that no subclass overrides the hook.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    public void ComponentAdded(Component c)
    {
        // Done even while suppressed, because GoLive reads Hooks when the tree is activated later.
        if (c is Behaviour b) b.Hooks = FindHooks(b.GetType());
        if (Suppressed || !c.GameObject.ActiveInHierarchy) return;
        c.GameObject.Woken = true;
        Wake(c);
    }

    /// <summary>Wakes and enables a component whose object is active in the hierarchy.</summary>
    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                Call(b, static x => x.Awake());
                // Awake may have destroyed the component or deactivated its object; going live now
                // would enable it wrongly.
                if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
            }
            // Awake may itself have switched enabled on, which already went live through
            // EnabledChanged; the Live test prevents a second OnEnable.
            if (b.EnabledField && !b.Live) GoLive(b);
        }
        else
        {
            c.OnLiveChanged(true);
        }
    }

    private void GoLive(Behaviour b)
    {
        // Set before OnEnable runs, so a behaviour that disables itself there is seen as live by
        // GoDead and leaves the lists again.
        b.Live = true;
        if ((b.Hooks & HookSet.Update) != 0) Updates.Add(b);
        if ((b.Hooks & HookSet.LateUpdate) != 0) LateUpdates.Add(b);
        if ((b.Hooks & HookSet.FixedUpdate) != 0) FixedUpdates.Add(b);
        if ((b.Hooks & HookSet.OnGui) != 0) Guis.Add(b);
        if ((b.Hooks & HookSet.ApplicationFocus) != 0) FocusWatchers.Add(b);
        if (!b.Started) _pendingStart.Add(b);
        b.OnLiveChanged(true);
        Call(b, static x => x.OnEnable());
    }

    private void GoDead(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        // Removing from a list the behaviour is not in does nothing, so Hooks need not be tested;
        // a list being walked keeps a hole instead of shifting its entries.
        Updates.Remove(b);
        LateUpdates.Remove(b);
        FixedUpdates.Remove(b);
        Guis.Remove(b);
        FocusWatchers.Remove(b);
        b.OnLiveChanged(false);
        Call(b, static x => x.OnDisable());
    }

    public void EnabledChanged(Behaviour b)
    {
        // Nothing is lost by returning here: Wake reads EnabledField when the object becomes
        // active.
        if (Suppressed || !b.GameObject.ActiveInHierarchy || !b.Awoken) return;
        if (b.EnabledField) GoLive(b);
        else GoDead(b);
    }

    public void ParentChanged(GameObject go) => ActiveChanged(go);

    /// <summary>Re-derives the hierarchy activation under <paramref name="go"/> and makes the calls it implies.</summary>
    public void ActiveChanged(GameObject go)
    {
        var parent = go.Transform.Parent;
        Propagate(go, parent == null || parent.GameObject.ActiveInHierarchyCache);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        bool was = go.ActiveInHierarchyCache;
        bool now = parentActive && go.ActiveSelf;
        go.ActiveInHierarchyCache = now;
        if (!Suppressed)
        {
            // An object built under suppression can have its cache already true without having
            // been woken; Woken catches that case, where comparing was with now would see no
            // change.
            if (now && (!was || !go.Woken))
            {
                go.Woken = true;
                var comps = go.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    Wake(comps[i]);
                    // The nested ActiveChanged has already updated the children, and going on
                    // would pass them the outdated now of true.
                    if (!go.ActiveInHierarchyCache) return; // a wake call deactivated it
                }
            }
            else if (!now && was)
            {
                Sleep(go);
            }
        }
        var children = go.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject, now);
    }

    private void Sleep(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                // Raised for disabled behaviours too, whereas disabling alone leaves the epoch as
                // it was.
                b.CoroutineEpoch++;
                GoDead(b);
            }
            else c.OnLiveChanged(false);
        }
    }

    /// <summary>Activates a freshly built tree (a loaded scene or a copy) as a loaded scene file would.</summary>
    public void Activate(GameObject root)
    {
        if (root.IsDestroyed) return;
        bool parentActive = root.Transform.Parent == null || root.Transform.Parent.GameObject.ActiveInHierarchy;
        // Makes the root count as newly active even if the build left its cache true, so its
        // components are woken.
        root.ActiveInHierarchyCache = false;
        Propagate(root, parentActive);
    }

    /// <summary>Phase 3: first-start calls, before any update of the components concerned.</summary>
    public void RunStarts()
    {
        // Repeats until nothing is queued, so behaviours brought live by a Start get their own
        // Start in the same phase.
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                // One switched off and on before starting is queued twice but starts once; one no
                // longer live is dropped here and queued again by its next GoLive.
                if (b.Started || !b.Live) continue;
                b.Started = true;
                Call(b, static x => x.Start());
            }
            _startBatch.Clear();
        }
    }

    public void Destroyed(Component c)
    {
        if (c is Behaviour b)
        {
            b.CoroutineEpoch++;
            // OnDisable comes before OnDestroy, and a behaviour that never awoke gets no
            // OnDestroy.
            if (b.Live) GoDead(b);
            if (b.Awoken) Call(b, static x => x.OnDestroy());
        }
        else if (c.GameObject.ActiveInHierarchy) c.OnLiveChanged(false);
        // Set last, so both hooks still run on a component not yet marked destroyed.
        c.IsDestroyed = true;
    }

    public void Call(Behaviour b, Action<Behaviour> hook)
    {
        // An exception in one hook is logged and goes no further, so the loops over components and
        // starts carry on with the rest.
        try { hook(b); }
        catch (Exception e) { _engine.Log.Exception(e, b.ToString()); }
    }
}
