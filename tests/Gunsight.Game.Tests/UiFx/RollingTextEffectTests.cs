/*
 * Checks the rolling text effect, which spins a reel of characters per position and settles on a
 * given text or number. Each test starts a roll with StartCounting, advances a fresh fixture and
 * reads the content, scale and callback count. The frame counts rest on a fixed step of 1/32 s, so
 * 0.5 s is 16 frames. A run that reaches exactly 0 s left rolls one more frame and finishes on the
 * next, which is why ends come two frames after the time is used up.
 */
using System.Globalization;
using System.Numerics;
using Glint;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.UiFx;

/// <summary>
/// Belongs to the "game" collection, which xUnit runs without overlap between its classes.
/// </summary>
[Collection("game")]
public class RollingTextEffectTests
{
    [Fact]
    public void Lock_ins_run_left_to_right_on_the_frames_the_timing_gives()
    {
        // 0.75 s over "GOAL": the lock-in phase is the last 0.25 s, one lock every 0.0625 s (2 frames).
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<RollingTextEffect>("0000");
        // The call itself replaces the old text with one placeholder letter per character of the
        // target. Rolling starts with the next frame.
        fx.StartCounting("GOAL", 0.75f, scaleEffect: false);
        Assert.Equal("aaaa", text.Content);

        var shown = new List<string>();
        for (int i = 0; i < 25; i++) { f.Frame(); shown.Add(text.Content); }
        Assert.True(fx.IsRolling); // frame 25 still rolls: it began with exactly 0 left

        // Frame k (1-based) is shown[k - 1]. The phase opens on frame 18 (16 frames to use up 0.5 s, one to
        // take it below 0): positions 0 and 1 lock there, position 2 on frame 20, position 3 on frame 22.
        int[] locksOn = [18, 18, 20, 22];
        for (int p = 0; p < 4; p++)
        {
            // Neighbouring frames are compared, the last pair being the final spinning frame and
            // the frame of the lock. From the lock on, the position must show its target letter
            // without a break.
            for (int k = 1; k < locksOn[p]; k++)
                Assert.NotEqual(shown[k - 1][p], shown[k][p]); // still spinning: a reel moves every frame
            for (int k = locksOn[p]; k <= 25; k++)
                Assert.Equal("GOAL"[p], shown[k - 1][p]);
        }
        f.Frame();                            // frame 26 finishes
        Assert.False(fx.IsRolling);
        Assert.Equal("GOAL", text.Content);
    }

    [Fact]
    public void Text_reels_cycle_through_35_characters_and_never_show_Z()
    {
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<RollingTextEffect>();
        fx.StartCounting("QQQQQQ", 3f, scaleEffect: false, isUsingSpecialEffect: false);
        var seen = new HashSet<char>();
        // 80 frames take 2.5 s of the 3 s, so the roll is still running and the set holds reel
        // characters, not a finished text. The 35 are ten digits and the letters A to Y.
        for (int i = 0; i < 80; i++) { f.Frame(); foreach (var c in text.Content) seen.Add(c); }

        Assert.DoesNotContain('Z', seen);
        Assert.Equal(35, seen.Count);
        Assert.Equal("0123456789ABCDEFGHIJKLMNOPQRSTUVWXY", new string(seen.OrderBy(c => c).ToArray()));
    }

