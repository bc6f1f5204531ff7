using System.Numerics;

namespace Gunsight.Platform.UI;

/// <summary>A rectangle in screen pixels from the top-left corner.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height);

/// <summary>One immediate-mode draw command, collected for the backend.</summary>
public readonly record struct GuiDrawCommand(GuiRect Rect, Texture2D Texture, Color Tint);

/// <summary>
/// Immediate-mode drawing: during <see cref="Engine.RunGui"/> behaviours call
/// <see cref="DrawTexture"/>; the backend draws the collected commands over the canvases.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiDrawCommand> _commands = new(16);

    public IReadOnlyList<GuiDrawCommand> Commands => _commands;

    /// <summary>Clears the commands of the previous pass; the backend calls it before <see cref="Engine.RunGui"/>.</summary>
    public void Begin() => _commands.Clear();

    public void DrawTexture(GuiRect rect, Texture2D texture) => _commands.Add(new GuiDrawCommand(rect, texture, Color.White));
    public void DrawTexture(GuiRect rect, Texture2D texture, Color tint) => _commands.Add(new GuiDrawCommand(rect, texture, tint));
}

/// <summary>
/// The live canvases and the pointer event system. After every frame's updates (at any time scale,
/// since it reads pointer state, not time) it scales each screen-overlay canvas to the screen, then
/// routes each pointer (touch, or the mouse as pointer 0; positions from the bottom-left):
/// <list type="bullet">
/// <item>The pointer belongs to the top-most raycast-target graphic under it: canvases by sort order
/// (higher on top), then hierarchy order within a canvas (children over their parent, later siblings
/// over earlier ones). Only enabled graphics of active objects count; a graphic scaled to nothing
/// counts for nothing.</item>
/// <item>That graphic's widget is the nearest live button, slider or toggle on its object or above it.
/// A non-interactable widget (or a graphic with no widget) still takes the pointer, so nothing
/// beneath it reacts.</item>
/// <item>A press and a release over the same interactable widget is a click: a button raises
/// <see cref="Button.OnClick"/>, a toggle flips. A slider follows the pointer from the press until
/// the release. A cancelled pointer clicks nothing.</item>
/// </list>
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private const int MaxPointers = 10;

    private readonly LiveList<Canvas> _canvases = new(LiveSlot.System);
    private readonly Selectable?[] _pressed = new Selectable?[MaxPointers];
    private int _hoverFrame = -1;
    private GameObject? _hoverObject;

    internal UiSystem(Engine engine) : base(engine) { }

    public ImmediateGui Gui { get; } = new();

    /// <summary>The live canvases, in drawing order (by sort order, then the order they went live).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True while pointer 0 (the held finger, else the mouse) is over a raycast-target graphic of a screen-overlay canvas.</summary>
    public bool IsPointerOverUi => PointerOverGameObject != null;

    /// <summary>The object of the top-most raycast-target graphic under pointer 0 (or the mouse), or null.</summary>
    public GameObject? PointerOverGameObject
    {
        get
        {
            int frame = Engine.Time.FrameCount;
            if (_hoverFrame != frame)
            {
                _hoverFrame = frame;
                _hoverObject = Raycast(PointerZeroPosition())?.GameObject;
            }
            return _hoverObject;
        }
    }

    /// <summary>The top-most live raycast-target graphic of a screen-overlay canvas at a screen point (pixels from the bottom-left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        if (!float.IsFinite(screenPosition.X) || !float.IsFinite(screenPosition.Y)) return null;
        Graphic? top = null;
        // PERF: walks the canvases' trees with index loops; lower canvases first, so the last hit is on top.
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i]!;
            if (!c.Live || c.RenderMode != CanvasRenderMode.ScreenOverlay || !c.IsRootCanvas) continue;
            RaycastTree(c.Transform, screenPosition, ref top);
        }
        return top;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the graphics to draw, back to front: screen-overlay
    /// canvases by sort order, each in hierarchy order. Only enabled graphics of active objects.
    /// </summary>
    public void CollectGraphics(List<Graphic> results) => CollectGraphics(results, int.MinValue, int.MaxValue);

    /// <summary>
    /// The same for the screen-overlay canvases whose sort order lies in <paramref name="minOrder"/> ..
    /// <paramref name="maxOrder"/> (inclusive): the window draws the canvases behind the inset views
    /// (a negative order, such as the gun sight) in a pass of their own.
    /// </summary>
    public void CollectGraphics(List<Graphic> results, int minOrder, int maxOrder)
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i]!;
            if (!c.Live || c.RenderMode != CanvasRenderMode.ScreenOverlay || !c.IsRootCanvas) continue;
            if (c.SortOrder < minOrder || c.SortOrder > maxOrder) continue;
            CollectTree(c.Transform, results);
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the graphics of one canvas (of any render mode, a
    /// world-space health bar too), back to front in hierarchy order; nothing for an inactive canvas.
    /// </summary>
    public void CollectGraphics(Canvas canvas, List<Graphic> results)
    {
        if (canvas == null || canvas.IsDestroyed || !canvas.Live) return;
        CollectTree(canvas.Transform, results);
    }

    /// <summary>Scales every screen-overlay canvas to the current screen size now (the frame does it by itself).</summary>
    public void RefreshCanvases()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++) ApplyScaler(_canvases[i]!, addRect: true);
    }

    /// <summary>Scales one canvas to the screen now, live or not (a scene builder's canvas before the scene wakes).</summary>
    internal void Scale(Canvas canvas) => ApplyScaler(canvas, addRect: true);

    internal void SetLive(Canvas canvas, bool live)
    {
        if (live)
        {
            _canvases.Add(canvas);
            SortCanvases();
            // A canvas that goes live before its builder added its layout rectangle gets one at the
            // next refresh, so the builder's own rectangle is not doubled.
            ApplyScaler(canvas, addRect: false);
        }
        else _canvases.Remove(canvas);
    }

    protected internal override void SceneBuilt() => RefreshCanvases();

    protected internal override void AfterUpdate(float deltaTime)
    {
        RefreshCanvases();
        var input = Engine.Input;
        // PERF: index loop over this frame's touches; no allocation unless a handler runs.
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            try { HandlePointer(touch); }
            catch (Exception e) { Engine.Log.Exception(e, "a UI event handler"); }
        }
        _hoverFrame = -1;
    }

    protected internal override void SceneUnloaded()
    {
        for (int i = 0; i < MaxPointers; i++) _pressed[i] = null;
        _hoverObject = null;
        _hoverFrame = -1;
    }

    // ---------- pointers ----------

    private void HandlePointer(Touch touch)
    {
        int id = touch.FingerId;
        if ((uint)id >= MaxPointers) return;
        var pos = touch.Position;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            {
                Release(id);
                var target = WidgetAt(pos);
                if (target == null || !target.Interactable) return;
                _pressed[id] = target;
                target.SetPressed(true);
                target.PointerDown(pos);
                break;
            }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                var target = _pressed[id];
                if (target == null) return;
                if (!IsUsable(target)) { Release(id); return; }
                target.SetPressed(WidgetAt(pos) == target);
                if (touch.Phase == TouchPhase.Moved) target.PointerDrag(pos);
                break;
            }
            case TouchPhase.Ended:
            {
                var target = _pressed[id];
                Release(id);
                if (target != null && IsUsable(target) && WidgetAt(pos) == target) target.PointerClick();
                break;
            }
            default:
                Release(id);
                break;
        }
    }

    private void Release(int id)
    {
        var t = _pressed[id];
        _pressed[id] = null;
        if (t != null && !t.IsDestroyed) t.SetPressed(false);
    }

    private static bool IsUsable(Selectable s) => !s.IsDestroyed && s.Live && s.Interactable;

    /// <summary>The widget that owns the top-most graphic at a point; null when none (or nothing is hit).</summary>
    private Selectable? WidgetAt(Vector2 pos)
    {
        var g = Raycast(pos);
        if (g == null) return null;
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.Live && !s.IsDestroyed) return s;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private Vector2 PointerZeroPosition()
    {
        var input = Engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == 0) return t.Position;
        }
        return input.MousePosition;
    }

    private static void RaycastTree(Transform t, Vector2 pos, ref Graphic? top)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.Live && g.RaycastTarget && Contains(g, pos)) top = g;
        for (int i = 0; i < t.ChildCount; i++) RaycastTree(t.GetChild(i), pos, ref top);
    }

    private static bool Contains(Graphic g, Vector2 pos)
    {
        var rt = g.GameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        var scale = g.Transform.LossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f) return false;
        rt.Sync();
        var local = g.Transform.InverseTransformPoint(new Vector3(pos, 0));
        return rt.Rect.Contains(new Vector2(local.X, local.Y));
    }

    private static void CollectTree(Transform t, List<Graphic> results)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Live) results.Add(g);
        for (int i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i), results);
    }

    // ---------- canvases ----------

    private void SortCanvases() => _canvases.SortStable(static c => c.SortOrder);

    private void ApplyScaler(Canvas canvas, bool addRect)
    {
        if (canvas.IsDestroyed || canvas.RenderMode != CanvasRenderMode.ScreenOverlay || !canvas.IsRootCanvas) return;
        int w = Engine.Input.ScreenWidth, h = Engine.Input.ScreenHeight;
        float s = canvas.ComputeScaleFactor(w, h);
        canvas.ScaleFactor = s;
        var t = canvas.Transform;
        var scale = new Vector3(s, s, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var centre = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (t.Position != centre) t.Position = centre;
        var rt = addRect ? canvas.RectTransform : canvas.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / s, h / s);
    }
}
