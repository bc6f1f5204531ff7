using System.Collections;

namespace Gunsight.Platform.Runtime;

/// <summary>Yielded from a timed sequence: resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a timed sequence: resume after this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed sequence. Stop it with <see cref="Behaviour.StopCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine, long order)
    {
        Owner = owner;
        Routine = routine;
        Order = order;
        Epoch = owner.CoroutineEpoch;
    }

    // A timer record (see Behaviour.CallAfter): never handed out, so the scheduler reuses it.
    private Coroutine() => Owner = null!;

    internal Behaviour Owner;
    internal IEnumerator? Routine;
    /// <summary>For a timer: what it calls when its one wait is over; null for a sequence.</summary>
    internal Action<Behaviour>? Callback;
    internal long Order;
    internal int Epoch;
    internal bool Stopped;

    /// <summary>True once the sequence has run to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>
    /// True while the sequence can still resume: not finished, not stopped, and its owner's object
    /// has not been deactivated or destroyed since it started.
    /// </summary>
    public bool IsRunning => !IsFinished && !Dead;

    internal bool Dead => Stopped || Epoch != Owner.CoroutineEpoch || Owner.IsDestroyed;

    internal static Coroutine NewTimer() => new();

    /// <summary>Makes a free timer record a fresh timer of <paramref name="owner"/>.</summary>
    internal void BeginTimer(Behaviour owner, Action<Behaviour> callback, long order)
    {
        Owner = owner;
        Routine = null;
        Callback = callback;
        Order = order;
        Epoch = owner.CoroutineEpoch;
        Stopped = false;
        IsFinished = false;
    }
}

/// <summary>
/// Runs timed sequences. Waiting ones sit in a heap ordered by wake time, then by start order,
/// so thousands of pending waits cost nothing per frame until they are due.
/// </summary>
public sealed class CoroutineScheduler
{
    private struct Entry
    {
        public double WakeAt;
        public long Order;
        public Coroutine Routine;
    }

    private Entry[] _heap = new Entry[256];
    private int _heapCount;
    private Entry[] _realHeap = new Entry[16];
    private int _realHeapCount;
    private List<Coroutine> _nextFrame = new(64);
    private List<Coroutine> _nextFrameSwap = new(64);
    private long _order;
    private readonly Engine _engine;
    // Timer records that have run or were dropped, ready for the next timer.
    private readonly Stack<Coroutine> _freeTimers = new(ReadyTimers);

    /// <summary>
    /// Timer records made with the scheduler: a battlefield under fire keeps a few dozen timers
    /// going at once (cool-downs, lasers, shakes), so its first minute makes none.
    /// </summary>
    private const int ReadyTimers = 64;

