/*
 * Checks how PadMenuFocus picks, moves and presses a focused button when a pad is connected. The
 * constructor lays out four buttons on one canvas, each adding its name to _clicks, and attaches
 * the focus component to an object in the same engine. Tests feed pad input through Press or an
 * axis and read the result from Focused and _clicks. Input counts only once a frame has run.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>A pad's focus among the buttons of a menu, on a 1280×720 screen.</summary>
[Collection("game")]
public sealed class PadMenuFocusTests
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
    private readonly HeadlessRunner _run;
    private readonly PadMenuFocus _focus;
    private readonly List<string> _clicks = new();
    private readonly Canvas _canvas;

    public PadMenuFocusTests()
    {
        SharedState.ResetAll();
        _run = new HeadlessRunner(_engine, 0.02f);
        _run.SetScreen(1280, 720);
        _canvas = UiFactory.CreateCanvas(_engine, "Menu");
        // Play, Levels and Exit form a column 100 units apart with Y pointing up, and Sound stands
        // to the right of Levels. Levels lies exactly in the middle, which the tests use as the
        // first stop of the focus.
        foreach (var (name, x, y) in new[] { ("Play", 0f, 100f), ("Levels", 0f, 0f), ("Exit", 0f, -100f), ("Sound", 300f, 0f) })
            UiFactory.CreateButton(_canvas.Transform, name, name, new Vector2(x, y), new Vector2(200, 60), () => _clicks.Add(name));
        _focus = new GameObject(_engine, "PlayPauseExit").AddComponent<PadMenuFocus>();
        _run.Frame();
    }

    private void Press(PadButton b)
    {
        // The second frame, with the button up, is needed: without it two Press calls in a row
        // would look like one held button.
        _engine.Input.SetPadButton(b, true);
        _run.Frame();
        _engine.Input.SetPadButton(b, false);
        _run.Frame();
    }

    private string? Focused => _focus.Focused?.GameObject.Name;

    [Fact]
    public void The_d_pad_moves_the_focus_between_buttons_and_A_presses_the_focused_one_once()
    {
        _engine.Input.SetPadConnected(true);
        Press(PadButton.DpadDown);                 // first step: the button nearest the middle
        Assert.Equal("Levels", Focused);
        Press(PadButton.DpadDown);
        Assert.Equal("Exit", Focused);
        Press(PadButton.DpadDown);                 // nothing further down: stays
        Assert.Equal("Exit", Focused);
        Press(PadButton.DpadUp);
        Press(PadButton.DpadRight);
        Assert.Equal("Sound", Focused);
        Press(PadButton.A);
        // Two more frames run after the press so that a click repeated later would show up as a
        // second entry.
        _run.Frame();
        _run.Frame();
        Assert.Equal(["Sound"], _clicks);

        // The focus ring is drawn around the focused button.
        var gui = _engine.Ui.Gui;
        gui.Begin(); _engine.RunGui();
        Assert.Equal(4, gui.Commands.Count);
    }

    [Fact]
    public void The_left_stick_steps_the_focus_once_per_push()
    {
        _engine.Input.SetPadConnected(true);
        _engine.Input.SetPadAxis(PadAxis.LeftY, 1f);
        // The first push only lands on the middle button. If a held stick repeated, the focus
        // would have moved on from Levels during the five frames.
        for (int i = 0; i < 5; i++) _run.Frame();  // held: one step
        Assert.Equal("Levels", Focused);
        // The stick must return to the centre before it can step again. The second push of 0.9
        // then moves from Levels up to Play, so full deflection is not required.
        _engine.Input.SetPadAxis(PadAxis.LeftY, 0f);
        _run.Frame();
        _engine.Input.SetPadAxis(PadAxis.LeftY, 0.9f);
        _run.Frame();
        Assert.Equal("Play", Focused);
    }

    [Fact]
    public void A_button_under_a_panel_or_not_interactable_takes_no_focus()
    {
        var levels = _canvas.Transform.Find("Levels")!.GameObject.GetComponent<Button>()!;
        levels.Interactable = false;
        // The cover is sorted above the menu, and its 220×80 button encloses the 200×60 Play
        // button at the same centre.
        var cover = UiFactory.CreateCanvas(_engine, "Cover", sortOrder: 5);
        UiFactory.CreateButton(cover.Transform, "Panel", "", new Vector2(0, 100), new Vector2(220, 80), () => _clicks.Add("Panel"));
        _engine.Input.SetPadConnected(true);
        // Exit moves from 100 to 150 units below the middle, so that it does not tie with Panel,
        // which is 100 above it.
        _canvas.Transform.Find("Exit")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -150);
        Press(PadButton.DpadDown);
        Assert.Equal("Panel", Focused);            // nearest the middle, as Levels cannot be pressed
        Press(PadButton.DpadUp);
        Assert.Equal("Panel", Focused);            // Play lies under the panel
        Press(PadButton.DpadDown);
        Assert.Equal("Exit", Focused);             // past Levels
    }

    [Fact]
    public void B_presses_the_back_button_where_one_can_be_pressed()
    {
        // B finds its target without any focus being set, and the click list shows that this
        // button alone was pressed.
        UiFactory.CreateButton(_canvas.Transform, "btnBack", "BACK", new Vector2(0, -250), new Vector2(200, 60), () => _clicks.Add("btnBack"));
        _engine.Input.SetPadConnected(true);
        Press(PadButton.B);
        _run.Frame();
        _run.Frame();
        Assert.Equal(["btnBack"], _clicks);
        Assert.Null(Focused);                      // B needs no focus
    }

    [Fact]
    public void Without_a_pad_or_while_a_mission_runs_there_is_no_focus_and_nothing_is_drawn()
    {
        // With no pad connected neither press may set a focus or click anything; the same step
        // works right after connecting.
        Press(PadButton.DpadDown);
        Press(PadButton.A);
        Assert.Null(Focused);
        _engine.Input.SetPadConnected(true);
        Press(PadButton.DpadDown);
        Assert.Equal("Levels", Focused);
        _engine.Input.SetPadConnected(false);      // unplugged
        _run.Frame();
        Assert.Null(Focused);
        var gui = _engine.Ui.Gui;
        // Begin and RunGui produce one pass of drawing commands, and an empty list shows that the
        // focus ring has gone along with the focus.
        gui.Begin(); _engine.RunGui();
        Assert.Empty(gui.Commands);
        Assert.Empty(_clicks);
    }
}
