namespace Gunsight.Platform.Animation;

/// <summary>
/// Steps the live animators and clip players once per frame, after the behaviours' updates, in
/// game time (so a parameter set in an update shows in the same frame).
/// </summary>
internal sealed class AnimationSystem(Engine engine) : EngineSystem(engine)
{
    private readonly LiveList<Animator> _animators = new(LiveSlot.System);
    private readonly LiveList<Animation> _animations = new(LiveSlot.System);

    /// <summary>The animation system of <paramref name="engine"/> (looked up when a component first goes live).</summary>
    public static AnimationSystem Of(Engine engine)
    {
        var systems = engine.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is AnimationSystem a) return a;
        throw new InvalidOperationException("The engine has no animation system; it is added in the Engine constructor.");
    }

    public void SetLive(Animator a, bool live) => _animators.SetLive(a, live);
    public void SetLive(Animation a, bool live) => _animations.SetLive(a, live);

    protected internal override void AfterUpdate(float deltaTime)
    {
        // A state's enter callback may deactivate or activate objects: the walk skips none, and
        // one added now steps this frame.
        foreach (var animator in _animators.Walk()) animator.Step(deltaTime);
        foreach (var animation in _animations.Walk()) animation.Step(deltaTime);
    }
}
