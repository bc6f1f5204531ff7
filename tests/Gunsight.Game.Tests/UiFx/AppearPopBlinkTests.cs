/*
 * Checks frame by frame how the text appear, pop and blink effects run, end and restart. Each test
 * builds its own UiFxFixture, directly or through NewPop, so no state passes from one test to the
 * next. A test starts an effect by its method or by setting its public fields, then advances the
 * fixture and reads the text, scale, enabled or active state after a known number of frames.
 * Durations are mostly multiples of UiFxFixture.Step, which makes the frame of a change countable;
 * moving an end by a single frame breaks these tests.
 */
using System.Numerics;
using Glint;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.UiFx;

/// <summary>
/// xUnit runs classes of one collection one after another, so these tests do not overlap with the
/// other classes marked "game".
/// </summary>
[Collection("game")]
public class AppearPopBlinkTests
{
    // ---------- text appear ----------

    [Fact]
    public void Interval_mode_waits_each_interval_but_a_space_does_not_restart_it()
    {
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<TextAppearEffect>("old");
        int ended = 0;
        // 0.24 s over 4 characters: an interval of 0.05 s, between one and two fixed steps.
        fx.StartTextAppear("ab c", 0.24f, endEffectType: EffectEndType.Callback, callback: () => ended++);

        // The content is recorded after each frame, so the assertion pins the frame of a change as
        // well as the final text. The old text must stay until the first character is due.
        var shown = new List<string>();
        for (int i = 0; i < 14; i++) { f.Frame(); shown.Add(text.Content); }

        // A character waits two steps for the timer and goes in on the third; 'c' follows the space at once.
        Assert.Equal(["old", "old", "a", "a", "a", "ab", "ab", "ab", "ab ", "ab c", "ab c", "ab c", "ab c", "ab c"], shown);
        Assert.Equal(1, ended);
        Assert.False(fx.IsRunning);
    }

    [Theory]
    [InlineData("abcdefghij", 2, 3)] // 5 a step: the second step types the last 5, the end comes a step later
    [InlineData("abcdefghi", 2, 2)]  // the second step types the last 4, fewer than 5: it ends there
    public void Batch_mode_types_several_characters_per_step(string s, int stepsToType, int endStep)
    {
        // The time is two steps, so 10 characters make 5 a step, and 9 make 4.5, which is rounded
        // up to 5. A last batch that is exactly full does not end the run by itself; a short one
        // does.
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<TextAppearEffect>();
        int endedOn = -1;
        int step = 0;
        // The callback reads step when it runs, because the lambda captures the variable and not
        // its value. That is why step is declared outside the loop: endedOn then holds the frame
        // in which the end came.
        fx.StartTextAppear(s, 2 * UiFxFixture.Step, endEffectType: EffectEndType.Callback, callback: () => endedOn = step);
        for (step = 1; step <= 4; step++)
        {
            f.Frame();
            if (step == 1) Assert.Equal(s[..5], text.Content);
        }
        Assert.Equal(s, text.Content);
        Assert.Equal(endStep, endedOn);
        Assert.True(stepsToType <= endStep);
    }

