using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Lays out the settings panel in two columns of rows, a label on the left of each row and a
/// switch, a slider or a choice on the right. The columns are <see cref="RowsPerColumn"/> rows
/// tall, or as tall as the longer column up to <see cref="MaxRowsPerColumn"/>, and the whole panel
/// fits the 1280 × 720 reference (so every window shape). Sliders the scene already has
/// ("sliderMusic", "sliderEffects" and their labels) move into the rows; every other control is
/// built here. All controls are direct children of "SettingsRows". Adding a row is one line in
/// <see cref="Layout"/>; a <see cref="Column.Toggle"/> row is an OFF/ON switch (the menu's wiring
/// makes every toggle of "SettingsRows" one).
/// </summary>
internal static class SettingsControls
{
    /// <summary>The rows a column is laid out for; a longer column makes the panel taller.</summary>
    public const int RowsPerColumn = 7;
    /// <summary>The most rows a column takes: the panel's frame then stands 694 of the reference's 720 high.</summary>
    public const int MaxRowsPerColumn = 9;
    private const float RowHeight = 56f;
    // Above and below the rows: the title, the back button and the frame's edges.
    private const float FrameChrome = 190f;
    private const float ColumnWidth = 565f;
    private const float ColumnGap = 50f;
    // The longest label ("PAUSE WHEN WINDOW LOSES FOCUS") is about 360 wide. A small window draws
    // its letters a little closer together, a large one at their full width, so the box leaves it
    // that room to stay on one line at every window size.
    private const float LabelWidth = 375f;
    private const float ControlWidth = 190f;
    private const float ArrowWidth = 38f;
    // A slider row: the bar, then its value ("1.00×", "100 %") at the right end of the row.
    private const float SliderValueWidth = 64f, SliderGap = 18f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Names of the interface-size choices and the percentages they stand for.</summary>
    public static readonly int[] UiScalePercents = [75, 90, 100, 110, 125, 150];
    public static readonly string[] UiScaleNames = ["75 %", "90 %", "100 %", "110 %", "125 %", "150 %"];
    public static readonly string[] CameraShakeNames = ["OFF", "HALF", "FULL"];

    /// <summary>The difficulties as a player reads them, in the order of <see cref="Difficulty"/>.</summary>
    public static readonly string[] DifficultyChoiceNames = ["RECRUIT", "REGULAR", "VETERAN"];

    /// <summary>The anti-aliasing choices as a player reads them, in the order of <see cref="AntiAliasingNames.All"/>.</summary>
    public static readonly string[] AntiAliasingChoiceNames = Array.ConvertAll(AntiAliasingNames.All, a => AntiAliasingNames.Label(a).ToUpperInvariant());

    /// <summary>
    /// Builds the rows under <paramref name="panel"/> and hands the controls to <paramref name="ui"/>.
    /// The panel's "Frame", "txtTitle" and "btnBack" (when present) are resized and moved to fit.
    /// </summary>
    public static void Layout(GameObject panel, UISettings ui)
    {
        // The rows are placed for columns of RowsPerColumn rows; a longer column then moves every
        // row up by the same amount and the frame grows to hold it.
        var (rows, display, play) = Begin(panel);
        ui.fullscreenToggle = display.Toggle("Fullscreen", "FULL SCREEN");
        ui.vsyncToggle = display.Toggle("Vsync", "VERTICAL SYNC");
        ui.fpsToggle = display.Toggle("Fps", "SHOW FRAMES PER SECOND");
        ui.focusPauseToggle = display.Toggle("FocusPause", "PAUSE WHEN WINDOW LOSES FOCUS");
        ui.musicSlider = display.Slider("sliderMusic", "lblMusic", "MUSIC", new Color(0.6f, 0.85f, 0.5f));
        ui.effectsSlider = display.Slider("sliderEffects", "lblEffects", "EFFECTS", new Color(0.95f, 0.75f, 0.3f));
        ui.antiAliasingChoice = display.Choice("AntiAliasing", "ANTI-ALIASING", AntiAliasingChoiceNames);

        ui.uiScaleChoice = play.Choice("UiScale", "INTERFACE SIZE", UiScaleNames);
        ui.cameraShakeChoice = play.Choice("CameraShake", "CAMERA SHAKE", CameraShakeNames);
        ui.colourBlindToggle = play.Toggle("ColourBlind", "COLOUR-BLIND MARKERS");
        ui.sensitivitySlider = play.Slider("sliderAimSensitivity", "lblAimSensitivity", "AIM SENSITIVITY", new Color(0.55f, 0.75f, 0.95f));
        ui.invertTiltToggle = play.Toggle("InvertTilt", "INVERT TILT");
        ui.mouseAimToggle = play.Toggle("MouseAim", "MOUSE AIM WITHOUT RIGHT BUTTON");
        ui.difficultyChoice = play.Choice("Difficulty", "DIFFICULTY", DifficultyChoiceNames);
        if (ui.difficultyChoice.valueText != null) ui.difficultyChoice.valueText.FontSize = 16;   // "VETERAN" between the arrows
        ui.resetRecordsButton = play.Action("ResetRecords", "RECORDS", "RESET");

        FitFrame(panel, rows, display, play);
        ui.resetConfirm = ResetRecordsConfirm.Build(panel);
    }

