/*
 * Checks when a spawned effect object destroys itself, by stepping a test engine in fixed 0.02 s
 * frames. Spawn builds a template under an inactive holder, gives it the lifetime component under
 * test and returns a live copy. Each test then lets one frame pass for the copy's first start
 * before it counts time, and looks at the copy shortly before and shortly after the expected end.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

[Collection("game")]
public sealed class EffectLifetimeTests
{
    private const float Step = 0.02f;
    private readonly Engine _engine = TestGames.NewEngine();

    public EffectLifetimeTests() => SharedState.ResetAll();

    private void Run(float seconds)
    {
        // Rounded rather than cut off, so a quotient that float division leaves just under a whole
        // number does not lose a frame.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) _engine.Frame(Step);
    }

    // Effect templates sit active under an inactive holder; a copy is a live root object.
    private GameObject Spawn(string kind, float lifeTime, bool looping)
    {
        var holder = new GameObject(_engine, "Templates");
        holder.SetActive(false);
        var template = holder.AddChild("Effect");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Loop = looping;
        switch (kind)
        {
            case "DestroyAfter": template.AddComponent<DestroyAfter>().LifeTime = lifeTime; break;
            case "DestroySmoke": template.AddComponent<DestroySmoke>().LifeTime = lifeTime; break;
            case "destroyTotime": template.AddComponent<destroyTotime>(); break;
        }
        // The lifetime can only be tested on a copy that is active, hence the check below that it
        // did not stay under the holder.
        var copy = _engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(copy.ActiveInHierarchy);
        return copy;
    }

    [Theory]
    [InlineData("DestroyAfter", 0f, 0f)]
    [InlineData("DestroyAfter", 1.5f, 1.5f)]
    [InlineData("destroyTotime", 0f, 2f)]
    [InlineData("DestroySmoke", 0f, 2f)]
    [InlineData("DestroySmoke", 0.5f, 2.5f)]
    public void A_spawned_effect_is_gone_after_its_lifetime_and_not_before(string kind, float lifeTime, float seconds)
    {
        var copy = Spawn(kind, lifeTime, looping: false);
        _engine.Frame(Step);                      // first start
        if (seconds == 0)
        {
            Assert.True(copy.IsDestroyed, "a lifetime of 0 ends with the frame of the first start");
            return;
        }
        // For 1.5 s this is 72 frames (1.44 s after the start), with the copy still there; 5 more
        // reach 1.54 s, when it must be gone.
        Run(seconds - 0.06f);
        Assert.False(copy.IsDestroyed);
        Run(0.1f);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void A_smoke_stops_looping_after_2_seconds_and_time_scale_0_holds_its_end()
    {
        var copy = Spawn("DestroySmoke", 1f, looping: true);
        var ps = copy.GetComponent<ParticleSystem>()!;
        _engine.Frame(Step);
        // Counted from the start: 1.9 s still loops, 2.1 s no longer does.
        Run(1.9f);
        Assert.True(ps.Loop);
        Run(0.2f);
        Assert.False(ps.Loop);

        _engine.Time.TimeScale = 0;
        Run(5f);
        Assert.False(copy.IsDestroyed);
        _engine.Time.TimeScale = 1;
        // Scaled time now goes from 2.1 s to 3.1 s, past the end at 2 s plus the lifetime of 1 s.
        Run(1f);
        Assert.True(copy.IsDestroyed);
    }
}
