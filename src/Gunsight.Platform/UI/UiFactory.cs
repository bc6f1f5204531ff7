using System.Numerics;

namespace Gunsight.Platform.UI;

/// <summary>
/// Builds common UI elements for scene builders and tests: each call makes an object (with a layout
/// rectangle) under a parent and returns its main widget. Positions and sizes are in canvas pixels of
/// the 1280×720 reference; unless said otherwise an element is anchored at its parent's centre with a
/// centred pivot, so <c>anchoredPosition</c> is its centre's offset from the parent's centre.
/// </summary>
public static class UiFactory
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>A screen-overlay canvas, scaled to the screen at once (also inside a scene builder).</summary>
    public static Canvas CreateCanvas(Engine engine, string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        engine.Ui.Scale(canvas);
        return canvas;
    }

    /// <summary>A bare layout rectangle (a panel without a picture, a group).</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(parent.Engine, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(anchorMin, anchorMax, pivot ?? Half, anchoredPosition, sizeDelta);
        return rt;
    }

    /// <summary>A centred image of a given size.</summary>
    public static Image CreateImage(Transform parent, string name, Color color, Vector2 anchoredPosition, Vector2 size, Sprite? sprite = null)
    {
        var rt = CreateRect(parent, name, Half, Half, anchoredPosition, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>An image that fills its parent, inset by <paramref name="inset"/> pixels (a panel background).</summary>
    public static Image CreatePanel(Transform parent, string name, Color color, float inset = 0f)
    {
        var rt = CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A text that fills its parent (a label), not a raycast target.</summary>
    public static Text CreateText(Transform parent, string name, string content, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content ?? "";
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A centred button: an image (the tinted target), the button, and a child text "Text" with the label.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchoredPosition, Vector2 size, Action? onClick = null, Color? color = null, int fontSize = 28)
    {
        var image = CreateImage(parent, name, color ?? new Color(0.2f, 0.25f, 0.3f), anchoredPosition, size);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        CreateText(image.Transform, "Text", label, fontSize, Color.White);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A centred left-to-right slider: "Background" (image, fills it), "Fill Area" / "Fill" (image
    /// stretched to the value), "Handle Slide Area" / "Handle" (image at the value, as high as the slider).
    /// </summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, float min = 0f, float max = 1f, float value = 0f, bool withHandle = true)
    {
        var rt = CreateRect(parent, name, Half, Half, anchoredPosition, size);
        var go = rt.GameObject;
        CreatePanel(rt.Transform, "Background", new Color(0.15f, 0.15f, 0.15f, 0.8f));
        var fillArea = CreateRect(rt.Transform, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = CreatePanel(fillArea.Transform, "Fill", new Color(0.85f, 0.75f, 0.25f));
        fill.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill.RectTransform;
        if (withHandle)
        {
            var handleArea = CreateRect(rt.Transform, "Handle Slide Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            var handleRect = CreateRect(handleArea.Transform, "Handle", new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(MathF.Max(8f, size.Y * 0.6f), 0f));
            var handle = handleRect.GameObject.AddComponent<Image>();
            slider.HandleRect = handleRect;
            slider.TargetGraphic = handle;
        }
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A toggle: a square "Background" image on the left with a "Checkmark" image inside, and a text
    /// "Label" to its right; the whole row takes clicks.
    /// </summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, Vector2 anchoredPosition, Vector2 size, bool isOn = false, int fontSize = 24)
    {
        var row = CreateImage(parent, name, Color.Clear, anchoredPosition, size);
        var box = CreateRect(row.Transform, "Background", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(size.Y * 0.5f, 0), new Vector2(size.Y, size.Y));
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Color = new Color(0.2f, 0.25f, 0.3f);
        var check = CreatePanel(box.Transform, "Checkmark", new Color(0.85f, 0.75f, 0.25f), size.Y * 0.2f);
        check.RaycastTarget = false;
        var text = CreateText(row.Transform, "Label", label, fontSize, Color.White, TextAnchor.MiddleLeft);
        text.RectTransform.OffsetMin = new Vector2(size.Y * 1.3f, 0);
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }
}
