using System.Numerics;
using Gunsight.Platform;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>The sun is drawn as a quad of its own: it must hold every pixel its disc or glow can change, and no sun means no quad.</summary>
public class SunAreaTests
{
    private static (Matrix4x4 GameToClip, float Widest, Vector3 Forward) View(float yawDegrees, float pitchDegrees, float fov = 60f)
    {
        var rotation = MathUtil.FromEuler(pitchDegrees, yawDegrees, 0);
        var view = Handedness.ViewMatrix(Vector3.Zero, rotation);
        var proj = Handedness.Perspective(fov, 16f / 9f, 0.3f, 1400f);
        float widest = MathF.Atan(MathF.Sqrt(1f / (proj.M11 * proj.M11) + 1f / (proj.M22 * proj.M22)));
        return (Handedness.Mirror * view * proj, widest, Vector3.Transform(Vector3.UnitZ, rotation));
    }

    /// <summary>How much the sky's sun adds at a direction: the glow, or the disc's full colour.</summary>
    private static float SunAdds(SkyMaterial sky, Vector3 dir)
    {
        float clear = 1f - Math.Clamp(sky.Overcast, 0f, 1f);
        float c = Vector3.Dot(Vector3.Normalize(dir), Vector3.Normalize(sky.SunDirection));
        float brightest = MathF.Max(sky.SunColor.R, MathF.Max(sky.SunColor.G, sky.SunColor.B));
        float disc = c >= MathF.Cos(sky.SunSizeDegrees * MathUtil.Deg2Rad) - 0.00015f ? 1f : 0f;
        return MathF.Max(disc, MathF.Pow(MathF.Max(c, 0f), 64f) * 0.35f) * clear * brightest;
    }

    public static TheoryData<string> Skies() => ["dawn", "sunny1", "sunny2", "sunny3"];

    private static SkyMaterial Sky(string name) => name switch
    {
        "dawn" => Gunsight.Game.Skies.SkyDawnDusk,
        "sunny1" => Gunsight.Game.Skies.SkySunny1,
        "sunny2" => Gunsight.Game.Skies.SkySunny2,
        _ => Gunsight.Game.Skies.SkySunny3,
    };

    [Theory]
    [MemberData(nameof(Skies))]
    public void Every_pixel_the_sun_can_change_lies_in_its_area(string name)
    {
        var sky = Sky(name);
        var sun = Vector3.Normalize(sky.SunDirection);
        float sunYaw = MathF.Atan2(sun.X, sun.Z) * MathUtil.Rad2Deg;
        float sunPitch = -MathF.Asin(sun.Y) * MathUtil.Rad2Deg;
        // Looking at the sun, beside it, past it, and with a deep zoom.
        foreach (var (yaw, pitch, fov) in new[] { (sunYaw, sunPitch, 60f), (sunYaw + 25f, sunPitch + 10f, 60f), (sunYaw - 50f, 5f, 60f), (sunYaw + 3f, sunPitch, 15f), (sunYaw + 80f, 0f, 60f) })
        {
            var (clip, widest, forward) = View(yaw, pitch, fov);
            var area = SceneRenderer.SunArea(sky, forward, clip, widest, -1f);
            int outside = 0;
            // Every screen direction on a grid whose sun adds half a level of 255 or more must fall in the area.
            Matrix4x4.Invert(clip, out var toWorld);
            for (int gy = 0; gy <= 60; gy++)
                for (int gx = 0; gx <= 60; gx++)
                {
                    float x = -1f + gx / 30f, y = -1f + gy / 30f;
                    var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), toWorld);
                    var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), toWorld);
                    var dir = new Vector3(far.X, far.Y, far.Z) / far.W - new Vector3(near.X, near.Y, near.Z) / near.W;
                    if (SunAdds(sky, dir) < 0.5f / 255f) continue;
                    if (area is not { } a || x < a.X0 || x > a.X1 || y < a.Y0 || y > a.Y1) outside++;
                }
            Assert.True(outside == 0, $"{name}, view yaw {yaw:F0} pitch {pitch:F0} fov {fov}: {outside} sunlit points outside the sun's area {area}");
        }
    }

    [Fact]
    public void No_sun_no_quad_and_a_sun_out_of_view_none()
    {
        Assert.Null(SceneRenderer.SunReachRadians(Gunsight.Game.Skies.SkyOvercast));   // a sky without a sun disc
        var cloudy = new SkyMaterial { SunDirection = Vector3.UnitY, SunSizeDegrees = 3f, Overcast = 1f };
        Assert.Null(SceneRenderer.SunReachRadians(cloudy));

        var sky = Gunsight.Game.Skies.SkySunny1;
        var sun = Vector3.Normalize(sky.SunDirection);
        float sunYaw = MathF.Atan2(sun.X, sun.Z) * MathUtil.Rad2Deg;
        var (clip, widest, forward) = View(sunYaw + 180f, 0f);   // the sun at the back
        Assert.Null(SceneRenderer.SunArea(sky, forward, clip, widest, -1f));

        // The sun in view but below the sky's lowest line (a low sun behind a raised horizon cut): none.
        var low = new SkyMaterial { SunDirection = new Vector3(0, -0.3f, 1f), SunColor = Color.White, SunSizeDegrees = 2f, Overcast = 0.9f };
        var (c2, w2, f2) = View(0f, 0f);
        Assert.Null(SceneRenderer.SunArea(low, f2, c2, w2, 0.9f));

        // A small sun is small on the screen: far under the whole view.
        var (c3, w3, f3) = View(sunYaw, -MathF.Asin(sun.Y) * MathUtil.Rad2Deg);
        var area = SceneRenderer.SunArea(sky, f3, c3, w3, -1f);
        Assert.NotNull(area);
        var (x0, y0, x1, y1) = area.Value;
        Assert.True((x1 - x0) * (y1 - y0) < 4f * 0.8f, $"the sun's area {area} is nearly the whole view");
    }

    [Fact]
    public void A_sun_whose_glow_covers_much_of_the_sky_is_drawn_in_the_sky_pass_and_one_at_the_edge_on_its_own()
    {
        var sky = Gunsight.Game.Skies.SkySunny2;
        var sun = Vector3.Normalize(sky.SunDirection);
        float sunYaw = MathF.Atan2(sun.X, sun.Z) * MathUtil.Rad2Deg, sunPitch = -MathF.Asin(sun.Y) * MathUtil.Rad2Deg;
        var (c1, w1, f1) = View(sunYaw, sunPitch);                 // looking at it
        Assert.False(SceneRenderer.SunInOwnQuad(SceneRenderer.SunArea(sky, f1, c1, w1, -1f)!.Value, -1f));
        var (c2, w2, f2) = View(sunYaw + 62f, sunPitch + 10f);     // its glow just inside the view's edge
        var edge = SceneRenderer.SunArea(sky, f2, c2, w2, -1f);
        Assert.NotNull(edge);
        Assert.True(SceneRenderer.SunInOwnQuad(edge.Value, -1f), $"the sun's area {edge} at the edge");
    }
}
