using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Lays out the settings panel: one row per desktop setting, a label on the left and a switch or
/// a slider on the right. Sliders the scene already has ("sliderMusic", "sliderEffects" and their
/// labels) move into the rows; every other control is built here.
/// </summary>
internal static class SettingsControls
{
    private const float RowHeight = 50f; // ten rows and the frame fit a 720-pixel-high screen
    private const float RowsWidth = 700f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Builds the rows under <paramref name="panel"/> and hands the controls to <paramref name="ui"/>.
    /// The panel's "Frame", "txtTitle" and "btnBack" (when present) are resized and moved to fit.
    /// </summary>
    public static void Layout(GameObject panel, UISettings ui)
    {
        const int rowCount = 10;
        float rowsHeight = RowHeight * rowCount;
        var frameSize = new Vector2(RowsWidth + 80f, rowsHeight + 200f);
        Place(panel.Transform.Find("Frame"), Vector2.Zero, frameSize);
        Place(panel.Transform.Find("txtTitle"), new Vector2(0, frameSize.Y * 0.5f - 44f), null);
        Place(panel.Transform.Find("btnBack"), new Vector2(0, -frameSize.Y * 0.5f + 50f), null);

        var rows = UiKit.Element(panel, "SettingsRows", Centre, new Vector2(0, 6f), new Vector2(RowsWidth, rowsHeight));
        float y = rowsHeight * 0.5f - RowHeight * 0.5f;
        ui.fullscreenToggle = ToggleRow(rows, "Fullscreen", "FULL SCREEN", ref y);
        ui.vsyncToggle = ToggleRow(rows, "Vsync", "VERTICAL SYNC", ref y);
        ui.fpsToggle = ToggleRow(rows, "Fps", "SHOW FRAMES PER SECOND", ref y);
        ui.focusPauseToggle = ToggleRow(rows, "FocusPause", "PAUSE WHEN WINDOW LOSES FOCUS", ref y);
        ui.musicSlider = SliderRow(panel, rows, "sliderMusic", "lblMusic", "MUSIC", new Color(0.6f, 0.85f, 0.5f), ref y);
        ui.effectsSlider = SliderRow(panel, rows, "sliderEffects", "lblEffects", "EFFECTS", new Color(0.95f, 0.75f, 0.3f), ref y);
        ui.colourBlindToggle = ToggleRow(rows, "ColourBlind", "COLOUR-BLIND RADAR MARKERS", ref y);
        ui.sensitivitySlider = SliderRow(panel, rows, "sliderAimSensitivity", "lblAimSensitivity", "AIM SENSITIVITY", new Color(0.55f, 0.75f, 0.95f), ref y);
        ui.invertTiltToggle = ToggleRow(rows, "InvertTilt", "INVERT TILT", ref y);
        ui.mouseAimToggle = ToggleRow(rows, "MouseAim", "MOUSE AIM WITHOUT RIGHT BUTTON", ref y);
    }

    private static void Label(GameObject rows, string name, string text, float y) =>
        UiKit.Label(rows, name, text, 24, Centre, new Vector2(-95f, y), new Vector2(490f, RowHeight - 10f), TextAnchor.MiddleLeft, bold: true);

    private static Toggle ToggleRow(GameObject rows, string name, string label, ref float y)
    {
        Label(rows, "lbl" + name, label, y);
        var box = UiKit.Element(rows, "toggle" + name, Centre, new Vector2(RowsWidth * 0.5f - 60f, y), new Vector2(46f, 46f));
        var background = UiKit.AddImage(box, Art.BarBackground);
        var check = UiKit.Stretch(box, "Checkmark", 9f);
        var mark = UiKit.AddImage(check, Art.White, UiKit.Gold, raycast: false);
        var toggle = box.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = mark;
        y -= RowHeight;
        return toggle;
    }

    /// <summary>The scene's slider and label of that name moved into the row, or new ones.</summary>
    private static Slider SliderRow(GameObject panel, GameObject rows, string sliderName, string labelName, string label, Color fill, ref float y)
    {
        var at = new Vector2(RowsWidth * 0.5f - 190f, y);
        var size = new Vector2(260f, 28f);
        var slider = panel.Transform.Find(sliderName)?.GameObject.GetComponent<Slider>();
        if (slider == null) slider = UiKit.Slider(rows, sliderName, Centre, at, size, 0f, 1f, 1f, fill, interactable: true);
        else
        {
            slider.Transform.SetParent(rows.Transform, worldPositionStays: false);
            Place(slider.Transform, at, size);
        }
        var existingLabel = panel.Transform.Find(labelName);
        if (existingLabel == null) Label(rows, labelName, label, y);
        else
        {
            existingLabel.SetParent(rows.Transform, worldPositionStays: false);
            Place(existingLabel, new Vector2(-95f, y), new Vector2(490f, RowHeight - 10f));
            var text = existingLabel.GameObject.GetComponent<Text>();
            if (text != null) text.FontSize = 24;
        }
        y -= RowHeight;
        return slider;
    }

    private static void Place(Transform? t, Vector2 position, Vector2? size)
    {
        var rect = t?.GameObject.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.AnchoredPosition = position;
        if (size.HasValue) rect.SizeDelta = size.Value;
    }
}
