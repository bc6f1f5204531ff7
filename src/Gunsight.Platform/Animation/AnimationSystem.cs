namespace Gunsight.Platform;

/// <summary>
/// Steps the live animators and clip players once per frame, after the behaviours' updates, in
/// game time (so a parameter set in an update shows in the same frame).
/// </summary>
internal sealed class AnimationSystem(Engine engine) : EngineSystem(engine)
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animation> _animations = new();

    public IReadOnlyList<Animator> Animators => _animators;
    public IReadOnlyList<Animation> Animations => _animations;

    /// <summary>The animation system of <paramref name="engine"/> (looked up when a component first goes live).</summary>
    public static AnimationSystem Of(Engine engine)
    {
        var systems = engine.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is AnimationSystem a) return a;
        throw new InvalidOperationException("The engine has no animation system; it is added in the Engine constructor.");
    }

    public void SetLive(Animator a, bool live) => Toggle(_animators, a, live);
    public void SetLive(Animation a, bool live) => Toggle(_animations, a, live);

    private static void Toggle<T>(List<T> list, T item, bool live)
    {
        if (live) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }

    protected internal override void AfterUpdate(float deltaTime)
    {
        // PERF: index loops; a state's enter callback may deactivate objects, so the count is re-read.
        for (int i = 0; i < _animators.Count; i++) _animators[i].Step(deltaTime);
        for (int i = 0; i < _animations.Count; i++) _animations[i].Step(deltaTime);
    }
}