    [Theory]
    [InlineData("hello", 0f)]   // no time: the whole text on the first step
    [InlineData("hello", -2f)]  // a negative time: the same, instead of never ending
    [InlineData("", 1f)]        // an empty text ends at once, instead of waiting forever
    public void Starts_with_nothing_to_pace_finish_on_the_first_step_after_the_delay(string s, float time)
    {
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<TextAppearEffect>("old");
        int ended = 0;
        fx.StartTextAppear(s, time, delay: 2 * UiFxFixture.Step, EffectEndType.Callback, () => ended++);
        // The two delay frames must leave both the old text and the callback count alone. The
        // third frame does all the work, and the five after it show that the end action does not
        // run again.
        f.Frames(2);
        Assert.Equal("old", text.Content);
        Assert.Equal(0, ended);
        f.Frame();
        Assert.Equal(s, text.Content);
        Assert.Equal(1, ended);
        f.Frames(5);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_new_start_replaces_a_run_of_the_other_mode_without_its_end_action()
    {
        var f = new UiFxFixture();
        var (fx, text) = f.NewText<TextAppearEffect>();
        var ends = new List<string>();
        fx.StartTextAppear("slow text", 2f, endEffectType: EffectEndType.Callback, callback: () => ends.Add("slow"));
        // Ten frames are far too few for the 2 s run, so the second start interrupts it midway. It
        // also switches from the interval mode to the batch mode, since four characters now share
        // one step.
        f.Frames(10);
        fx.StartTextAppear("fast", UiFxFixture.Step, endEffectType: EffectEndType.Callback, callback: () => ends.Add("fast"));
        // 200 frames last longer than the 2 s of the first run. If that run were still alive, it
        // would have overwritten the text or added "slow" to the list by now.
        f.Frames(200);
        Assert.Equal("fast", text.Content);
        Assert.Equal(["fast"], ends);
    }

    [Fact]
    public void Without_a_text_widget_the_effect_logs_once_and_does_nothing()
    {
        var f = new UiFxFixture();
        var go = new GameObject(f.Engine, "Bare", f.Canvas.Transform);
        var fx = go.AddComponent<TextAppearEffect>();
        // One frame lets the component start before it is used. The single log line expected below
        // covers this start-up, the later call and three more frames together.
        f.Frame();
        int ended = 0;
        fx.StartTextAppear("x", 0f, endEffectType: EffectEndType.Callback, callback: () => ended++);
        f.Frames(3);
        Assert.Equal(1, f.Engine.Log.Count("No text component is attached."));
        Assert.Equal(0, ended);
    }

    // ---------- pop ----------

    private static (UiFxFixture F, PopEffect Pop, GameObject Go) NewPop(Vector3 scale)
    {
        var f = new UiFxFixture();
        var image = UiFactory.CreateImage(f.Canvas.Transform, "Panel", Color.White, Vector2.Zero, new(200, 100));
        // The scale is set before PopEffect is added, so the effect finds it whenever it reads its
        // start scale.
        image.Transform.LocalScale = scale;
        var pop = image.GameObject.AddComponent<PopEffect>();
        return (f, pop, image.GameObject);
    }

    [Fact]
    public void Pop_up_grows_from_its_first_step_to_the_start_scale_then_ends()
    {
        var (f, pop, go) = NewPop(new Vector3(2, 2, 5));
        int ended = 0;
        pop.StartPopEffect(PopEffectType.Up, 4 * UiFxFixture.Step, EffectEndType.Callback, () => ended++);
        Assert.Equal(new Vector3(2, 2, 5), go.Transform.LocalScale); // the call changes nothing

        // Four steps up to a scale of 2 add 0.5 a frame. Z stays at 5 throughout, so the effect
        // may write X and Y only.
        float[] expected = [0.5f, 1f, 1.5f, 2f];
        foreach (var x in expected)
        {
            f.Frame();
            Assert.Equal(new Vector3(x, x, 5), go.Transform.LocalScale);
        }
        Assert.Equal(1, ended);
        // An effectType of None marks the effect as idle. Left at Up, it would start the pop again
        // by itself on a later frame.
        Assert.Equal(PopEffectType.None, pop.effectType);
        f.Frames(3);
        Assert.Equal(1, ended);
    }

    [Theory]
    [InlineData(EffectEndType.Deactivate)]
    [InlineData(EffectEndType.Callback)]
    public void Pop_down_shrinks_deactivates_and_keeps_the_full_size_for_a_later_pop_up(EffectEndType end)
    {
        var (f, pop, go) = NewPop(new Vector3(2, 2, 1));
        bool activeInCallback = true;
        pop.StartPopEffect(PopEffectType.Down, 4 * UiFxFixture.Step, end, () => activeInCallback = go.ActiveSelf);
        // Four steps take the share from 1 down to exactly 0, which still counts as running. The
        // fifth frame goes below 0 and finishes.
        f.Frames(4);
        Assert.True(go.ActiveSelf);
        Assert.Equal(Vector3.Zero with { Z = 1 }, go.Transform.LocalScale); // percent 0 is not yet below 0
        f.Frame();
        Assert.False(go.ActiveSelf);
        // The finish puts the full scale back on the hidden object. Without that, the later pop up
        // would take 0 as its start scale and have nothing to grow to.
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
        // The callback stored ActiveSelf at the moment it ran, so false proves that deactivation
        // comes first. With Deactivate the callback is not expected to run, and the variable says
        // nothing.
        if (end == EffectEndType.Callback) Assert.False(activeInCallback);

        go.SetActive(true);
        pop.StartPopEffect(PopEffectType.Up, 2 * UiFxFixture.Step, EffectEndType.None);
        f.Frames(2);
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
    }

    [Fact]
    public void An_authored_pop_starts_by_itself_when_active_and_stands_still_at_time_scale_zero()
    {
        var (f, pop, go) = NewPop(new Vector3(1, 1, 1));
        go.SetActive(false);
        // Setting the fields is the whole start here; StartPopEffect is not called. While the
        // object is inactive the three frames must not use up any of the pop.
        pop.effectType = PopEffectType.Up;
        pop.effectTime = 2 * UiFxFixture.Step;
        f.Frames(3);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);

        go.SetActive(true);
        f.Engine.Time.TimeScale = 0;
        f.Frames(3);
        Assert.Equal(PopEffectType.Up, pop.effectType);
        f.Engine.Time.TimeScale = 1;
        f.Frame();
        // Half the scale on this frame means the three frames at time scale 0 consumed nothing: of
        // two steps, this is the first.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), go.Transform.LocalScale);
        f.Frame();
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(PopEffectType.None, pop.effectType);
    }

