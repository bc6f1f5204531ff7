/*
 * Checks how the game's world, with +Z ahead, +X right and +Y up, is carried into the mirrored
 * space of the GPU, and how fractional viewports become pixel rectangles. Most tests go through
 * Ndc, which builds a view and a projection and returns the point after the perspective divide,
 * where the visible range is -1 to 1 on each axis. The others build the matrices themselves to
 * look at a step in between or at the orthographic view.
 */
using System.Numerics;
using Gunsight.Platform;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

public class HandednessTests
{
    /// <summary>
    /// The Euler angles are in degrees, X being the tilt and Y the turn. The near and far planes
    /// are fixed at 0.3 and 1000, so test points must lie between them to get a depth in range.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, Vector3 cameraPosition, Vector3 cameraEuler, float fov = 60, float aspect = 16f / 9f)
    {
        var view = Handedness.ViewMatrix(cameraPosition, MathUtil.FromEuler(cameraEuler));
        var proj = Handedness.Perspective(fov, aspect, 0.3f, 1000f);
        return Handedness.WorldToNdc(world, view, proj);
    }

    [Fact]
    public void An_object_straight_ahead_is_at_the_centre_and_in_front()
    {
        var p = Ndc(new Vector3(0, 0, 10), Vector3.Zero, Vector3.Zero);
        Assert.Equal(0, p.X, 4);
        Assert.Equal(0, p.Y, 4);
        Assert.InRange(p.Z, -1f, 1f);
    }

    /// <summary>
    /// The turns stay below 90 degrees, so the object remains in front of the camera. Beyond that w
    /// would be negative and the divide would flip the sign of x.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(10f)]
    [InlineData(80f)]
    public void After_a_positive_turn_an_object_that_stood_ahead_appears_left_of_centre(float turnDegrees)
    {
        // A positive turn is clockwise from above: the view swings right, so what was ahead moves left.
        var p = Ndc(new Vector3(0, 0, 10), Vector3.Zero, new Vector3(0, turnDegrees, 0));
        Assert.True(p.X < -0.05f, $"x = {p.X}");
        Assert.Equal(0, p.Y, 3);
    }

    [Fact]
    public void Right_is_right_up_is_up_and_a_positive_tilt_looks_down()
    {
        Assert.True(Ndc(new Vector3(3, 0, 10), Vector3.Zero, Vector3.Zero).X > 0.1f);
        Assert.True(Ndc(new Vector3(0, 3, 10), Vector3.Zero, Vector3.Zero).Y > 0.1f);
        // Tilting down by 20 degrees: a point ahead at eye height now shows above the centre.
        Assert.True(Ndc(new Vector3(0, 0, 10), Vector3.Zero, new Vector3(20, 0, 0)).Y > 0.1f);
    }

    [Fact]
    public void Nearer_points_get_smaller_depth_and_points_behind_fall_outside()
    {
        float near = Ndc(new Vector3(0, 0, 5), Vector3.Zero, Vector3.Zero).Z;
        float far = Ndc(new Vector3(0, 0, 500), Vector3.Zero, Vector3.Zero).Z;
        Assert.True(near < far, $"near {near}, far {far}");
        var view = Handedness.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        // Looks at clip space before the divide, because dividing by a negative w would hide that
        // the point is behind. The point goes through ToGpu first, since the view matrix expects
        // mirrored coordinates; vectors are rows, so view stands left of projection.
        var clip = Vector4.Transform(new Vector4(Handedness.ToGpu(new Vector3(0, 0, -5)), 1), view * Handedness.Perspective(60, 1, 0.3f, 1000));
        Assert.True(clip.W < 0, "a point behind the camera must have negative w");
    }

    [Fact]
    public void A_mesh_vertex_through_the_gpu_model_matrix_lands_on_the_mirrored_world_point()
    {
        // Unequal scales, a turn about all three axes and a shift are combined, so a mirror
        // applied on the wrong side or to only some of the matrix shows up in the result.
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(10, 35, -5)) * Matrix4x4.CreateTranslation(5, -2, 7);
        var local = new Vector3(0.5f, -1, 2);
        // Two routes must meet: placing the vertex in the world and then mirroring it, or
        // mirroring the vertex and then applying the converted matrix.
        var expected = Handedness.ToGpu(Vector3.Transform(local, world));
        var actual = Vector3.Transform(Handedness.ToGpu(local), Handedness.ModelToGpu(world));
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void The_orthographic_overhead_view_keeps_east_to_the_right_when_facing_north()
    {
        // Looking straight down (tilt 90) with no turn: world +X on the right, world +Z (forward) up the screen.
        var view = Handedness.ViewMatrix(new Vector3(0, 12, 0), MathUtil.FromEuler(90, 0, 0));
        // The size of 10 is half the height of the view, so a point 5 units from the centre lands
        // at 5 / 10 = 0.5; an aspect of 1 makes the width the same.
        var proj = Handedness.Orthographic(10, 1, 0.3f, 100);
        var east = Handedness.WorldToNdc(new Vector3(5, 0, 0), view, proj);
        var north = Handedness.WorldToNdc(new Vector3(0, 0, 5), view, proj);
        Assert.Equal(0.5f, east.X, 3);
        Assert.Equal(0.5f, north.Y, 3);
        Assert.InRange(east.Z, -1f, 1f);
    }
}

public class ViewportTests
{
    /// <summary>
    /// The last row fits rounding the edges and not the size: 0.25 and 0.75 of 1921 are 480.25 and
    /// 1440.75, which become 480 and 1441, 961 apart. In the row off the left edge both sides clamp
    /// to 0, so the width is 0 while the height stays 500.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(0.78f, 0.7f, 0.2f, 0.28f, 1280, 720, 998, 504, 256, 202)]
    [InlineData(0.5f, 0.5f, 1f, 1f, 1000, 500, 500, 250, 500, 250)]     // clipped at the top-right corner
    [InlineData(-0.5f, 0f, 0.4f, 1f, 1000, 500, 0, 0, 0, 500)]          // wholly off the left edge
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 1921, 1081, 480, 270, 961, 541)]
    public void Pixel_rectangles_come_from_the_bottom_left_and_stay_on_screen(float x, float y, float w, float h, int sw, int sh, int ex, int ey, int ew, int eh)
    {
        var r = ViewportMath.PixelRect(new ViewportRect(x, y, w, h), sw, sh);
        Assert.Equal((ex, ey, ew, eh), r);
    }

    [Fact]
    public void The_top_left_form_measures_the_top_edge_from_the_top()
    {
        // The radar corner: 20% wide, 28% high, touching 98% of the height.
        var r = ViewportMath.TopLeftRect(new ViewportRect(0.78f, 0.7f, 0.2f, 0.28f), 1280, 720);
        // The same corner measured from the bottom starts at 504 and is 202 high, so its top edge
        // is 720 - 504 - 202 = 14 pixels from the top.
        Assert.Equal((998, 14, 256, 202), r);
    }
}
