using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>Anchor presets: which edges or points of the parent an element is anchored to.</summary>
public enum LocalAnchor
{
    FullStrech = 0,
    TopStrech = 1,
    MiddleStrech = 2,
    BottomStrech = 3,
    LeftStrech = 4,
    CenterStrech = 5,
    RightStrech = 6,
    TopLeft = 7,
    TopCenter = 8,
    TopRight = 9,
    MiddleLeft = 10,
    MiddleCenter = 11,
    MiddleRight = 12,
    BottomLeft = 13,
    BottomCenter = 14,
    BottomRight = 15,
}

/// <summary>Layout helpers for UI elements.</summary>
public static class UITools
{
    // PERF: one scratch array per thread for corner reads; the UI runs on the main thread.
    [ThreadStatic, Gunsight.Game.ProcessWide("scratch corners, rewritten by every read")] private static Vector3[]? _corners;
    [ThreadStatic, Gunsight.Game.ProcessWide("scratch corners, rewritten by every read")] private static Vector3[]? _parentCorners;

    /// <summary>
    /// Sets an element's size to <paramref name="newWidth"/> × <paramref name="newHeight"/> canvas pixels.
    /// With a <paramref name="time"/> above 0 the change is handed to the element's
    /// <see cref="DynamicResize"/> (added when missing) with the end action, callback and delay;
    /// otherwise it happens at once, keeping the pivot in place, and the end action, callback and delay
    /// are ignored.
    /// </summary>
    public static void ResizeUIElementAbsolute(RectTransform? uiElement, int newWidth, int newHeight, float time = 0f,
        EffectEndType endEffect = EffectEndType.None, Action? callback = null, float delay = 0f)
    {
        if (uiElement == null || uiElement.IsDestroyed) return;
        if (time > 0)
        {
            var go = uiElement.GameObject;
            var resize = go.GetComponent<DynamicResize>() ?? go.AddComponent<DynamicResize>();
            var r = uiElement.Rect;
            resize.StartResize(time, newWidth - r.Width, newHeight - r.Height, endEffect, callback, delay);
            return;
        }
        ResizeImmediate(uiElement, newWidth, newHeight);
    }

    /// <summary>The immediate resize: re-anchor at the bottom-left, set the top-right offset, put the pivot back.</summary>
    internal static void ResizeImmediate(RectTransform uiElement, int newWidth, int newHeight)
    {
        SetAnchor(uiElement, LocalAnchor.BottomLeft);
        var lp = uiElement.LocalPosition;
        var flat = new Vector3(lp.X, lp.Y, 0f);
        uiElement.LocalPosition = flat;
        uiElement.OffsetMax = new Vector2(newWidth, newHeight);
        uiElement.LocalPosition = flat;
    }

    /// <summary>
    /// Re-anchors an element to a preset without moving it or changing its size. The element needs a
    /// parent with a layout rectangle and must lie in a canvas; with no canvas "Parent canvas is null"
    /// is logged and nothing changes. The element's edges are measured in the canvas's world space
    /// and divided by the canvas's scale. Stretch presets anchor the stretched axis to the element's
    /// two edges; point presets anchor to the element's matching edge or centre.
    /// </summary>
    public static void SetAnchor(RectTransform? uiElement, LocalAnchor anchor)
    {
        if (uiElement == null || uiElement.IsDestroyed) return;
        var canvas = FindCanvas(uiElement.Transform);
        if (canvas == null)
        {
            uiElement.Engine.Log.Error("Parent canvas is null");
            return;
        }
        var parent = uiElement.ParentRect;
        if (parent == null) return;

        var canvasScale = canvas.Transform.LossyScale;
        float sx = canvasScale.X, sy = canvasScale.Y;
        var pr = parent.Rect;
        float pw = pr.Width, ph = pr.Height;
        if (sx * pw == 0 || sy * ph == 0) return; // a parent of no size has no fractions to anchor at

        var pc = _parentCorners ??= new Vector3[4];
        var ec = _corners ??= new Vector3[4];
        parent.GetWorldCorners(pc);
        uiElement.GetWorldCorners(ec);
        float parentLeft = (pc[0].X + pc[3].X) * 0.5f - sx * pw / 2f;
        float parentBottom = (pc[0].Y + pc[1].Y) * 0.5f - sy * ph / 2f;

        var er = uiElement.Rect;
        float width = er.Width, height = er.Height;

        if (anchor == LocalAnchor.BottomLeft)
        {
            float l = ec[0].X - parentLeft;
            float b = ec[3].Y - parentBottom;
            var a = new Vector2(l / (sx * pw), b / (sy * ph));
            uiElement.AnchorMin = a;
            uiElement.AnchorMax = a;
            uiElement.OffsetMax = new Vector2(width, height);
            uiElement.OffsetMin = Vector2.Zero;
            return;
        }

        // The element's edges and centre as fractions of the parent.
        float left = (ec[0].X - parentLeft) / (sx * pw);
        float bottom = (ec[3].Y - parentBottom) / (sy * ph);
        float right = left + width / pw;
        float top = bottom + height / ph;
        var (xMin, xMax) = Axis(anchor, horizontal: true, left, right);
        var (yMin, yMax) = Axis(anchor, horizontal: false, bottom, top);
        var aMin = new Vector2(xMin, yMin);
        var aMax = new Vector2(xMax, yMax);
        uiElement.AnchorMin = aMin;
        uiElement.AnchorMax = aMax;
        uiElement.OffsetMin = new Vector2((left - xMin) * pw, (bottom - yMin) * ph);
        uiElement.OffsetMax = new Vector2((right - xMax) * pw, (top - yMax) * ph);
    }

    private static (float Min, float Max) Axis(LocalAnchor anchor, bool horizontal, float low, float high)
    {
        float mid = (low + high) * 0.5f;
        // 0 = low edge, 1 = centre, 2 = high edge, 3 = stretch between the edges.
        int mode = (anchor, horizontal) switch
        {
            (LocalAnchor.FullStrech, _) => 3,
            (LocalAnchor.TopStrech or LocalAnchor.MiddleStrech or LocalAnchor.BottomStrech, true) => 3,
            (LocalAnchor.TopStrech, false) => 2,
            (LocalAnchor.MiddleStrech, false) => 1,
            (LocalAnchor.BottomStrech, false) => 0,
            (LocalAnchor.LeftStrech or LocalAnchor.CenterStrech or LocalAnchor.RightStrech, false) => 3,
            (LocalAnchor.LeftStrech, true) => 0,
            (LocalAnchor.CenterStrech, true) => 1,
            (LocalAnchor.RightStrech, true) => 2,
            (LocalAnchor.TopLeft or LocalAnchor.MiddleLeft or LocalAnchor.BottomLeft, true) => 0,
            (LocalAnchor.TopCenter or LocalAnchor.MiddleCenter or LocalAnchor.BottomCenter, true) => 1,
            (LocalAnchor.TopRight or LocalAnchor.MiddleRight or LocalAnchor.BottomRight, true) => 2,
            (LocalAnchor.BottomLeft or LocalAnchor.BottomCenter or LocalAnchor.BottomRight, false) => 0,
            (LocalAnchor.MiddleLeft or LocalAnchor.MiddleCenter or LocalAnchor.MiddleRight, false) => 1,
            _ => 2,
        };
        return mode switch
        {
            0 => (low, low),
            1 => (mid, mid),
            2 => (high, high),
            _ => (low, high),
        };
    }

    private static Canvas? FindCanvas(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var c = x.GameObject.GetComponent<Canvas>();
            if (c != null && !c.IsDestroyed) return c;
        }
        return null;
    }
}