    [Fact]
    public void A_pop_of_an_element_scaled_to_nothing_finishes_at_once_with_its_end_action()
    {
        var (f, pop, go) = NewPop(new Vector3(0, 0, 1));
        int ended = 0;
        pop.StartPopEffect(PopEffectType.Up, 1f, EffectEndType.Callback, () => ended++);
        // The end is checked before any frame has run, so the callback must come from inside
        // StartPopEffect itself, despite the duration of 1 s.
        Assert.Equal(1, ended);
        Assert.Equal(PopEffectType.None, pop.effectType);

        pop.effectType = PopEffectType.Up; // the self-start path as well
        f.Frames(5);
        Assert.Equal(PopEffectType.None, pop.effectType);
        // The self-started pop also returns to None, but it must not run the callback left over
        // from the earlier call.
        Assert.Equal(1, ended);
    }

    // ---------- blink ----------

    [Fact]
    public void Blink_switches_image_text_and_the_children_it_knew_of()
    {
        var f = new UiFxFixture();
        var image = UiFactory.CreateImage(f.Canvas.Transform, "Locked", Color.White, Vector2.Zero, new(100, 100));
        var go = image.GameObject;
        var text = go.AddComponent<Text>();
        var first = go.AddChild("Lock");
        var blink = go.AddComponent<BlinkEffect>();
        blink.blinkInterval = 2 * UiFxFixture.Step;
        // StartBlinking takes in the children present at this moment, so it knows "Lock" but not
        // "AddedLater". Setting isBlinking afterwards does not read them again, as the active
        // later child shows below.
        blink.StartBlinking();
        var later = go.AddChild("AddedLater");
        blink.isBlinking = true;

        f.Frame();
        Assert.True(image.Enabled);
        f.Frame(); // the interval is up: hidden
        Assert.False(image.Enabled);
        Assert.False(text.Enabled);
        Assert.False(first.ActiveSelf);
        Assert.True(later.ActiveSelf);
        f.Frames(2); // shown again
        Assert.True(image.Enabled && text.Enabled && first.ActiveSelf);

        blink.StartBlinking(); // re-reads the children
        f.Frames(2);
        Assert.False(later.ActiveSelf);

        // Clearing the flag must not freeze the element in its hidden half. The next frame shows
        // the image and both children, and six more frames, three intervals long, must not hide
        // the image again.
        blink.isBlinking = false; // cleared while hidden: shown on the next step
        f.Frame();
        Assert.True(image.Enabled && first.ActiveSelf && later.ActiveSelf);
        f.Frames(6);
        Assert.True(image.Enabled);
    }

    [Fact]
    public void Blink_prepares_itself_when_switched_on_without_a_start()
    {
        var f = new UiFxFixture();
        var image = UiFactory.CreateImage(f.Canvas.Transform, "Btn", Color.White, Vector2.Zero, new(100, 100));
        var child = image.GameObject.AddChild("Label");
        var blink = image.GameObject.AddComponent<BlinkEffect>();
        blink.isBlinking = true;
        blink.blinkInterval = UiFxFixture.Step;
        // With an interval of one step the first frame already hides the image, and the child with
        // it. So the effect has to collect its targets in that same frame, without StartBlinking.
        f.Frame();
        Assert.False(image.Enabled);
        Assert.False(child.ActiveSelf);
        f.Frame();
        Assert.True(image.Enabled);
    }
}
