using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>What the player's shell ray met, by the tag of the collider it struck.</summary>
public enum ShotTarget { Nothing, Enemy, Stone, Tent, Ground, Other }

/// <summary>The two kinds of enemy: a mobile tank ("EnemyTp1") and a guard post (any other name).</summary>
public enum EnemyKind { Tank, Post }

/// <summary>
/// One shell fired. <see cref="Origin"/> and <see cref="Direction"/> are the gun's ray; <see cref="Point"/>
/// and <see cref="Struck"/> what it met (zero and null when <see cref="Target"/> is <see cref="ShotTarget.Nothing"/>).
/// </summary>
public readonly record struct ShotFired(Vector3 Origin, Vector3 Direction, ShotTarget Target, Vector3 Point, GameObject? Struck);

/// <summary>A shell took a point of an enemy's health; <see cref="HealthLeft"/> is the health after it (0 or less for the killing hit).</summary>
public readonly record struct EnemyStruck(GameObject Enemy, int HealthLeft);

/// <summary>An enemy was destroyed and counted (the score has risen).</summary>
public readonly record struct EnemyDestroyed(GameObject Enemy, EnemyKind Kind);

/// <summary>An enemy's combat behaviour was switched on: it turns to the player and fires.</summary>
public readonly record struct EnemyAlerted(GameObject Enemy);

/// <summary>
/// An enemy's muzzle ray hit the player. <see cref="ArmourLeft"/> is the player's health after the hit;
/// <see cref="Muzzle"/> where the shot left the enemy's gun and <see cref="Point"/> where it struck.
/// </summary>
public readonly record struct PlayerStruck(GameObject Enemy, float ArmourLeft, Vector3 Muzzle, Vector3 Point);

/// <summary>A reward added <see cref="Count"/> shells to the running mission's allowance.</summary>
public readonly record struct ShellsAdded(int Count);

/// <summary>
/// A rule ended the mission: won, or lost with the game's reason text ("Time UP", "Missile Finished",
/// "Player HealthOver", "Enemy Crushed.."); <see cref="Reason"/> is null for a win.
/// </summary>
public readonly record struct MissionEnded(bool Won, string? Reason);

/// <summary>
/// What happened on the battlefield, as the rules change it: each event is raised on the line where a
/// rule changes the state it reports, once per change, in the order the rules make the changes. One per
/// engine (<see cref="For"/>). Everything that only informs the player (cues, effects, the mission report)
/// listens here instead of comparing counters from frame to frame.
/// </summary>
/// <remarks>
/// Register at wiring, with a delegate made once: <c>MissionEvents.For(engine).ShotFired.Add(cue.OnShot, cue)</c>.
/// A listener given an owner is dropped once that component is destroyed, so a battlefield that is
/// loaded again does not call the listeners of the old one. Raising allocates nothing.
/// </remarks>
public sealed class MissionEvents
{
    private MissionEvents() { }

