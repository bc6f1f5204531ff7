/*
 * Checks the show effects, the locked button's flash, the progress bar and the switch on a small
 * canvas built for each test. Every test makes its own UiFxFixture, adds elements through the
 * factories, runs a frame so their components start, then shows or taps them while frames advance
 * by 1/32 s. In the two show tests the effects are added while their element is inactive, so
 * showing it is what first wakes them. Values are read right after the show, before a frame has
 * run, and again once the effect has had time to end.
 */
using System.Numerics;
using Glint;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.UiFx;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. The fixture resets SharedState for
/// each test, which would disturb another test running at the same time.
/// </summary>
[Collection("game")]
public class ShowEffectsTests
{
    /// <summary>Sets its line when shown, as the result panel does before its children wake.</summary>
    private sealed class SetsLine : Behaviour
    {
        public Text? Line;
        public string Value = "";
        /// <summary>
        /// The component is added to an active panel before Line is assigned, so a null Line is
        /// passed over; the text is written at the later show.
        /// </summary>
        protected override void OnEnable() { if (Line != null) Line.Content = Value; }
    }

    [Fact]
    public void A_shown_panel_pops_up_its_line_types_in_and_its_score_rolls()
    {
        var f = new UiFxFixture();
        var panel = UiFactory.CreateImage(f.Canvas.Transform, "Result", Color.Gray, Vector2.Zero, new(600, 400));
        panel.Transform.LocalScale = new Vector3(1, 1, 1);
        var line = UiFactory.CreateText(panel.Transform, "txtresult", "", 32, Color.White);
        var score = UiFactory.CreateText(panel.Transform, "txtscore", "", 32, Color.White);
        var sets = panel.GameObject.AddComponent<SetsLine>();
        sets.Line = line;
        sets.Value = "Level Complete";
        var scoreSetter = panel.GameObject.AddComponent<SetsLine>();
        scoreSetter.Line = score;
        scoreSetter.Value = "5/5";
        panel.GameObject.SetActive(false);
        // Eight steps are 0.25 s and the two 0.5 s effects take 16 steps, so the 40 frames run
        // below outlast all three.
        panel.GameObject.AddComponent<PopOnShow>().time = 8 * UiFxFixture.Step;
        line.GameObject.AddComponent<TypeOnShow>().time = 0.5f;
        score.GameObject.AddComponent<RollOnShow>().time = 0.5f;
        f.Frame();

        panel.GameObject.SetActive(true);
        // No frame has run since the show: X and Y are already 0 while Z keeps its 1, and the
        // typing has emptied the line that SetsLine fills on the same show.
        Assert.Equal(Vector3.Zero with { Z = 1 }, panel.Transform.LocalScale);
        Assert.Equal("", line.Content);

        var lines = new List<string>();
        for (int i = 0; i < 40; i++) { f.Frame(); lines.Add(line.Content); }
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal("Level Complete", line.Content);
        Assert.Contains("Level", lines); // typed in, not set at once
        Assert.Equal("5/5", score.Content);

        // Hidden half-way through a second pop: the next show still grows to the full size.
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        // Three of the pop's eight steps leave the scale part-way. Were that taken as the full
        // size at the next show, the panel would stay small; ten frames then cover a whole new
        // pop.
        f.Frames(3);
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        f.Frames(10);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void A_panel_slides_in_and_another_grows_to_its_size_when_shown()
    {
        var f = new UiFxFixture();
        var slide = UiFactory.CreateRect(f.Canvas.Transform, "Slide", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 50), new(300, 200));
        slide.GameObject.SetActive(false);
        var slider = slide.GameObject.AddComponent<SlideInOnShow>();
        slider.fromOffset = new Vector2(-500, 0);
        var grow = UiFactory.CreateRect(f.Canvas.Transform, "Grow", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -50), new(300, 200));
        grow.GameObject.SetActive(false);
        grow.GameObject.AddComponent<ResizeOnShow>().time = 0.25f;
        f.Frame();