    /// <summary>The rows' box "SettingsRows" under <paramref name="panel"/> and its two columns, empty.</summary>
    internal static (GameObject Rows, Column Display, Column Play) Begin(GameObject panel)
    {
        float rowsHeight = RowHeight * RowsPerColumn;
        float rowsWidth = ColumnWidth * 2 + ColumnGap;
        var rows = UiKit.Element(panel, "SettingsRows", Centre, new Vector2(0, 4f), new Vector2(rowsWidth, rowsHeight));
        return (rows, new Column(panel, rows, -(ColumnWidth + ColumnGap) * 0.5f, rowsHeight), new Column(panel, rows, (ColumnWidth + ColumnGap) * 0.5f, rowsHeight));
    }

    /// <summary>
    /// Once every row is in: makes the rows' box and the frame as tall as the longer column and
    /// moves the title and the back button to the frame's edges.
    /// </summary>
    internal static void FitFrame(GameObject panel, GameObject rows, Column display, Column play)
    {
        int tall = Math.Max(RowsPerColumn, Math.Max(display.Count, play.Count));
        float laidOut = RowHeight * RowsPerColumn, rowsHeight = RowHeight * tall;
        float up = (rowsHeight - laidOut) * 0.5f;
        for (int i = 0; up > 0f && i < rows.Transform.ChildCount; i++)
        {
            var rect = rows.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition += new Vector2(0, up);
        }
        var box = rows.GetComponent<RectTransform>()!;
        box.SizeDelta = new Vector2(box.SizeDelta.X, rowsHeight);

        var frameSize = new Vector2(box.SizeDelta.X + 60f, rowsHeight + FrameChrome);
        Place(panel.Transform.Find("Frame"), Vector2.Zero, frameSize);
        Place(panel.Transform.Find("txtTitle"), new Vector2(0, frameSize.Y * 0.5f - 44f), null);
        Place(panel.Transform.Find("btnBack"), new Vector2(0, -frameSize.Y * 0.5f + 50f), null);
    }

    /// <summary>The index of the interface-size choice nearest to <paramref name="percent"/>.</summary>
    public static int UiScaleIndex(int percent)
    {
        int best = 0;
        for (int i = 1; i < UiScalePercents.Length; i++)
            if (Math.Abs(UiScalePercents[i] - percent) < Math.Abs(UiScalePercents[best] - percent)) best = i;
        return best;
    }

    /// <summary>One column of rows, filled from the top; each call adds a row below the last.</summary>
    internal sealed class Column(GameObject panel, GameObject rows, float centreX, float rowsHeight)
    {
        private float _y = rowsHeight * 0.5f - RowHeight * 0.5f;

        /// <summary>The rows added so far.</summary>
        public int Count { get; private set; }

        private float LabelX => centreX - ColumnWidth * 0.5f + LabelWidth * 0.5f;
        private float ControlX => centreX + ColumnWidth * 0.5f - ControlWidth * 0.5f;

        private float NextRow()
        {
            if (++Count > MaxRowsPerColumn)
                throw new InvalidOperationException($"A settings column holds at most {MaxRowsPerColumn} rows (the panel then fills the 1280 × 720 window); put the row in the other column.");
            float y = _y;
            _y -= RowHeight;
            return y;
        }

        private void Label(string name, string text, float y) =>
            UiKit.Label(rows, name, text, 20, Centre, new Vector2(LabelX, y), new Vector2(LabelWidth, RowHeight - 10f), TextAnchor.MiddleLeft, bold: true);

        public Toggle Toggle(string name, string label)
        {
            float y = NextRow();
            Label("lbl" + name, label, y);
            var box = UiKit.Element(rows, "toggle" + name, Centre, new Vector2(ControlX + ControlWidth * 0.5f - 23f, y), new Vector2(46f, 46f));
            var background = UiKit.AddImage(box, Art.BarBackground);
            var check = UiKit.Stretch(box, "Checkmark", 9f);
            var mark = UiKit.AddImage(check, Art.White, UiKit.Gold, raycast: false);
            var toggle = box.AddComponent<Toggle>();
            toggle.TargetGraphic = background;
            toggle.Checkmark = mark;
            return toggle;
        }