    /// <summary>The events of a running game, made the first time they are asked for.</summary>
    public static MissionEvents For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get(static e =>
        {
            var events = new MissionEvents();
            // The listeners of a battlefield that is gone go with it, so nothing keeps the old scene alive.
            e.Scenes.Unloaded += events.DropListenersOfDestroyedOwners;
            return events;
        });
    }

    private void DropListenersOfDestroyedOwners()
    {
        ShotFired.DropDestroyedOwners();
        EnemyStruck.DropDestroyedOwners();
        EnemyDestroyed.DropDestroyedOwners();
        EnemyAlerted.DropDestroyedOwners();
        PlayerStruck.DropDestroyedOwners();
        ShellsAdded.DropDestroyedOwners();
        MissionEnded.DropDestroyedOwners();
    }

    /// <summary>The player's gun fired a shell; raised as the shell is counted, before its hit is resolved.</summary>
    public MissionEvent<ShotFired> ShotFired { get; } = new();

    /// <summary>A shell took a point of an enemy's health.</summary>
    public MissionEvent<EnemyStruck> EnemyStruck { get; } = new();

    /// <summary>An enemy was destroyed; raised as the score rises, after its <see cref="EnemyStruck"/>.</summary>
    public MissionEvent<EnemyDestroyed> EnemyDestroyed { get; } = new();

    /// <summary>An enemy noticed the player (its combat behaviour was enabled).</summary>
    public MissionEvent<EnemyAlerted> EnemyAlerted { get; } = new();

    /// <summary>An enemy's shot took a point of the player's health.</summary>
    public MissionEvent<PlayerStruck> PlayerStruck { get; } = new();

    /// <summary>A finished rewarded video raised the shell allowance.</summary>
    public MissionEvent<ShellsAdded> ShellsAdded { get; } = new();

    /// <summary>
    /// A rule set an ending. Raised again only when a later rule changes the outcome (a crush after a
    /// win, a loss whose reason another rule replaces); a rule that repeats the same ending raises nothing.
    /// </summary>
    public MissionEvent<MissionEnded> MissionEnded { get; } = new();
}

/// <summary>
/// The listeners of one kind of <see cref="MissionEvents"/> event, called in the order they were added.
/// A listener removed during a raise is not called later in that raise and no other is skipped; a
/// listener added during a raise is first called by the next raise.
/// </summary>
public sealed class MissionEvent<T> where T : struct
{
    private Action<T>?[] _listeners = new Action<T>?[4];
    private Component?[] _owners = new Component?[4];
    private int _count;
    private int _raising;
    private bool _holes;

    /// <summary>Listeners registered now (the ones removed during a raise still open excluded).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_listeners[i] != null && !(_owners[i] is { } o && o.IsDestroyed)) n++;
            return n;
        }
    }

    /// <summary>
    /// Adds a listener, called on the main thread in the frame phase of the rule that raises the event.
    /// With an <paramref name="owner"/>, the listener goes once the owner is destroyed. Make the delegate
    /// once (at wiring); adding the same delegate twice calls it twice.
    /// </summary>
    public void Add(Action<T> listener, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_raising == 0) DropDestroyedOwners();
        if (_count == _listeners.Length)
        {
            Array.Resize(ref _listeners, _count * 2);
            Array.Resize(ref _owners, _count * 2);
        }
        _listeners[_count] = listener;
        _owners[_count] = owner;
        _count++;
    }

    /// <summary>Removes the latest registration of <paramref name="listener"/>; returns whether there was one.</summary>
    public bool Remove(Action<T> listener)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_listeners[i] is not { } l || !l.Equals(listener)) continue;
            _listeners[i] = null;
            _owners[i] = null;
            _holes = true;
            if (_raising == 0) Compact();
            return true;
        }
        return false;
    }

    /// <summary>Calls every listener with <paramref name="e"/>. A listener that throws stops the raise, as a rule's own call would.</summary>
    internal void Raise(T e)
    {
        // PERF: raised on hits and shots: an index walk over arrays, no allocation.
        int count = _count;
        if (count == 0) return;
        _raising++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = _listeners[i];
                if (listener == null) continue;
                var owner = _owners[i];
                if (owner != null && owner.IsDestroyed)
                {
                    _listeners[i] = null;
                    _owners[i] = null;
                    _holes = true;
                    continue;
                }
                listener(e);
            }
        }
        finally
        {
            if (--_raising == 0 && _holes) Compact();
        }
    }

    internal void DropDestroyedOwners()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_owners[i] is not { } o || !o.IsDestroyed) continue;
            _listeners[i] = null;
            _owners[i] = null;
            _holes = true;
        }
        if (_holes && _raising == 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_listeners[r] == null) continue;
            _listeners[w] = _listeners[r];
            _owners[w] = _owners[r];
            w++;
        }
        Array.Clear(_listeners, w, _count - w);
        Array.Clear(_owners, w, _count - w);
        _count = w;
        _holes = false;
    }
}
