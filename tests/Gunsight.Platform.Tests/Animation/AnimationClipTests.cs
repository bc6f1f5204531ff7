/*
 * Checks how keyed animation clips move a named child: interpolation, the hold at the end,
 * restarts, cross-fades, looping, time scale, unknown clips and copies. Each test takes a fresh
 * engine and gun from Gun(), calls Play, steps frames by hand and reads the barrel's local pose.
 * The first frame after Play shows clip time 0 whatever its length, so n equal frames after Play
 * move the clip on by n - 1 steps.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>A gun whose barrel recoils 1 unit back and returns over 0.5 s, with a 20° kick at the peak.</summary>
    private static (Engine e, Gunsight.Platform.Animation.Animation anim, Transform barrel) Gun(bool loop = false)
    {
        var e = TestEngine.Create();
        var gun = new GameObject(e, "Gun");
        var barrel = gun.AddChild("Barrel").Transform;
        var anim = gun.AddComponent<Gunsight.Platform.Animation.Animation>();
        var recoil = new AnimationClip("ShootReload", 0.5f) { Loop = loop }
            .Key(0.5f, new AnimationPose().Set("Barrel", Vector3.Zero, Quaternion.Identity)) // out of order on purpose
            .Key(0f, new AnimationPose().Set("Barrel", Vector3.Zero, Quaternion.Identity))
            .Key(0.25f, new AnimationPose().Set("Barrel", new Vector3(0, 0, -1), new Vector3(-20, 0, 0)));
        anim.AddClip(recoil);
        // A clip of length 0 whose one key puts the barrel at Z = 0.5. The recoil stays between -1
        // and 0, so Z alone tells which clip is showing.
        anim.AddClip(new AnimationClip("IdleTanks", 0).Key(0, new AnimationPose().Set("Barrel", new Vector3(0, 0, 0.5f), Quaternion.Identity)));
        return (e, anim, barrel);
    }

    [Theory]
    [InlineData(0.0f, 0.0f, 0f)]
    [InlineData(0.125f, -0.5f, 10f)]
    [InlineData(0.25f, -1.0f, 20f)]
    [InlineData(0.375f, -0.5f, 10f)]
    [InlineData(1.0f, 0.0f, 0f)] // ended: holds the last key
    public void Clip_interpolates_between_keys_and_holds_its_last_key(float seconds, float z, float kickDegrees)
    {
        var (e, anim, barrel) = Gun();
        Assert.True(anim.Play("ShootReload"));
        e.Frame(0.02f); // the first step after Play shows time 0
        // The step divides each row's time evenly: 0.125 s gives 10 frames, 0.375 s gives 30 and 1
        // s gives 80. Rounding keeps float error from losing a step.
        int steps = (int)MathF.Round(seconds / 0.0125f);
        for (int i = 0; i < steps; i++) e.Frame(0.0125f);
        Assert.Equal(z, barrel.LocalPosition.Z, 3);
        // Angle gives the size of the turn without its sign, so the -20° kick reads as 20, and as
        // 10 halfway to the peak key.
        Assert.Equal(kickDegrees, MathUtil.Angle(Quaternion.Identity, barrel.LocalRotation), 1);
        Assert.Equal(seconds < 0.5f, anim.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_and_another_clip_replaces_it()
    {
        var (e, anim, barrel) = Gun();
        anim.Play("ShootReload");
        // One frame shows time 0 and ten more add 10 x 0.025 = 0.25 s, the peak of the recoil.
        e.Frames(11, 0.025f);
        Assert.Equal(0.25f, anim.ClipTime, 4);
        anim.Play("ShootReload");
        e.Frame(0.025f);
        Assert.Equal(0f, anim.ClipTime);
        Assert.Equal(0f, barrel.LocalPosition.Z, 5);

        anim.Play("IdleTanks");
        e.Frame(0.025f);
        Assert.Equal("IdleTanks", anim.CurrentClip);
        Assert.Equal(0.5f, barrel.LocalPosition.Z, 5);
        Assert.False(anim.IsPlaying); // a single-key clip is over at once
    }

    [Fact]
    public void Cross_fade_blends_a_restart_in_from_the_current_pose()
    {
        var (e, anim, barrel) = Gun();
        anim.CrossFadeSeconds = 0.1f;
        anim.Play("ShootReload");
        e.Frame(0.02f);
        e.Frames(10, 0.025f); // at the peak, z = -1
        anim.Play("ShootReload");
        e.Frame(0.02f);
        Assert.Equal(-1f, barrel.LocalPosition.Z, 3); // time 0, nothing blended in yet
        e.Frames(2, 0.025f); // 0.05 s: the clip says -0.2, half faded in from -1
        Assert.Equal(-0.6f, barrel.LocalPosition.Z, 3);
        // The clip is 0.1 / 0.25 = 0.4 of the way to its peak, so it says -0.4, and the 0.1 s fade
        // has run out.
        e.Frames(2, 0.025f); // 0.1 s: all clip
        Assert.Equal(-0.4f, barrel.LocalPosition.Z, 3);
    }

    [Fact]
    public void Looping_clip_wraps_and_time_scale_zero_stands_still()
    {
        var (e, anim, barrel) = Gun(loop: true);
        anim.Play("ShootReload");
        e.Frame(0.02f);
        e.Frames(25, 0.025f); // 0.625 s = 0.125 s into the second cycle
        // Halfway to the peak again; a clip that held its last key would read 0 here.
        Assert.Equal(-0.5f, barrel.LocalPosition.Z, 3);
        Assert.True(anim.IsPlaying);
        e.Time.TimeScale = 0;
        e.Frames(10, 0.025f);
        Assert.Equal(-0.5f, barrel.LocalPosition.Z, 3);
    }

    [Fact]
    public void Unknown_clip_is_logged_and_the_current_clip_goes_on()
    {
        var (e, anim, _) = Gun();
        anim.Play("ShootReload");
        // A failed Play reports false and changes nothing, so the recoil remains the current clip.
        Assert.False(anim.Play("tankBarrelThrustX"));
        Assert.Equal("ShootReload", anim.CurrentClip);
        Assert.True(e.Log.Contains("Animation on \"Gun\" has no clip \"tankBarrelThrustX\"."));
    }

    [Fact]
    public void A_copy_plays_on_its_own_children()
    {
        var (e, anim, barrel) = Gun();
        anim.Play("IdleTanks");
        e.Frame(0.02f);
        var copy = e.Instantiate(anim.GameObject, Vector3.Zero, Quaternion.Identity);
        var copyAnim = copy.GetComponent<Gunsight.Platform.Animation.Animation>()!;
        copyAnim.Play("ShootReload");
        // 0.25 s into the copy's recoil. The copy plays it without an AddClip of its own, so the
        // clips came over with it, while the original's barrel stays in its idle pose.
        e.Frames(11, 0.025f);
        Assert.Equal(0.5f, barrel.LocalPosition.Z, 5);
        Assert.Equal(-1f, copy.Transform.Find("Barrel")!.LocalPosition.Z, 3);
    }
}
