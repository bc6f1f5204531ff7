using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Copies of the battlefield's effect templates, made when the battlefield is built and played again
/// and again, so a shot, a hit or a kill makes no new object. It sits on the template holder
/// "EffectTemplates". A played copy is what a spawn of the template makes: a root object of the
/// template's name at the position and rotation given, active while it plays; an idle copy is
/// inactive. A copy goes back when the lifetime its template carries (<see cref="DestroyAfter"/>,
/// <see cref="destroyTotime"/>, <see cref="DestroySmoke"/>) ends, at the moment the template's copy
/// would have been destroyed. When every copy of a template is playing, one more is made and a
/// warning is logged, once per template.
/// </summary>
public sealed class EffectPool : Component
{
    /// <summary>One template's copies, in the order they were made.</summary>
    internal sealed class Kind
    {
        public required GameObject Template;
        public required float LifeSeconds;
        /// <summary>Seconds after a play at which the smoke stops looping (<see cref="DestroySmoke"/>), or a negative value.</summary>
        public required float LoopOffSeconds;
        public int MaxPlaying;
        public float FadeSeconds;
        public readonly List<PooledEffect> Copies = new();
        public bool Warned;
    }

    private readonly Dictionary<string, Kind> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, Kind> _byTemplate = new();
    private readonly List<Kind> _kinds = new();

    /// <summary>Copies playing now, over every template.</summary>
    public int Playing
    {
        get
        {
            int n = 0;
            for (int k = 0; k < _kinds.Count; k++)
                for (int i = 0; i < _kinds[k].Copies.Count; i++)
                    if (_kinds[k].Copies[i].IsPlaying) n++;
            return n;
        }
    }

    /// <summary>
    /// Makes <paramref name="copies"/> idle copies of <paramref name="template"/> (a child of this holder),
    /// while the battlefield is built. <paramref name="maxPlaying"/> above 0 keeps at most that many
    /// playing at once: a further play fades the oldest out over <paramref name="fadeSeconds"/>.
    /// </summary>
    public void Add(GameObject template, int copies, int maxPlaying = 0, float fadeSeconds = 0.6f)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (copies < 1) throw new ArgumentOutOfRangeException(nameof(copies), copies, "An effect needs at least one copy; give the copies it plays at once.");
        if (_byName.ContainsKey(template.Name))
            throw new InvalidOperationException($"The effect \"{template.Name}\" is in the pool already; add each template once.");
        var (life, loopOff) = LifetimeOf(template);
        var kind = new Kind
        {
            Template = template, LifeSeconds = life, LoopOffSeconds = loopOff,
            MaxPlaying = Math.Max(0, maxPlaying), FadeSeconds = fadeSeconds,
        };
        _byName[template.Name] = kind;
        _byTemplate[template] = kind;
        _kinds.Add(kind);
        for (int i = 0; i < copies; i++) MakeCopy(kind);
    }

    /// <summary>Whether the pool has copies of the template of this name.</summary>
    public bool Has(string name) => _byName.ContainsKey(name);

    /// <summary>How many copies of a template exist (idle and playing).</summary>
    public int CopiesOf(string name) => _byName.TryGetValue(name, out var k) ? k.Copies.Count : 0;

    /// <summary>How many copies of a template play now (fading ones included).</summary>
    public int PlayingOf(string name)
    {
        if (!_byName.TryGetValue(name, out var k)) return 0;
        int n = 0;
        for (int i = 0; i < k.Copies.Count; i++) if (k.Copies[i].IsPlaying) n++;
        return n;
    }

    /// <summary>Plays a free copy of the template named <paramref name="name"/>; false if the pool has none of that name.</summary>
    public bool Play(string name, Vector3 position, Quaternion rotation) =>
        _byName.TryGetValue(name, out var kind) && Play(kind, position, rotation) != null;

    /// <summary>Plays a free copy of <paramref name="template"/>; false if the pool does not hold that template.</summary>
    public bool Play(GameObject template, Vector3 position, Quaternion rotation) =>
        _byTemplate.TryGetValue(template, out var kind) && Play(kind, position, rotation) != null;

    /// <summary>Puts every playing copy back at once (the result panel's tidy-up).</summary>
    public void ReturnAll()
    {
        for (int k = 0; k < _kinds.Count; k++)
        {
            var copies = _kinds[k].Copies;
            for (int i = 0; i < copies.Count; i++) if (copies[i].IsPlaying) copies[i].Return();
        }
    }

    private PooledEffect? Play(Kind kind, Vector3 position, Quaternion rotation)
    {
        // PERF: on every shot and hit: a walk over a few copies, no allocation once warm.
        PooledEffect? free = null, oldest = null;
        int playing = 0;
        var copies = kind.Copies;
        for (int i = 0; i < copies.Count; i++)
        {
            var c = copies[i];
            if (c.IsDestroyed || c.GameObject.IsDestroyed) continue;
            if (!c.IsPlaying) { free ??= c; continue; }
            if (c.IsFading) continue;
            playing++;
            if (oldest == null || c.PlayedAt < oldest.PlayedAt) oldest = c;
        }
        if (kind.MaxPlaying > 0 && playing >= kind.MaxPlaying && oldest != null) oldest.FadeOut(kind.FadeSeconds);
        if (free == null)
        {
            if (!kind.Warned)
            {
                kind.Warned = true;
                Engine.Log.Warning($"More \"{kind.Template.Name}\" effects played at once than its {copies.Count} copies; making more. Give it more copies where the battlefield is wired.");
            }
            free = MakeCopy(kind);
        }
        free.Play(position, rotation);
        return free;
    }

    private PooledEffect MakeCopy(Kind kind)
    {
        var copy = Engine.Instantiate(kind.Template, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(false);
        // The copy goes back to the pool instead of being destroyed: its own lifetime must not run.
        foreach (var c in copy.Components)
            if (c is DestroyAfter or destroyTotime or DestroySmoke) ((Behaviour)c).Enabled = false;
        var fx = copy.AddComponent<PooledEffect>();
        fx.Setup(kind);
        fx.ReserveParticles();
        copy.ReserveLiveSlots();
        kind.Copies.Add(fx);
        return fx;
    }

    /// <summary>The seconds a spawned copy of <paramref name="template"/> lives, and when its smoke stops looping (negative: never).</summary>
    internal static (float life, float loopOff) LifetimeOf(GameObject template)
    {
        if (template.GetComponent<DestroySmoke>() is { } smoke) return (DestroySmoke.LoopSeconds + Math.Max(0f, smoke.LifeTime), DestroySmoke.LoopSeconds);
        if (template.GetComponent<destroyTotime>() is not null) return (destroyTotime.Seconds, -1f);
        if (template.GetComponent<DestroyAfter>() is { } after) return (Math.Max(0f, after.LifeTime), -1f);
        throw new InvalidOperationException($"The effect \"{template.Name}\" has no lifetime (DestroyAfter, destroyTotime or DestroySmoke); give it one before it is pooled.");
    }
}

