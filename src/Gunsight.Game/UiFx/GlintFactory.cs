using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Builds elements carrying the Glint components, the way a scene lays them out: a segmented
/// progress bar and a two-state switch. Positions and sizes are canvas pixels of the 1280×720
/// reference, anchored at the parent's centre.
/// </summary>
public static class GlintFactory
{
    /// <summary>
    /// A progress bar: a non-interactable slider (0 to 1) whose child 0 "grid" holds
    /// <paramref name="pieces"/> images side by side, lit by its <see cref="CustomProgressBar"/>.
    /// </summary>
    public static CustomProgressBar CreateProgressBar(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, int pieces = 10, float gap = 4f)
    {
        pieces = Math.Max(1, pieces);
        var rt = UiFactory.CreateRect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), anchoredPosition, size);
        var grid = UiFactory.CreateRect(rt.Transform, "grid", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        float w = (size.X - gap * (pieces + 1)) / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var piece = UiFactory.CreateRect(grid.Transform, "piece" + (i + 1), new(0, 0), new(0, 1), new(gap + i * (w + gap), 0), new(w, -2 * gap), new(0, 0.5f));
            piece.GameObject.AddComponent<Image>().Color = new Color(0.28627452f, 0.41568628f, 0.44705883f, 1f);
        }
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        return rt.GameObject.AddComponent<CustomProgressBar>();
    }

    /// <summary>
    /// A two-state switch: a toggle whose child 0 "Off" and child 1 "On" (each an image with a label)
    /// are shown by its <see cref="CustomToggle"/>; a click anywhere on it flips it.
    /// </summary>
    public static Toggle CreateSwitch(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, bool isOn, string offLabel = "OFF", string onLabel = "ON")
    {
        var body = UiFactory.CreateImage(parent, name, Color.Clear, anchoredPosition, size);
        var off = UiFactory.CreatePanel(body.Transform, "Off", new Color(0.35f, 0.2f, 0.2f));
        UiFactory.CreateText(off.Transform, "Text", offLabel, (int)(size.Y * 0.5f), Color.White);
        var on = UiFactory.CreatePanel(body.Transform, "On", new Color(0.2f, 0.45f, 0.25f));
        UiFactory.CreateText(on.Transform, "Text", onLabel, (int)(size.Y * 0.5f), Color.White);
        off.GameObject.SetActive(!isOn);
        on.GameObject.SetActive(isOn);
        var toggle = body.GameObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(isOn);
        body.GameObject.AddComponent<CustomToggle>();
        return toggle;
    }
}