        slide.GameObject.SetActive(true);
        grow.GameObject.SetActive(true);
        // The start is the resting place plus fromOffset: (0, 50) + (-500, 0). The other panel
        // starts at 180 of its 300 units, or 60 %.
        Assert.Equal(new Vector2(-500, 50), slide.AnchoredPosition);
        Assert.Equal(180, grow.Rect.Width, 3);
        f.Frame();
        // After a single frame the panel must have left its start without having arrived, which
        // rules out a jump.
        Assert.InRange(slide.AnchoredPosition.X, -499, -1);
        f.Frames(60);
        Assert.Equal(new Vector2(0, 50), slide.AnchoredPosition);
        Assert.Equal(300, grow.Rect.Width, 3);
        Assert.Equal(200, grow.Rect.Height, 3);
    }

    [Fact]
    public void A_locked_button_flashes_when_pressed_and_stays_drawn_and_an_unlocked_one_clicks()
    {
        var f = new UiFxFixture();
        var run = new HeadlessRunner(f.Engine, UiFxFixture.Step);
        // Both buttons raise this one counter, so two taps that end in a count of 1 show that one
        // of them was refused.
        int clicks = 0;
        var locked = UiFactory.CreateButton(f.Canvas.Transform, "Level2", "2", new(-100, 0), new(80, 80), () => clicks++);
        locked.Interactable = false;
        var flash = locked.GameObject.AddComponent<BlinkWhenLockedPressed>();
        flash.blinkSeconds = 0.5f;
        var open = UiFactory.CreateButton(f.Canvas.Transform, "Level1", "1", new(100, 0), new(80, 80), () => clicks++);
        open.GameObject.AddComponent<BlinkWhenLockedPressed>();
        var lockedImage = locked.GetComponent<Image>()!;
        var openImage = open.GetComponent<Image>()!;
        var label = locked.GetComponentInChildren<Text>()!;
        var before = lockedImage.Color;
        f.Frame();

        // The canvas centre is at (640, 360) on the 1280 by 720 screen, so a button's anchored
        // offset is added to that to get its pointer position.
        run.Pointer.Tap(new Vector2(640 - 100, 360));
        run.Pointer.Tap(new Vector2(640 + 100, 360));
        var colours = new HashSet<Color>();
        // Twelve frames are 0.375 s, shorter than the 0.5 s flash; the 20 run afterwards bring it
        // to 1 s, well past the end.
        for (int i = 0; i < 12; i++)
        {
            f.Frame();
            // Drawn at every frame of the flash: image and label stay on.
            Assert.True(lockedImage.Enabled && lockedImage.IsActiveAndEnabled && label.GameObject.ActiveSelf && label.Enabled);
            colours.Add(lockedImage.Color);
            Assert.True(openImage.Enabled);
        }
        Assert.Contains(flash.flashColour, colours);
        Assert.Contains(before, colours);   // it flashes, it does not just change colour
        Assert.Equal(1, clicks);
        f.Frames(20);
        Assert.False(flash.Flashing);
        Assert.Equal(before, lockedImage.Color);
    }

    [Fact]
    public void Factory_bar_and_switch_work_with_their_effects()
    {
        var f = new UiFxFixture();
        var run = new HeadlessRunner(f.Engine, UiFxFixture.Step);
        var bar = GlintFactory.CreateProgressBar(f.Canvas.Transform, "Loading", new(0, -200), new(500, 30), pieces: 10);
        var fill = UiFactory.CreateImage(f.Canvas.Transform, "Fill", Color.White, Vector2.Zero, new(10, 10));
        fill.Type = ImageType.Filled;
        // With ten pieces 0.35 comes to 3.5, and only whole pieces light, hence the 3 expected
        // below.
        fill.FillAmount = 0.35f;
        bar.GameObject.AddComponent<ProgressBarFeed>().source = fill;
        var sw = GlintFactory.CreateSwitch(f.Canvas.Transform, "Sound", new(0, 100), new(120, 50), isOn: false);
        f.Frame();

        int lit = 0;
        var grid = bar.Transform.GetChild(0);
        for (int i = 0; i < grid.ChildCount; i++)
            if (grid.GetChild(i).GameObject.GetComponent<Image>()!.Color == bar.acitveColor) lit++;
        Assert.Equal(3, lit);

        Assert.True(sw.Transform.Find("Off")!.GameObject.ActiveSelf);
        // The switch sits 100 above the centre and screen Y grows upwards: 360 + 100 = 460.
        run.Pointer.Tap(new Vector2(640, 460));
        Assert.True(sw.IsOn);
        Assert.False(sw.Transform.Find("Off")!.GameObject.ActiveSelf);
        Assert.True(sw.Transform.Find("On")!.GameObject.ActiveSelf);
        run.Pointer.Tap(new Vector2(640, 460));
        Assert.False(sw.IsOn);
        Assert.True(sw.Transform.Find("Off")!.GameObject.ActiveSelf);
    }
}