/// <summary>One copy of an <see cref="EffectPool"/>: plays from its template's start and goes back when its lifetime ends.</summary>
public sealed class PooledEffect : Behaviour
{
    // PERF: timers with delegates made once, so playing a copy allocates nothing.
    private static readonly Action<Behaviour> LifeOver = static b => ((PooledEffect)b).LifeEnded();
    private static readonly Action<Behaviour> LoopOver = static b => ((PooledEffect)b).LoopEnded();

    private EffectPool.Kind? _kind;
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<bool> _loops = new();
    private double _returnAt;

    /// <summary>True from a play until the copy goes back.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the copy fades out to make room for a newer one.</summary>
    public bool IsFading { get; private set; }

    /// <summary>Game time of the latest play.</summary>
    public double PlayedAt { get; private set; }

    internal void Setup(EffectPool.Kind kind)
    {
        _kind = kind;
        GameObject.GetComponentsInChildren(_systems, includeInactive: true);
        for (int i = 0; i < _systems.Count; i++) _loops.Add(_systems[i].Loop);
    }

    // PERF: the buffers a play fills are made with the copy, not in the frame of a hit.
    internal void ReserveParticles()
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].Reserve(_systems[i].MaxParticles);
    }

    internal void Play(Vector3 position, Quaternion rotation)
    {
        var kind = _kind!;
        if (IsPlaying) Return();
        Transform.Position = position;
        Transform.Rotation = rotation;
        GameObject.SetActive(true);
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Loop = _loops[i];
            _systems[i].Restart();
        }
        IsPlaying = true;
        IsFading = false;
        PlayedAt = Time.Time;
        _returnAt = PlayedAt + kind.LifeSeconds;
        CallAfter(kind.LifeSeconds, LifeOver);
        if (kind.LoopOffSeconds >= 0) CallAfter(kind.LoopOffSeconds, LoopOver);
    }

    /// <summary>Stops emitting and fades the particles out, going back when they have faded (or at the end of its lifetime, if sooner).</summary>
    internal void FadeOut(float seconds)
    {
        if (!IsPlaying || IsFading) return;
        IsFading = true;
        for (int i = 0; i < _systems.Count; i++) _systems[i].FadeOut(seconds);
        double at = Time.Time + Math.Max(0f, seconds);
        if (at >= _returnAt) return;
        _returnAt = at;
        CallAfter(seconds, LifeOver);
    }

    /// <summary>Goes back to the pool at once: inactive, its particles cleared, its timers ended.</summary>
    internal void Return()
    {
        IsPlaying = false;
        IsFading = false;
        for (int i = 0; i < _systems.Count; i++) _systems[i].Stop(clear: true);
        if (!GameObject.IsDestroyed) GameObject.SetActive(false);
    }

    // Both the lifetime's timer and a fade's may be pending; only the one due now returns the copy.
    private void LifeEnded()
    {
        if (Time.Time + 1e-4 < _returnAt) return;
        Return();
    }

    // As DestroySmoke does: the smoke finishes its current cycle and starts no other.
    private void LoopEnded()
    {
        var own = GetComponent<ParticleSystem>();
        if (own != null) own.Loop = false;
    }
}
