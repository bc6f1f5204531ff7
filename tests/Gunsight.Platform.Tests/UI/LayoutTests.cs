/*
 * Checks canvas scaling and rectangle layout against screen positions worked out by hand.
 * NewCanvas builds an engine and a canvas for a given screen; tests then place rectangles and
 * compare their corners through AssertNear. World positions are screen pixels from the
 * bottom-left, and GetWorldCorners fills its array bottom-left, top-left, top-right, bottom-right.
 * The reference size is 1280×720, so the default 1920×1080 screen gives a factor of 1.5. Tests
 * that change the screen or the canvas settings run a frame before reading the layout; the others
 * read it straight after building.
 */
using System.Numerics;

namespace Gunsight.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// An absolute tolerance. Floats near 1920 are about 0.0001 apart, so this leaves room for a
    /// few roundings.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// The screen size is set before the canvas is created, so the canvas has its final factor at
    /// once and callers can read corners without running a frame.
    /// </summary>
    private static (Engine Engine, Canvas Canvas) NewCanvas(int screenW = 1920, int screenH = 1080)
    {
        var e = TestEngine.Create();
        e.Input.SetScreenSize(screenW, screenH);
        var canvas = UiFactory.CreateCanvas(e, "Canvas");
        return (e, canvas);
    }

    /// <summary>
    /// Z is ignored. A NaN coordinate fails, because comparing NaN with Eps is false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < Eps && MathF.Abs(expected.Y - actual.Y) < Eps,
            $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) => AssertNear(expected, new Vector3(actual, 0));

    /// <summary>
    /// Fit takes the smaller of width / 1280 and height / 720: 1280×1024 gives min(1, 1.42) = 1. A
    /// null mode leaves the canvas on its default.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, CanvasScaleMode.Fit, 1.5f)]
    [InlineData(1280, 1024, CanvasScaleMode.Fit, 1f)]        // width limits
    [InlineData(2560, 720, CanvasScaleMode.Fit, 1f)]         // height limits
    [InlineData(640, 360, CanvasScaleMode.Fit, 0.5f)]
    [InlineData(2560, 720, CanvasScaleMode.MatchWidthOrHeight, 1.41421354f)] // sqrt(2 × 1)
    [InlineData(1920, 1080, CanvasScaleMode.ConstantPixelSize, 1f)]
    [InlineData(1920, 1200, null, 1.58113885f)] // the default: the geometric mean of 1.5 and 1.667
    [InlineData(1920, 1080, null, 1.5f)]
    public void Canvas_is_scaled_to_the_reference_and_covers_the_screen(int w, int h, CanvasScaleMode? mode, float factor)
    {
        var (e, canvas) = NewCanvas(w, h);
        if (mode.HasValue) canvas.ScaleMode = mode.Value;
        // The mode may have changed after creation, so a frame is run before the factor is read.
        e.Frame(0.02f);

        Assert.Equal(factor, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector3(factor, factor, 1), canvas.Transform.LocalScale);
        var rect = canvas.RectTransform.Rect;
        // The rectangle is measured in canvas units: 640×360 at factor 0.5 is still 1280×720, and
        // scaling it back covers the screen exactly.
        Assert.Equal(w / factor, rect.Width, 2);
        Assert.Equal(h / factor, rect.Height, 2);
        var corners = new Vector3[4];
        canvas.RectTransform.GetWorldCorners(corners);
        AssertNear(new Vector2(0, 0), corners[0]);
        AssertNear(new Vector2(w, h), corners[2]);
    }

    [Theory]
    [InlineData(0.5f, 14, 12f, 12f)]    // shrunk below the floor: held at it
    [InlineData(0.5f, 30, 12f, 15f)]    // still above the floor: shrinks as asked
    [InlineData(0.5f, 14, 0f, 7f)]      // no floor
    [InlineData(1f, 10, 12f, 12f)]      // the floor holds at the window's own scale too
    [InlineData(1.5f, 14, 12f, 21f)]
    public void A_user_scale_resizes_the_layout_and_text_stops_at_the_canvas_floor(float userScale, int fontSize, float minText, float pixels)
    {
        // At the reference size the Fit factor is 1, so ScaleFactor equals the user scale alone.
        var (e, canvas) = NewCanvas(1280, 720);
        canvas.ScaleMode = CanvasScaleMode.Fit;
        canvas.UserScale = userScale;
        canvas.MinTextSize = minText;
        var text = UiFactory.CreateText(canvas.Transform, "Label", "TEXT", fontSize, Color.White);
        text.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40));
        e.Frame(0.02f);

        Assert.Equal(200f * userScale, text.RectTransform.WorldRect.Width, 2);      // the layout follows the scale
        // DrawnSize is in canvas units, so the factor turns it into screen pixels. The result is
        // the larger of fontSize × userScale and the floor: 14 × 0.5 = 7 is held at 12, which
        // makes DrawnSize 24.
        Assert.Equal(pixels, text.DrawnSize * canvas.ScaleFactor, 3);
    }

    [Fact]
    public void A_canvas_built_before_its_rectangle_gets_exactly_one_and_keeps_its_children_in_place()
    {
        var e = TestEngine.Create();
        e.Input.SetScreenSize(1920, 1080);
        var go = new GameObject(e, "Canvas");
        go.AddComponent<Canvas>();              // live at once, before the builder adds the rectangle
        var rt = go.AddComponent<RectTransform>();
        rt.Pivot = Vector2.Zero;                // a builder's own choice; the scaler puts the pivot at the centre
        rt.SizeDelta = new Vector2(1280, 720);
        var child = UiFactory.CreateRect(go.Transform, "Corner", Vector2.Zero, Vector2.Zero, new(10, 10), new(20, 20), Vector2.Zero);
        e.Frame(0.02f);

        // The canvas is live before the rectangle is asked for, yet the object must end up with a
        // single one, whichever of the two came first.
        Assert.Single(go.GetComponents<RectTransform>());
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.Pivot);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        // The child sits (10, 10) from the canvas's bottom-left, times 1.5. Moving the canvas
        // pivot from its corner to its centre must not shift it.
        AssertNear(new Vector2(15, 15), c[0]);
        AssertNear(new Vector2(10, 10), child.AnchoredPosition);
    }

    [Fact]
    public void Window_resize_rescales_the_canvas_and_stretched_elements_follow()
    {
        var (e, canvas) = NewCanvas(1280, 720);
        // The default mode would give the geometric mean, about 1.58, on the taller screen and
        // break the numbers below.
        canvas.ScaleMode = CanvasScaleMode.Fit;
        var panel = UiFactory.CreatePanel(canvas.Transform, "Panel", Color.White, inset: 10).RectTransform;
        var corner = UiFactory.CreateRect(panel.Transform, "TopRight", Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(50, 50), pivot: Vector2.One);
        var c = new Vector3[4];

        // Taller than the reference: factor 1.5 (the width limits), canvas rect 1280×800.
        e.Input.SetScreenSize(1920, 1200);
        e.Frame(0.02f);

        Assert.Equal(800, canvas.RectTransform.Rect.Height, 3);
        panel.GetWorldCorners(c);
        // The inset scales with the canvas: 10 × 1.5 = 15 pixels from the screen's edges, so the
        // top-right is (1920 - 15, 1200 - 15).
        AssertNear(new Vector2(15, 15), c[0]);
        AssertNear(new Vector2(1905, 1185), c[2]);
        corner.GetWorldCorners(c);
        // The corner element hangs from the panel's top-right: its gap of 5 becomes 7.5 pixels and
        // its side of 50 becomes 75.
        AssertNear(new Vector2(1905 - 7.5f, 1185 - 7.5f), c[2]);
        AssertNear(new Vector2(1905 - 7.5f - 75, 1185 - 7.5f - 75), c[0]);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → bottom-left and top-right corners on a
    // 1920×1080 screen (canvas factor 1.5, canvas rect 1280×720).
    [Theory]
    // stretch, inset by (10, 20) at the bottom-left and (30, 40) at the top-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -10f, -10f, -40f, -60f, 15f, 30f, 1875f, 1020f)]
    // bottom-left corner
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 50f, 60f, 200f, 100f, 75f, 90f, 375f, 240f)]
    // top-right corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1755f, 990f, 1905f, 1065f)]
    // centre
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 300f, 200f, 735f, 390f, 1185f, 690f)]
    // top strip (stretched horizontally, pinned to the top), pivot at its top
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -20f, -100f, 80f, 75f, 930f, 1845f, 1050f)]
    // a point anchor at a quarter across, bottom-left pivot (the re-anchored form)
    [InlineData(0.25f, 0.5f, 0.25f, 0.5f, 0f, 0f, 0f, 0f, 200f, 100f, 480f, 540f, 780f, 690f)]
    public void Presets_give_the_expected_corners_under_a_scaled_canvas(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py,
        float apX, float apY, float sdX, float sdY, float blX, float blY, float trX, float trY)
    {
        // Take the top strip: its width is 1280 - 100 = 1180 units, or 1770 pixels, from 75 to
        // 1845. Its top is 20 units below the canvas's 720, so 700 × 1.5 = 1050, and its bottom is
        // 620 × 1.5 = 930.
        var (_, canvas) = NewCanvas();
        var rt = UiFactory.CreateRect(canvas.Transform, "E", new(aMinX, aMinY), new(aMaxX, aMaxY), new(apX, apY), new(sdX, sdY), new(px, py));
        var c = new Vector3[4];
        rt.GetWorldCorners(c);

        AssertNear(new Vector2(blX, blY), c[0]);
        AssertNear(new Vector2(blX, trY), c[1]);
        AssertNear(new Vector2(trX, trY), c[2]);
        AssertNear(new Vector2(trX, blY), c[3]);

        // The transform sits on the pivot; the local position is in the canvas's pixels from its centre.
        var pivotWorld = new Vector2(blX + (trX - blX) * px, blY + (trY - blY) * py);
        AssertNear(pivotWorld, rt.Transform.Position);
        // The canvas's pivot is at its centre, (960, 540) on screen, so that is subtracted before
        // the factor is divided out.
        AssertNear((pivotWorld - new Vector2(960, 540)) / 1.5f, rt.LocalPosition);
        var screen = rt.ScreenRect;
        Assert.Equal(blX, screen.X, 2);
        // ScreenRect measures y downwards from the top of the screen, unlike world positions. The
        // top strip, whose top is at 1050, gets y = 30.
        Assert.Equal(1080 - trY, screen.Y, 2);
        Assert.Equal(trX - blX, screen.Width, 2);
    }

    [Fact]
    public void Offsets_size_delta_and_anchored_position_keep_their_relations()
    {
        var (_, canvas) = NewCanvas();
        var rt = UiFactory.CreateRect(canvas.Transform, "E", new(0.2f, 0.1f), new(0.6f, 0.5f), new(10, 20), new(40, 60), new(0.25f, 0.75f));

        // OffsetMin is the anchored position less size × pivot, here (0, -25). OffsetMax adds size
        // × (1 - pivot), here (40, 35). Their difference is the size delta, (40, 60).
        AssertNear(new Vector2(10 - 40 * 0.25f, 20 - 60 * 0.75f), rt.OffsetMin);
        AssertNear(new Vector2(10 + 40 * 0.75f, 20 + 60 * 0.25f), rt.OffsetMax);
        var r = rt.Rect;
        // The anchors span 0.4 of the parent and the size delta is added to that: 512 + 40 = 552
        // wide, 288 + 60 = 348 high.
        Assert.Equal(0.4f * 1280 + 40, r.Width, 3);
        Assert.Equal(0.4f * 720 + 60, r.Height, 3);
        // Rect is relative to the pivot, so its origin is (-138, -261) whatever the anchored
        // position.
        Assert.Equal(-0.25f * r.Width, r.X, 3);
        Assert.Equal(-0.75f * r.Height, r.Y, 3);

        // Setting the top-right offset keeps the bottom-left corner.
        var blBefore = rt.OffsetMin;
        rt.OffsetMax = new Vector2(100, 100);
        AssertNear(blBefore, rt.OffsetMin);
        // With the minimum held at (0, -25), the size becomes (100, 125).
        AssertNear(new Vector2(100, 100) - blBefore, rt.SizeDelta);

        // Setting the bottom-left offset keeps the top-right corner.
        rt.OffsetMin = new Vector2(-20, -30);
        AssertNear(new Vector2(100, 100), rt.OffsetMax);
        AssertNear(new Vector2(120, 130), rt.SizeDelta);
        // The anchored position is derived again from the new corners, as minimum + size × pivot:
        // (10, 67.5).
        AssertNear(new Vector2(-20 + 120 * 0.25f, -30 + 130 * 0.75f), rt.AnchoredPosition);
    }

    [Fact]
    public void Local_position_and_anchored_position_follow_each_other_both_ways()
    {
        var (_, canvas) = NewCanvas();
        // Anchored at the bottom-left of the canvas: the reference point is the canvas's bottom-left, (-640, -360) from its centre.
        var rt = UiFactory.CreateRect(canvas.Transform, "E", Vector2.Zero, Vector2.Zero, new(100, 50), new(40, 40));
        // CreateRect puts the pivot at the centre when none is given, so the local position is the
        // reference point plus (100, 50).
        AssertNear(new Vector2(-540, -310), rt.LocalPosition);

        rt.LocalPosition = new Vector3(0, 0, 7);
        // The canvas's centre lies (640, 360) from its bottom-left anchor. The z of 7 has no
        // anchored counterpart and must simply be kept.
        AssertNear(new Vector2(640, 360), rt.AnchoredPosition);
        Assert.Equal(7, rt.Transform.LocalPosition.Z);

        // A direct write to the transform (a slide, a script) moves the anchored position too.
        rt.Transform.LocalPosition = new Vector3(-600, -300, 0);
        // Measured from (-640, -360): -600 + 640 = 40 and -300 + 360 = 60.
        AssertNear(new Vector2(40, 60), rt.AnchoredPosition);

        // And the anchored position moves the transform, keeping its z.
        rt.Transform.LocalPosition = new Vector3(-600, -300, 3);
        // Written straight after the transform with no read between: x and y must come from this
        // write and z from the earlier one.
        rt.AnchoredPosition = new Vector2(10, 10);
        Assert.Equal(new Vector3(-630, -350, 3), rt.Transform.LocalPosition);
    }

    [Fact]
    public void Parent_scale_and_pivot_carry_into_world_corners()
    {
        var (_, canvas) = NewCanvas();
        var panel = UiFactory.CreateRect(canvas.Transform, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        // Scaling works about the panel's centre pivot, so the half-size (200, 100) becomes (400,
        // 50).
        panel.LocalScale = new Vector3(2, 0.5f, 1);
        var child = UiFactory.CreateRect(panel.Transform, "Child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), pivot: Vector2.Zero);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        // Panel's bottom-left in canvas pixels: (-400, -50) after its scale; × 1.5 on screen, from the centre (960, 540).
        AssertNear(new Vector2(960 - 600, 540 - 75), c[0]);
        // The child's 100×100 passes through both scales: 100 × 2 × 1.5 = 300 wide and 100 × 0.5 ×
        // 1.5 = 75 high.
        AssertNear(new Vector2(960 - 600 + 300, 540 - 75 + 75), c[2]);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_place_and_re_derives_the_anchored_position()
    {
        // At 1280×720 the factor is 1, so world distances and anchored positions can be compared
        // directly.
        var (_, canvas) = NewCanvas(1280, 720);
        var a = UiFactory.CreateRect(canvas.Transform, "A", Vector2.Zero, Vector2.Zero, new(200, 200), new(200, 200));
        var b = UiFactory.CreateRect(canvas.Transform, "B", Vector2.One, Vector2.One, new(-200, -200), new(200, 200));
        var e = UiFactory.CreateRect(a.Transform, "E", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var before = e.Transform.Position;

        e.Transform.SetParent(b.Transform);

        Assert.Equal(before, e.Transform.Position);
        var worldOfB = b.Transform.Position;
        // E's anchors are at its parent's centre, which is also B's pivot. E stays at (200, 200)
        // while B is at (1080, 520), so the anchored position becomes (-880, -320).
        AssertNear(new Vector2(before.X - worldOfB.X, before.Y - worldOfB.Y), e.AnchoredPosition);
    }

    [Fact]
    public void Size_with_current_anchors_and_bad_values()
    {
        var (_, canvas) = NewCanvas(1280, 720);
        var rt = UiFactory.CreateRect(canvas.Transform, "E", new(0.25f, 0), new(0.75f, 1), Vector2.Zero, Vector2.Zero);
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100, rt.Rect.Width, 3);
        // The anchors already span half of 1280, so a width of 100 needs a size delta of 100 - 640
        // = -540.
        Assert.Equal(100 - 640, rt.SizeDelta.X, 3);

        // Each write carries a NaN or an infinity. None may reach the transform or change the
        // width set above, since a NaN would spread to whatever is laid out from it.
        rt.AnchoredPosition = new Vector2(float.NaN, 0);
        rt.SizeDelta = new Vector2(float.PositiveInfinity, 1);
        rt.LocalPosition = new Vector3(float.NaN, 0, 0);
        Assert.True(float.IsFinite(rt.Transform.LocalPosition.X));
        Assert.Equal(100, rt.Rect.Width, 3);
    }
}
