using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Helpers for building UI trees: every element gets a <see cref="RectTransform"/> on layer UI.
/// Positions are reference pixels of the 1280 × 720 canvas, y up from the bottom.
/// </summary>
internal static class UiKit
{
    public static readonly Color TextColour = new(0.96f, 0.94f, 0.86f);
    public static readonly Color Gold = new(0.96f, 0.80f, 0.40f);

    /// <summary>The smallest letter height in reference pixels (12 pixels on a 1280 × 720 window), at every interface size.</summary>
    public const float MinTextSize = 12f;

    public static GameObject Canvas(Engine engine, string name, int sortOrder, bool capAtFit = true)
    {
        var go = new GameObject(engine, name) { Layer = Layers.UI };
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // The whole 1280 × 720 layout stays on screen at every window shape (4:3, 21:9 alike).
        canvas.ScaleMode = CanvasScaleMode.Fit;
        // A smaller interface size shrinks the layout, not the letters below a readable height.
        canvas.MinTextSize = MinTextSize;
        go.AddComponent<UiScaleFollower>().capAtFit = capAtFit;
        // Size the canvas to the screen now, so its children are laid out against the real rectangle.
        engine.Ui.RefreshCanvases();
        return go;
    }

    /// <summary>An element anchored at one point of its parent (anchor = pivot), at an offset from that point.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.AddChild(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Set(anchor, anchor, anchor, position, size);
        return go;
    }

    /// <summary>An element filling its parent, inset by <paramref name="inset"/> pixels on every side.</summary>
    public static GameObject Stretch(GameObject parent, string name, float inset = 0f)
    {
        var go = parent.AddChild(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
        return go;
    }

    public static Image AddImage(GameObject go, Sprite? sprite, Color? color = null, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    public static Text AddText(GameObject go, string content, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? TextColour;
        t.Bold = bold;
        return t;
    }

    public static GameObject Label(GameObject parent, string name, string content, int size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = Element(parent, name, anchor, position, box);
        AddText(go, content, size, align, color, bold);
        return go;
    }

    /// <summary>A label that stands on the scene itself, with no plate behind it: drawn with a shadow so a bright sky or the sun cannot wash it out.</summary>
    public static GameObject SceneLabel(GameObject parent, string name, string content, int size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = Label(parent, name, content, size, anchor, position, box, align, color, bold);
        go.GetComponent<Text>()!.Shadow = true;
        return go;
    }

    /// <summary>A button: a sliced background (or the given sprite), a <see cref="Button"/> and a child "Text".</summary>
    public static GameObject Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null, int fontSize = 28, bool interactable = true)
    {
        var go = Element(parent, name, anchor, position, size);
        var img = AddImage(go, sprite ?? Art.ButtonBackground);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Interactable = interactable;
        if (label.Length > 0)
        {
            var text = Stretch(go, "Text", 4);
            AddText(text, label, fontSize, TextAnchor.MiddleCenter, null, bold: true);
        }
        return go;
    }

    /// <summary>
    /// A slider: "Background", "Fill Area"/"Fill" and, when interactive, "Handle Slide Area"/"Handle".
    /// The fill and handle rects are given to the slider, which lays them out by its value.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value,
        Color fill, bool interactable, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var go = Element(parent, name, anchor, position, size);
        var bg = Stretch(go, "Background");
        AddImage(bg, Art.BarBackground, null, raycast: interactable);
        var area = Stretch(go, "Fill Area", 3);
        var f = Stretch(area, "Fill");
        AddImage(f, Art.BarFill, fill, raycast: false);
        var s = go.AddComponent<Slider>();
        s.Direction = direction;
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = value;
        s.Interactable = interactable;
        s.FillRect = f.GetComponent<RectTransform>();
        if (interactable)
        {
            var handleArea = Stretch(go, "Handle Slide Area");
            bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
            float thick = vertical ? size.X : size.Y;
            var h = Element(handleArea, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(thick + 18, thick + 18));
            var hi = AddImage(h, Art.Handle);
            s.HandleRect = h.GetComponent<RectTransform>();
            s.TargetGraphic = hi;
        }
        return s;
    }
}
