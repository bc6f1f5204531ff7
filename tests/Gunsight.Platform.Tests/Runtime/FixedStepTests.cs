/*
 * Drives an engine through a set number of frames and compares how often a component's FixedUpdate
 * ran with the scaled time that passed.
 */
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Runtime;

public class FixedStepTests
{
    private sealed class Counter : Behaviour
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 60, 50)]  // one second of game time: 50 steps of 0.02 s
    [InlineData(0.5f, 1f / 60f, 60, 25)]
    [InlineData(0f, 1f / 60f, 60, 0)]
    [InlineData(1f, 0.05f, 20, 50)]     // long frames run several steps each
    public void Fixed_steps_follow_scaled_time(float scale, float frame, int frames, int expected)
    {
        var e = TestEngine.Create();
        var c = new GameObject(e, "C").AddComponent<Counter>();
        e.Frame(0); // start
        e.Time.TimeScale = scale;
        for (int i = 0; i < frames; i++) e.Frame(frame);
        // Summed float frame times may end just short of the last 0.02 s boundary, so one step
        // fewer passes, but one more fails.
        Assert.InRange(c.Fixed, expected - 1, expected);
    }
}
