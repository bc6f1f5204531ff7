using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A pad in the menus: the D-pad or the left stick moves a visible focus between the buttons and
/// switches that can be pressed where they stand, and A presses the focused one with a tap at its
/// centre, so the widget's own rules (interactable, what lies on top, who handles it) decide.
/// B goes back: it taps the panel's back button where one can be pressed, else it is the back key.
/// A settings slider takes the focus too: ← and → of the D-pad (or the stick) then move its value a
/// step instead of the focus, and ↑ / ↓ go on to the next row.
/// Works in the main menu and, in a mission, while time stands still or the mission is over;
/// without a pad it does nothing and draws nothing.
/// </summary>
public class PadMenuFocus : Behaviour
{
    /// <summary>The pointer the focus taps with, apart from the mouse and the first fingers.</summary>
    public const int FocusPointer = 9;

    /// <summary>Stick travel that counts as a step of the focus; it must come back under half of it before the next.</summary>
    public float stickStep = 0.6f;

    /// <summary>Names of the buttons that B presses.</summary>
    public string[] backButtonNames = ["btnBack"];

    public Color ringColour = new(1f, 0.85f, 0.3f, 1f);
    public float ringPixels = 4f;

    private readonly List<Selectable> _found = new();
    private readonly List<Selectable> _candidates = new();
    private Selectable? _focused;
    private bool _stickHeld;
    private Texture2D? _ring;

    /// <summary>The widget with the focus, or null.</summary>
    public Selectable? Focused => _focused;

    private bool MenusInUse =>
        Engine.Scenes.ActiveSceneName != GameScenes.GamePlay || Time.TimeScale <= 0 || GameOver.isGameOver || GameOver.isLevelFinish;

    protected override void Update()
    {
        var step = StepOfThisFrame();
        if (!Input.PadConnected || !MenusInUse)
        {
            _focused = null;
            return;
        }
        bool pressA = Input.GetPadButtonDown(PadButton.A), pressB = Input.GetPadButtonDown(PadButton.B);
        // PERF: with nothing focused and nothing pressed there is nothing to find or to check, so the
        // widgets are not gathered (a walk over every canvas and a hit test per widget).
        if (_focused == null && step == Vector2.Zero && !pressA && !pressB) return;
        CollectCandidates();
        if (_focused != null && !_candidates.Contains(_focused)) _focused = null;
        var stepped = _focused?.GetComponent<SettingSlider>();
        if (stepped != null && step.X != 0) stepped.StepBy(step.X > 0 ? 1 : -1);
        else if (step != Vector2.Zero) _focused = _focused == null ? Nearest(ScreenCentre()) : Next(_focused, step) ?? _focused;
        if (_focused != null && pressA && _focused is not Slider) Tap(_focused);
        if (pressB)
        {
            var back = BackButton();
            if (back != null) Tap(back);
            else GetComponent<PlayPauseExit>()?.OnBackKey();
        }
    }

    private void Tap(Selectable widget)
    {
        var at = Centre(widget);
        // Down and up before the next frame: the input shows the press there and the release after it.
        Input.SetPointer(FocusPointer, true, at);
        Input.SetPointer(FocusPointer, false, at);
    }