    [Theory]
    [InlineData(-12.5f, ".", "-12.5")]
    [InlineData(1500f, ".", "1500")]
    [InlineData(2.5f, ",", "2,5")]
    public void Number_rolls_spin_digits_only_and_settle_on_sign_and_separator(float number, string separator, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so its clone is changed. CurrentCulture outlives
            // the test on its thread, and the finally block restores it even when an assertion
            // fails.
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = separator;
            CultureInfo.CurrentCulture = culture;

            var f = new UiFxFixture();
            var (fx, text) = f.NewText<RollingTextEffect>("0");
            fx.StartCounting(number, 0.5f, scaleEffect: false, isUsingSpecialEffect: false);
            f.Frame();
            // The sign and the separator have reels too. While spinning they show digits, so the
            // length already matches but "-" and "," appear only when the text settles.
            Assert.Equal(expected.Length, text.Content.Length);
            Assert.All(text.Content, c => Assert.True(char.IsAsciiDigit(c), $"'{c}' spun on a number reel"));
            f.Frames(20);
            Assert.Equal(expected, text.Content);
            Assert.False(fx.IsRolling);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_delay_counts_fixed_steps_at_time_scale_zero_and_the_reels_spin_but_never_end()
    {
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<RollingTextEffect>("old");
        f.Engine.Time.TimeScale = 0;
        fx.StartCounting(42f, 1f, delay: 4 * UiFxFixture.Step);
        Assert.Equal("aa", text.Content); // the number form leaves the placeholder until the first delay frame

        // The old text comes back for the four delay frames even at time scale 0, so the delay is
        // counted in fixed steps and not in scaled time.
        for (int i = 0; i < 4; i++) { f.Frame(); Assert.Equal("old", text.Content); }
        var before = text.Content;
        for (int i = 0; i < 100; i++)
        {
            f.Frame();
            Assert.NotEqual(before, text.Content);
            before = text.Content;
        }
        // 100 frames are more than three times the 1 s duration at normal speed. The roll goes on
        // because its remaining time falls with scaled time, which stands still.
        Assert.True(fx.IsRolling);
    }

    [Fact]
    public void A_restart_from_the_callback_is_stopped_by_the_finishing_frame()
    {
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<RollingTextEffect>();
        int calls = 0;
        // The callback runs before the finishing frame clears its rolling state, so the restart
        // inside it is cancelled at once. What remains is its placeholder, five letters for
        // "AGAIN".
        fx.StartCounting("OK", 0.1f, scaleEffect: false, endEffect: EffectEndType.Callback,
            callback: () => { calls++; fx.StartCounting("AGAIN", 1f); });
        f.Frames(10);

        Assert.Equal(1, calls);
        Assert.False(fx.IsRolling);
        Assert.Equal("aaaaa", text.Content); // the restart's placeholder, never rolled
        f.Frames(10);
        Assert.Equal("aaaaa", text.Content);
    }

    [Fact]
    public void The_swell_grows_then_shrinks_and_the_finish_restores_the_start_scale()
    {
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<RollingTextEffect>();
        text.Transform.LocalScale = new Vector3(2, 2, 3);
        fx.StartCounting("SWELL", 0.5f, scaleEffect: true, endEffect: EffectEndType.Deactivate);

        float peak = 0;
        // Eight frames are half of the 0.5 s, where the swell turns from growing to shrinking. The
        // start scale of 2 shows that the factor 1.2 multiplies it and does not replace it.
        for (int i = 0; i < 8; i++) { f.Frame(); peak = MathF.Max(peak, text.Transform.LocalScale.X); }
        Assert.Equal(2 * 1.2f, peak, 3); // frames as long as the fixed step reach the full factor
        // The roll finishes on frame 18 of these 20. The scale is compared exactly, so the finish
        // must write back the stored start scale and not rely on the shrinking to end there.
        f.Frames(12);
        Assert.Equal(new Vector3(2, 2, 3), text.Transform.LocalScale);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, true)]
    public void No_time_rolls_at_most_one_frame_and_leaves_the_scale_alone(float time, bool swell)
    {
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<RollingTextEffect>();
        text.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        int calls = 0;
        fx.StartCounting("AB", time, scaleEffect: swell, endEffect: EffectEndType.Callback, callback: () => calls++);

        f.Frame();
        Assert.Equal(time < 0 ? 1 : 0, calls); // a negative time finishes on the first frame, time 0 rolls it
        // The scale must match exactly even with the swell on, so a growth worked out from a
        // duration of zero or less may not reach the transform.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), text.Transform.LocalScale);
        f.Frame();
        Assert.Equal(1, calls);
        Assert.Equal("AB", text.Content);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), text.Transform.LocalScale);
        f.Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_a_text_widget_start_up_and_every_start_only_log()
    {
        var f = new UiFxFixture();
        var go = new GameObject(f.Engine, "NoText", f.Canvas.Transform);
        var fx = go.AddComponent<RollingTextEffect>();
        fx.StartCounting("X", 1f); // before the first start: even with a widget it would only log
        f.Frame();
        fx.StartCounting("X", 1f);
        f.Frames(3);
        // The three lines come from the call before start-up, the start-up itself and the call
        // after it. The three later frames add none.
        Assert.Equal(3, f.Engine.Log.Count("No UI text component is available!"));
        Assert.False(fx.IsRolling);
    }
}
