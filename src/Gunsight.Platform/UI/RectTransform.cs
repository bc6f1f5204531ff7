using System.Numerics;

namespace Gunsight.Platform.UI;

/// <summary>A rectangle with its origin at the bottom-left corner, y up (layout space).</summary>
public readonly record struct LayoutRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge (a rectangle of negative size contains nothing).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>An axis of a layout rectangle, for <see cref="RectTransform.SetSizeWithCurrentAnchors"/>.</summary>
public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The layout rectangle of a UI element, relative to its parent's rectangle. Add it beside the
/// object's <see cref="Transform"/> with <c>go.AddComponent&lt;RectTransform&gt;()</c>.
/// </summary>
/// <remarks>
/// Conventions (all in the parent's canvas pixels, x right, y up):
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's rectangle
/// (0,0 = its bottom-left corner, 1,1 = its top-right corner). Equal anchors pin the element to one
/// point; different anchors stretch it with the parent.</item>
/// <item><see cref="Pivot"/> is a fraction of the element's own rectangle: the point the element's
/// <see cref="Transform"/> sits on, and the point it scales and turns about.</item>
/// <item><see cref="OffsetMin"/> is the element's bottom-left corner relative to the anchor
/// <see cref="AnchorMin"/> implies, <see cref="OffsetMax"/> its top-right corner relative to the anchor
/// <see cref="AnchorMax"/> implies.</item>
/// <item><see cref="SizeDelta"/> = <see cref="OffsetMax"/> − <see cref="OffsetMin"/>: the element's size
/// minus the size of the anchor box (so it is the plain size when the anchors meet).</item>
/// <item><see cref="AnchoredPosition"/> is the pivot's position relative to the reference point the
/// anchors give (the anchor box's point at the pivot's fractions), so
/// offsetMin = anchoredPosition − sizeDelta × pivot and offsetMax = anchoredPosition + sizeDelta × (1 − pivot).</item>
/// <item><see cref="LocalPosition"/> is the pivot's position in the parent's local space (which has its
/// origin at the parent's pivot); it is the object's <see cref="Platform.Transform.LocalPosition"/>.
/// The two are kept consistent both ways: setting the anchored position moves the transform, and a
/// transform moved directly (by a slide, a copy, a re-parenting) moves the anchored position.</item>
/// <item><see cref="Rect"/> is the element's rectangle in its own local space, origin at its pivot.</item>
/// <item><see cref="GetWorldCorners"/> gives the corners in canvas world space, which for a
/// screen-overlay canvas is screen pixels from the bottom-left, including every parent's scale.</item>
/// </list>
/// An element whose parent has no layout rectangle (a canvas root) treats the parent's rectangle as
/// an empty one at the parent's origin: its anchored position is then its local position.
/// Non-finite values given to any setter are ignored.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // What this component last wrote to the transform, to notice direct writes and re-parenting.
    private bool _bound;
    private Vector2 _writtenLocal;
    private Transform? _writtenParent;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (!Finite(value) || (_bound && value == _anchorMin)) return; BeginEdit(); _anchorMin = value; EndEdit(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (!Finite(value) || (_bound && value == _anchorMax)) return; BeginEdit(); _anchorMax = value; EndEdit(); }
    }

    /// <summary>Changing the pivot keeps the anchored position, so the element's corners move.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (!Finite(value) || (_bound && value == _pivot)) return; BeginEdit(); _pivot = value; EndEdit(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { if (!Finite(value)) return; Sync(); if (value == _anchoredPosition) return; BeginEdit(); _anchoredPosition = value; EndEdit(); }
    }

    /// <summary>Changing the size delta keeps the pivot where it is.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (!Finite(value) || (_bound && value == _sizeDelta)) return; BeginEdit(); _sizeDelta = value; EndEdit(); }
    }

    /// <summary>The bottom-left corner relative to the lower anchor. Setting it keeps <see cref="OffsetMax"/>.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            if (!Finite(value)) return;
            BeginEdit();
            var max = _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            EndEdit();
        }
    }

    /// <summary>The top-right corner relative to the upper anchor. Setting it keeps <see cref="OffsetMin"/>.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            if (!Finite(value)) return;
            BeginEdit();
            var min = _anchoredPosition - _sizeDelta * _pivot;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            EndEdit();
        }
    }

    /// <summary>The element's rectangle in its own local space: origin at the pivot, in canvas pixels.</summary>
    public LayoutRect Rect
    {
        get
        {
            var size = ComputeSize();
            return new LayoutRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position in the parent's local space; the transform's local position.</summary>
    public Vector3 LocalPosition
    {
        get { Sync(); return Transform.LocalPosition; }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            Sync();
            Transform.LocalPosition = value;
            Sync();
        }
    }

    /// <summary>The transform's local scale.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>
    /// Writes the four corners into <paramref name="corners"/> (length 4 or more): bottom-left,
    /// top-left, top-right, bottom-right, in canvas world space (screen pixels from the bottom-left
    /// for a screen-overlay canvas), with every parent's position, rotation and scale applied.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of 4 corners.", nameof(corners));
        SyncAncestors();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The bounds of the world corners, bottom-left origin (screen pixels for a screen-overlay canvas).</summary>
    public LayoutRect WorldRect
    {
        get
        {
            SyncAncestors();
            var r = Rect;
            var m = Transform.LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
            var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new LayoutRect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// The element's bounds in screen pixels from the top-left corner, for drawing. Meaningful for
    /// elements of a screen-overlay canvas.
    /// </summary>
    public GuiRect ScreenRect
    {
        get
        {
            var w = WorldRect;
            return new GuiRect(w.X, Engine.Input.ScreenHeight - w.YMax, w.Width, w.Height);
        }
    }

    /// <summary>
    /// Makes the element <paramref name="size"/> wide or high with its anchors as they are: the size
    /// delta absorbs the anchor box, and the pivot stays in place.
    /// </summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        if (!float.IsFinite(size)) return;
        var parent = ParentSize();
        var sd = _sizeDelta;
        if (axis == RectAxis.Horizontal) sd.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (!Finite(anchorMin) || !Finite(anchorMax) || !Finite(pivot) || !Finite(anchoredPosition) || !Finite(sizeDelta)) return;
        BeginEdit();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        EndEdit();
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas pixels on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
    }

    /// <summary>The layout rectangle of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    // ---------- layout maths ----------

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private Vector2 ComputeSize()
    {
        var parent = ParentSize();
        return parent * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 ParentSize()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : p.ComputeSize();
    }

    /// <summary>The point in the parent's local space that the anchored position is measured from.</summary>
    private Vector2 ReferencePoint()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var size = p.ComputeSize();
        var min = -p._pivot * size;
        return min + size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    /// <summary>Takes in a direct change of the transform (a write or a new parent) since this component last wrote it.</summary>
    internal void Sync()
    {
        var lp = Transform.LocalPosition;
        var xy = new Vector2(lp.X, lp.Y);
        var parent = Transform.Parent;
        if (!_bound || (xy != _writtenLocal && Finite(xy)))
        {
            _anchoredPosition = xy - ReferencePoint();
            _writtenLocal = xy;
            _writtenParent = parent;
            _bound = true;
        }
        else if (parent != _writtenParent || xy != _writtenLocal)
        {
            ApplyPosition();
        }
    }

    private void SyncAncestors()
    {
        // PERF: a short walk up the tree, no allocation; read paths call it for exact world corners.
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt != null) rt.Sync();
        }
        Sync();
    }

    private void SyncChildren()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.Sync();
            rt.SyncChildren();
        }
    }

    private void BeginEdit()
    {
        Sync();
        SyncChildren();
    }

    private void EndEdit()
    {
        ApplyPosition();
        RelayoutChildren();
    }

    private void ApplyPosition()
    {
        var xy = ReferencePoint() + _anchoredPosition;
        var lp = Transform.LocalPosition;
        _writtenLocal = xy;
        _writtenParent = Transform.Parent;
        _bound = true;
        if (lp.X != xy.X || lp.Y != xy.Y) Transform.LocalPosition = new Vector3(xy.X, xy.Y, float.IsFinite(lp.Z) ? lp.Z : 0f);
    }

    private void RelayoutChildren()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.ApplyPosition();
            rt.RelayoutChildren();
        }
    }
}
