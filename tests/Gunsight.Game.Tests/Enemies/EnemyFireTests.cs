/*
 * Checks how an engaged enemy's ray costs the player health, at what rate, and what blocks or
 * stops it. Each test sets the static GameOver.PlayerHealth_, adds immobile enemies to the
 * fixture, brings the scene to life and only then enables their behaviour, so the first hit falls
 * in the next frame. Time moves only through Engine.Frame, so waits come out as frame counts and
 * hits are read back as drops in health.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Enemies;

[Collection("game")]
public sealed class EnemyFireTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own battlefield. The fixture's
    /// constructor also resets the shared state, so a test sets the health after it.
    /// </summary>
    private readonly EnemyFixture _f = new();

    // 1/32 s: exact in binary, so a one-second wait ends after exactly 32 frames.
    private const float ExactStep = 0.03125f;

    // Game times of the hits on the player while stepping for the given seconds.
    private List<double> HitTimes(float seconds, float step = EnemyFixture.Step)
    {
        var times = new List<double>();
        float health = GameOver.PlayerHealth_;
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            _f.Engine.Frame(step);
            // Compared with the health after the previous frame, so two hits in one frame give a
            // single entry, stamped with the time after that frame.
            if (GameOver.PlayerHealth_ < health) times.Add(_f.Engine.Time.Time);
            health = GameOver.PlayerHealth_;
        }
        return times;
    }

    [Fact]
    public void A_muzzle_on_the_player_hits_at_once_then_once_a_second_with_laser_shake_and_sound()
    {
        GameOver.PlayerHealth_ = 10;
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: false);
        // Start() would step one frame of 0.02 s, which is not exact in binary, and game time
        // would no longer be a multiple of 1/32 s.
        _f.Engine.ActivateAll();
        _f.Engine.Frame(ExactStep);
        e.Behaviour.Enabled = true;
        _f.Engine.Frame(ExactStep);
        Assert.Equal(9f, GameOver.PlayerHealth_);
        Assert.True(_f.Engine.Log.Contains("PLAYER HEALTHHHHHHHHHHHHHHH 9"));
        Assert.True(_f.ShakeCamera.ActiveSelf);
        Assert.True(_f.EnemyShotSound.IsPlaying);
        Assert.True(e.Laser.Enabled);
        Assert.Equal(e.Muzzle.Position, e.Laser.GetPosition(0));
        Assert.Equal(3f, e.Laser.GetPosition(1).Z, 3);   // the near face of the player's collider
        double first = _f.Engine.Time.Time;

        for (int i = 0; i < 22; i++) _f.Engine.Frame(ExactStep);   // 0.6875 s
        Assert.True(e.Laser.Enabled);
        _f.Engine.Frame(ExactStep);                                 // 0.71875 s
        Assert.False(e.Laser.Enabled);

        // Each cool-down ends one second after its hit; the next frame's ray lands the next hit.
        var hits = HitTimes(2f, ExactStep);
        // Hits fall 33 and 66 frames after the first. 23 frames have passed and HitTimes steps 64
        // more, 87 in all, so the next one, at frame 99, stays out.
        Assert.Equal(2, hits.Count);
        Assert.Equal(7f, GameOver.PlayerHealth_);
        Assert.Equal(1.0 + ExactStep, hits[0] - first, 9);
        Assert.Equal(1.0 + ExactStep, hits[1] - hits[0], 9);
    }

    [Theory]
    [InlineData("StoneMate")]
    [InlineData("WarTent")]
    [InlineData("FloorMate1")]
    public void Something_between_the_muzzle_and_the_player_blocks_the_hit(string tag)
    {
        GameOver.PlayerHealth_ = 10;
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: false);
        // The muzzle at height 1.5 aims at the camera at height 2, so the ray passes z = 20 at
        // about 1.75, well inside a block reaching from -1.5 to 6.5.
        _f.AddBlock("Cover", tag, new Vector3(0, 2.5f, 20), new Vector3(8, 8, 1));
        _f.Start();
        e.Behaviour.Enabled = true;
        _f.Run(3f);
        Assert.Equal(10f, GameOver.PlayerHealth_);
        Assert.False(e.Laser.Enabled);
    }

    [Fact]
    public void At_time_scale_0_one_more_hit_lands_and_then_none_until_time_runs()
    {
        GameOver.PlayerHealth_ = 3;
        var e = _f.AddEnemy(new Vector3(0, 0, 40), mobile: false);
        _f.Start();
        _f.Engine.Time.TimeScale = 0;
        e.Behaviour.Enabled = true;
        Assert.Single(HitTimes(2f));
        Assert.Equal(2f, GameOver.PlayerHealth_);

        _f.Engine.Time.TimeScale = 1;
        // 1.04 s is 52 frames: room for the one-second cool-down and the frame whose ray follows
        // it, but not for a second hit.
        _f.Run(1.04f);
        Assert.Equal(1f, GameOver.PlayerHealth_);
        _f.Run(1.04f);
        Assert.Equal(0f, GameOver.PlayerHealth_);
        _f.Run(1.04f);
        Assert.Equal(-1f, GameOver.PlayerHealth_);   // enemies do not look at the mission flags
    }

    [Fact]
    public void Several_engaged_enemies_hit_independently_and_a_destroyed_one_stops()
    {
        GameOver.PlayerHealth_ = 20;
        var a = _f.AddEnemy(new Vector3(-5, 0, 40), mobile: false);
        var b = _f.AddEnemy(new Vector3(5, 0, 40), mobile: false);
        _f.Start();
        a.Behaviour.Enabled = true;
        b.Behaviour.Enabled = true;
        _f.Frame();
        Assert.Equal(18f, GameOver.PlayerHealth_);

        b.Holder.SetActive(false);                // destroyed: its sequences end with it
        _f.Run(1.04f);
        Assert.Equal(17f, GameOver.PlayerHealth_);
    }
}