        /// <summary>A button that does something at once (or asks first), such as RESET.</summary>
        public Button Action(string name, string label, string buttonText)
        {
            float y = NextRow();
            Label("lbl" + name, label, y);
            return UiKit.Button(rows, "btn" + name, buttonText, Centre, new Vector2(ControlX, y), new Vector2(ControlWidth, 44f), fontSize: 20).GetComponent<Button>()!;
        }

        /// <summary>A "&lt;" button, the current choice, a "&gt;" button: "&lt;" goes down the list, "&gt;" up it.</summary>
        public ChoiceRow Choice(string name, string label, string[] choices)
        {
            float y = NextRow();
            Label("lbl" + name, label, y);
            var box = UiKit.Element(rows, "choice" + name, Centre, new Vector2(ControlX, y), new Vector2(ControlWidth, 44f));
            UiKit.AddImage(box, Art.BarBackground, null, raycast: false);
            var value = UiKit.Element(box, "Text", Centre, Vector2.Zero, new Vector2(ControlWidth - 2 * ArrowWidth, 40f));
            var row = box.AddComponent<ChoiceRow>();
            row.choices = choices;
            // Names of up to five letters ("100 %", "AUTO") at the rows' size; longer ones ("REGULAR") smaller, to fit between the arrows.
            int longest = 0;
            foreach (var c in choices) longest = Math.Max(longest, c.Length);
            row.valueText = UiKit.AddText(value, "", longest <= 5 ? 20 : 16, TextAnchor.MiddleCenter, null, bold: true);
            row.lessButton = UiKit.Button(box, "btnLess", "<", new Vector2(0f, 0.5f), new Vector2(ArrowWidth * 0.5f, 0), new Vector2(ArrowWidth, 44f), fontSize: 24).GetComponent<Button>();
            row.moreButton = UiKit.Button(box, "btnMore", ">", new Vector2(1f, 0.5f), new Vector2(-ArrowWidth * 0.5f, 0), new Vector2(ArrowWidth, 44f), fontSize: 24).GetComponent<Button>();
            return row;
        }

        /// <summary>The scene's slider and label of that name moved into the row, or new ones.</summary>
        public Slider Slider(string sliderName, string labelName, string label, Color fill)
        {
            float y = NextRow();
            // The slider spans the row's whole control (so a pad's focus steps down onto it from the
            // controls above); its bar takes the left part, its value the right end.
            float barShare = (ControlWidth - SliderValueWidth - SliderGap) / ControlWidth;
            var at = new Vector2(ControlX, y);
            var size = new Vector2(ControlWidth, 26f);
            var slider = panel.Transform.Find(sliderName)?.GameObject.GetComponent<Slider>();
            if (slider == null) slider = UiKit.Slider(rows, sliderName, Centre, at, size, 0f, 1f, 1f, fill, interactable: true);
            else
            {
                slider.Transform.SetParent(rows.Transform, worldPositionStays: false);
                Place(slider.Transform, at, size);
            }
            var existingLabel = panel.Transform.Find(labelName);
            if (existingLabel == null) Label(labelName, label, y);
            else
            {
                existingLabel.SetParent(rows.Transform, worldPositionStays: false);
                Place(existingLabel, new Vector2(LabelX, y), new Vector2(LabelWidth, RowHeight - 10f));
                var text = existingLabel.GameObject.GetComponent<Text>();
                if (text != null) text.FontSize = 20;
            }
            foreach (var part in (string[])["Background", "Fill Area", "Handle Slide Area"])
            {
                var rect = slider.Transform.Find(part)?.GameObject.GetComponent<RectTransform>();
                if (rect != null) rect.AnchorMax = new Vector2(barShare, rect.AnchorMax.Y);
            }
            var valueAt = new Vector2(ControlX + ControlWidth * 0.5f - SliderValueWidth * 0.5f, y);
            var value = UiKit.Label(rows, "val" + sliderName, "", 20, Centre, valueAt, new Vector2(SliderValueWidth, RowHeight - 10f), TextAnchor.MiddleRight, bold: true);
            var stepped = slider.GetComponent<SettingSlider>() ?? slider.GameObject.AddComponent<SettingSlider>();
            stepped.slider = slider;
            stepped.valueText = value.GetComponent<Text>();
            return slider;
        }
    }

    private static void Place(Transform? t, Vector2 position, Vector2? size)
    {
        var rect = t?.GameObject.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.AnchoredPosition = position;
        if (size.HasValue) rect.SizeDelta = size.Value;
    }
}