    internal CoroutineScheduler(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < ReadyTimers; i++) _freeTimers.Push(Coroutine.NewTimer());
    }

    /// <summary>Timed sequences waiting on game time.</summary>
    public int PendingCount => _heapCount + _realHeapCount + _nextFrame.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a timed sequence on \"{owner.GameObject.Name}\": its object is inactive or destroyed.");
        var c = new Coroutine(owner, routine, _order++);
        Step(c);
        return c;
    }

    /// <summary>
    /// Files a timer: like a sequence whose only step is <c>yield return new WaitForSeconds(seconds)</c>
    /// followed by <paramref name="callback"/>, it wakes at the same moment and in the same order
    /// among the other sequences, and ends the same ways.
    /// </summary>
    internal void StartTimer(Behaviour owner, float seconds, Action<Behaviour> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a timed sequence on \"{owner.GameObject.Name}\": its object is inactive or destroyed.");
        // PERF: records are reused, so a timer filed on every hit allocates nothing.
        var c = _freeTimers.Count > 0 ? _freeTimers.Pop() : Coroutine.NewTimer();
        c.BeginTimer(owner, callback, _order++);
        Push(ref _heap, ref _heapCount, _engine.Time.Time + Math.Max(0f, seconds), c);
    }

    /// <summary>Calls a due timer unless its owner's sequences ended meanwhile, then frees its record.</summary>
    private void Ring(Coroutine c)
    {
        if (!c.Dead)
        {
            try
            {
                c.Callback!(c.Owner);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, $"timed sequence on \"{c.Owner.GameObject.Name}\"");
            }
        }
        Free(c);
    }

    private void Free(Coroutine timer)
    {
        timer.IsFinished = true;
        timer.Owner = null!;
        timer.Callback = null;
        _freeTimers.Push(timer);
    }

    /// <summary>Runs the sequence to its next yield and files it by what it yielded.</summary>
    private void Step(Coroutine c)
    {
        if (c.Callback != null) { Ring(c); return; }
        if (c.Dead) { c.IsFinished = true; return; }
        bool more;
        try
        {
            more = c.Routine!.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"timed sequence on \"{c.Owner.GameObject.Name}\"");
            c.IsFinished = true;
            return;
        }
        if (!more || c.Dead) { c.IsFinished = true; return; }
        switch (c.Routine!.Current)
        {
            case WaitForSeconds w:
                Push(ref _heap, ref _heapCount, _engine.Time.Time + Math.Max(0f, w.Seconds), c);
                break;
            case WaitForSecondsRealtime r:
                Push(ref _realHeap, ref _realHeapCount, _engine.Time.UnscaledTime + Math.Max(0f, r.Seconds), c);
                break;
            default:
                _nextFrame.Add(c);
                break;
        }
    }

    /// <summary>Resumes every sequence whose wait is over; phase 6 of the frame.</summary>
    internal void Resume()
    {
        // Next-frame sequences first, in start order; those yielding null again go to the following frame.
        (_nextFrame, _nextFrameSwap) = (_nextFrameSwap, _nextFrame);
        for (int i = 0; i < _nextFrameSwap.Count; i++) Step(_nextFrameSwap[i]);
        _nextFrameSwap.Clear();

        double now = _engine.Time.Time;
        // PERF: only due entries are touched; a sequence that waits again with zero seconds runs next frame.
        int guard = _heapCount;
        while (_heapCount > 0 && _heap[0].WakeAt <= now && guard-- > 0)
        {
            var c = Pop(ref _heap, ref _heapCount);
            Step(c);
        }
        double real = _engine.Time.UnscaledTime;
        guard = _realHeapCount;
        while (_realHeapCount > 0 && _realHeap[0].WakeAt <= real && guard-- > 0)
        {
            var c = Pop(ref _realHeap, ref _realHeapCount);
            Step(c);
        }
    }

    /// <summary>Drops sequences whose owners are gone; called after a scene load.</summary>
    internal void Purge()
    {
        Compact(ref _heap, ref _heapCount);
        Compact(ref _realHeap, ref _realHeapCount);
        _nextFrame.RemoveAll(c => c.Dead);
    }

    private void Compact(ref Entry[] heap, ref int count)
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = heap[i].Routine;
            if (!c.Dead) heap[w++] = heap[i];
            else if (c.Callback != null) Free(c);
        }
        for (int i = w; i < count; i++) heap[i] = default;
        count = w;
        for (int i = count / 2 - 1; i >= 0; i--) SiftDown(heap, count, i);
    }

    private void Push(ref Entry[] heap, ref int count, double wakeAt, Coroutine c)
    {
        if (count == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        heap[count] = new Entry { WakeAt = wakeAt, Order = _order++, Routine = c };
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (!Less(heap[i], heap[p])) break;
            (heap[i], heap[p]) = (heap[p], heap[i]);
            i = p;
        }
    }

    private static Coroutine Pop(ref Entry[] heap, ref int count)
    {
        var top = heap[0].Routine;
        count--;
        heap[0] = heap[count];
        heap[count] = default;
        SiftDown(heap, count, 0);
        return top;
    }

    private static void SiftDown(Entry[] heap, int count, int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < count && Less(heap[l], heap[m])) m = l;
            if (r < count && Less(heap[r], heap[m])) m = r;
            if (m == i) return;
            (heap[i], heap[m]) = (heap[m], heap[i]);
            i = m;
        }
    }

    // Earlier wake first; equal wake times in the order the waits were filed.
    private static bool Less(in Entry a, in Entry b) => a.WakeAt < b.WakeAt || (a.WakeAt == b.WakeAt && a.Order < b.Order);
}
