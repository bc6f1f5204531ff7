using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Builds the settings panel's rows (a label with a switch or a slider each) when the scene
/// gives only the panel, and hands the controls to its <see cref="UISettings"/>.
/// </summary>
internal static class SettingsControls
{
    private const float RowHeight = 56f;
    private const float RowWidth = 620f;

    private static readonly Color Label = new(0.93f, 0.93f, 0.88f);
    private static readonly Color Track = new(0.16f, 0.18f, 0.16f, 0.95f);
    private static readonly Color Accent = new(0.98f, 0.74f, 0.18f);

    /// <summary>
    /// Adds a row under <paramref name="panel"/> for every control <paramref name="ui"/> has not
    /// been given by the scene, in a column centred on the panel.
    /// </summary>
    public static void AddMissing(GameObject panel, UISettings ui)
    {
        int missing = 0;
        if (ui.fullscreenToggle == null) missing++;
        if (ui.vsyncToggle == null) missing++;
        if (ui.fpsToggle == null) missing++;
        if (ui.focusPauseToggle == null) missing++;
        if (ui.musicSlider == null) missing++;
        if (ui.effectsSlider == null) missing++;
        if (ui.colourBlindToggle == null) missing++;
        if (missing == 0) return;

        var rows = panel.AddChild("SettingsRows");
        Rect(rows, Vector2.Zero, new Vector2(RowWidth, RowHeight * missing));
        float y = RowHeight * (missing - 1) / 2f;
        ui.fullscreenToggle ??= ToggleRow(rows, "rowFullscreen", "Full screen", ref y);
        ui.vsyncToggle ??= ToggleRow(rows, "rowVsync", "Vertical sync", ref y);
        ui.fpsToggle ??= ToggleRow(rows, "rowFps", "Show frames per second", ref y);
        ui.focusPauseToggle ??= ToggleRow(rows, "rowFocusPause", "Pause when the window loses focus", ref y);
        ui.musicSlider ??= SliderRow(rows, "rowMusic", "Music volume", ref y);
        ui.effectsSlider ??= SliderRow(rows, "rowEffects", "Effects volume", ref y);
        ui.colourBlindToggle ??= ToggleRow(rows, "rowColourBlind", "Colour-blind radar markers", ref y);
    }

    private static GameObject Row(GameObject parent, string name, string label, ref float y)
    {
        var row = parent.AddChild(name);
        Rect(row, new Vector2(0, y), new Vector2(RowWidth, RowHeight));
        y -= RowHeight;
        var text = row.AddChild("label");
        Rect(text, new Vector2(-90, 0), new Vector2(RowWidth - 180, RowHeight));
        var t = text.AddComponent<Text>();
        t.Content = label;
        t.FontSize = 26;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Color = Label;
        return row;
    }

    private static Toggle ToggleRow(GameObject parent, string name, string label, ref float y)
    {
        var row = Row(parent, name, label, ref y);
        var box = row.AddChild("toggle");
        Rect(box, new Vector2(RowWidth / 2 - 40, 0), new Vector2(40, 40));
        var background = box.AddComponent<Image>();
        background.Color = Track;
        var check = box.AddChild("checkmark");
        Rect(check, Vector2.Zero, new Vector2(26, 26));
        var mark = check.AddComponent<Image>();
        mark.Color = Accent;
        mark.RaycastTarget = false;
        var toggle = box.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = mark;
        return toggle;
    }

    private static Slider SliderRow(GameObject parent, string name, string label, ref float y)
    {
        var row = Row(parent, name, label, ref y);
        var track = row.AddChild("slider");
        Rect(track, new Vector2(RowWidth / 2 - 110, 0), new Vector2(200, 18));
        var background = track.AddComponent<Image>();
        background.Color = Track;

        var fillArea = track.AddChild("fill");
        var fillRect = fillArea.AddComponent<RectTransform>();
        fillRect.AnchorMin = new Vector2(0, 0);
        fillRect.AnchorMax = new Vector2(1, 1);
        fillRect.SizeDelta = Vector2.Zero;
        var fill = fillArea.AddComponent<Image>();
        fill.Color = Accent;
        fill.RaycastTarget = false;

        var handleObject = track.AddChild("handle");
        var handleRect = handleObject.AddComponent<RectTransform>();
        handleRect.AnchorMin = new Vector2(1, 0.5f);
        handleRect.AnchorMax = new Vector2(1, 0.5f);
        handleRect.SizeDelta = new Vector2(22, 34);
        handleObject.AddComponent<Image>().Color = Label;

        var slider = track.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.TargetGraphic = background;
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        return slider;
    }

    private static RectTransform Rect(GameObject go, Vector2 position, Vector2 size)
    {
        var r = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }
}
