/*
 * Checks the camera shake's life: switching its object on copies the main camera's pose and starts
 * the shake at 1, frames wear it down while the position jitters, and at the end it switches its
 * own object off. The constructor leaves the object inactive, and each test starts the shake with
 * SetActive, then counts frames. A whole shake lasts 14 frames here, and the expected counts rest
 * on that.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

[Collection("game")]
public sealed class CameraShakeTests
{
    private const float Step = 0.02f;
    private readonly Engine _engine = TestGames.NewEngine();
    private readonly GameObject _mainCamera;
    private readonly GameObject _shaker;
    private readonly CameraShake _shake;

    public CameraShakeTests()
    {
        SharedState.ResetAll();
        _mainCamera = new GameObject(_engine, "Main Camera") { Tag = "MainCamera" };
        _mainCamera.AddComponent<Camera>();
        // A pose away from the origin, so that a copied pose cannot be mistaken for a default one.
        _mainCamera.Transform.SetPositionAndRotation(new Vector3(10, 5, -3), MathUtil.FromEuler(5, 40, 0));
        var holder = new GameObject(_engine, "ShakeHolder");
        _shaker = holder.AddChild("ShakeCamera");
        // Switched off before the component is added, so that no shake begins until a test asks
        // for one.
        _shaker.SetActive(false);
        _shake = _shaker.AddComponent<CameraShake>();
        _shake.shakeAmount = 0.1f;
        _shake.decreaseFactor = 4f;               // a quarter of a second
        _engine.Frame(Step);
    }

    /// <summary>
    /// Counts from 1, and the frame that switches the object off is included. It returns -1 when
    /// the limit runs out, so a shake that never ends fails the test instead of hanging it.
    /// </summary>
    private int FramesUntilOff(int limit = 1000)
    {
        for (int i = 1; i <= limit; i++)
        {
            _engine.Frame(Step);
            if (!_shaker.ActiveSelf) return i;
        }
        return -1;
    }

    [Fact]
    public void A_shake_takes_the_main_camera_pose_jitters_and_switches_itself_off()
    {
        _shaker.SetActive(true);
        Assert.Equal(1f, _shake.shake);
        // The pose is compared before any frame runs, so it must be copied during the switch-on
        // itself.
        Assert.Equal(_mainCamera.Transform.Position, _shaker.Transform.Position);
        Assert.Equal(_mainCamera.Transform.Rotation, _shaker.Transform.Rotation);

        _engine.Frame(Step);
        _engine.Frame(Step);
        Assert.NotEqual(_mainCamera.Transform.Position, _shaker.Transform.Position);
        // The bound allows a shift of 0.1 for each of the two frames, plus a little for rounding.
        Assert.True(Vector3.Distance(_mainCamera.Transform.Position, _shaker.Transform.Position) <= 2 * 0.1f + 1e-4f);

        // 1 / 4 s at 0.02 s per frame: 13 decay frames, then the frame that switches off.
        Assert.Equal(12, FramesUntilOff());
        Assert.Equal(0f, _shake.shake);

        // The next shake starts fresh from the camera's current pose.
        _mainCamera.Transform.Position = new Vector3(-4, 2, 8);
        _shaker.SetActive(true);
        Assert.Equal(new Vector3(-4, 2, 8), _shaker.Transform.Position);
        Assert.Equal(1f, _shake.shake);
    }

    [Fact]
    public void Switching_on_a_running_shake_does_not_restart_it()
    {
        _shaker.SetActive(true);
        for (int i = 0; i < 6; i++) _engine.Frame(Step);
        float left = _shake.shake;
        _shaker.SetActive(true);
        Assert.Equal(left, _shake.shake);
        // Six frames are already spent, and 6 + 8 = 14 is the length of one undisturbed shake. A
        // restart would need 14 more.
        Assert.Equal(8, FramesUntilOff());
    }

    [Fact]
    public void At_time_scale_0_the_shake_holds_while_the_jitter_goes_on()
    {
        _shaker.SetActive(true);
        _engine.Frame(Step);
        _engine.Time.TimeScale = 0;
        float held = _shake.shake;
        var before = _shaker.Transform.Position;
        // Fifty frames would outlast the whole shake if time ran, so an unchanged value shows that
        // the decay follows scaled time.
        for (int i = 0; i < 50; i++) _engine.Frame(Step);
        Assert.Equal(held, _shake.shake);
        Assert.True(_shaker.ActiveSelf);
        Assert.NotEqual(before, _shaker.Transform.Position);
    }
}