    private Selectable? BackButton()
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (Array.IndexOf(backButtonNames, _candidates[i].GameObject.Name) >= 0) return _candidates[i];
        return null;
    }

    private Vector2 StepOfThisFrame()
    {
        var step = Vector2.Zero;
        if (Input.GetPadButtonDown(PadButton.DpadUp)) step = new Vector2(0, 1);
        else if (Input.GetPadButtonDown(PadButton.DpadDown)) step = new Vector2(0, -1);
        else if (Input.GetPadButtonDown(PadButton.DpadLeft)) step = new Vector2(-1, 0);
        else if (Input.GetPadButtonDown(PadButton.DpadRight)) step = new Vector2(1, 0);
        var stick = new Vector2(Input.GetPadAxis(PadAxis.LeftX), Input.GetPadAxis(PadAxis.LeftY));
        float travel = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (!_stickHeld && travel >= stickStep)
        {
            _stickHeld = true;
            if (step == Vector2.Zero) step = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        }
        else if (travel < stickStep * 0.5f) _stickHeld = false;
        return step;
    }

    private Vector2 ScreenCentre() => new(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.5f);

    private static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>()?.WorldRect.Center ?? Vector2.Zero;

    private static LayoutRect RectOf(Selectable s) => s.GetComponent<RectTransform>()?.WorldRect ?? default;

    /// <summary>The live, interactable buttons, switches and sliders that a tap at their centre would reach.</summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        var canvases = Engine.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            _found.Clear();
            c.GameObject.GetComponentsInChildren(_found);
            for (int j = 0; j < _found.Count; j++)
            {
                var s = _found[j];
                if (!(s is Button or Toggle || (s is Slider && s.GetComponent<SettingSlider>() != null)) || !s.Interactable || !s.IsActiveAndEnabled || _candidates.Contains(s)) continue;
                var rect = s.GetComponent<RectTransform>();
                if (rect == null || rect.WorldRect.Width <= 0 || rect.WorldRect.Height <= 0) continue;
                if (WidgetOf(Engine.Ui.Raycast(rect.WorldRect.Center)) == s) _candidates.Add(s);
            }
        }
        _found.Clear();
    }

    private static Selectable? WidgetOf(Graphic? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Selectable>();
            if (s != null) return s;
        }
        return null;
    }

    private Selectable? Nearest(Vector2 point)
    {
        Selectable? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(Centre(_candidates[i]), point);
            if (d < bestD) { bestD = d; best = _candidates[i]; }
        }
        return best;
    }

    /// <summary>
    /// The candidate ahead in <paramref name="direction"/>, the nearest along it with sideways distance
    /// counted double. Sideways is the gap between the two widgets across the direction (none when they
    /// overlap), so a wide slider right under a small switch is the next row, not one far to the side;
    /// a widget more to the side than ahead is taken only when there is nothing else that way.
    /// </summary>
    private Selectable? Next(Selectable from, Vector2 direction)
    {
        var origin = Centre(from);
        var fromRect = RectOf(from);
        bool vertical = direction.X == 0;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var s = _candidates[i];
            if (s == from) continue;
            var d = Centre(s) - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            var r = RectOf(s);
            float gap = vertical
                ? MathF.Max(0f, MathF.Max(r.XMin - fromRect.XMax, fromRect.XMin - r.XMax))
                : MathF.Max(0f, MathF.Max(r.YMin - fromRect.YMax, fromRect.YMin - r.YMax));
            float score = ahead + 2f * gap;
            // A widget more to the side than ahead is another row's (or column's): only when
            // nothing lies within that quarter does the focus go there.
            if (gap > ahead) score += 1e6f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    protected override void OnGUI()
    {
        if (_focused == null || _focused.IsDestroyed || !Input.PadConnected) return;
        var rect = _focused.GetComponent<RectTransform>();
        if (rect == null) return;
        _ring ??= WhiteTexture();
        var r = rect.ScreenRect;
        float p = ringPixels, pad = p + 2f;
        float x = r.X - pad, y = r.Y - pad, w = r.Width + 2 * pad, h = r.Height + 2 * pad;
        var gui = Engine.Ui.Gui;
        gui.DrawTexture(new GuiRect(x, y, w, p), _ring, ringColour);
        gui.DrawTexture(new GuiRect(x, y + h - p, w, p), _ring, ringColour);
        gui.DrawTexture(new GuiRect(x, y, p, h), _ring, ringColour);
        gui.DrawTexture(new GuiRect(x + w - p, y, p, h), _ring, ringColour);
    }

    private static Texture2D WhiteTexture()
    {
        var t = new Texture2D(2, 2, "focus ring");
        TexturePainter.Clear(t, Color.White);
        t.Apply();
        return t;
    }
}
