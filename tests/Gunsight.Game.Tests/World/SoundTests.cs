using Gunsight.Game;
using Gunsight.Platform;
using Xunit;

namespace Gunsight.Game.Tests.World;

/// <summary>The synthesised clips are playable: in range, click-free at their ends, and the loops join up.</summary>
public class SoundTests
{
    public static IEnumerable<object[]> OneShots() =>
    [
        [Sounds.TankShot], [Sounds.TankReload], [Sounds.EnemyBlast], [Sounds.EnemyHit], [Sounds.GroundHit],
        [Sounds.PlayerDead], [Sounds.PlayerTankBlast], [Sounds.LevelFinished], [Sounds.EnemyShotAtPlayer],
    ];

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsAreAudibleNeverClipAndEndSilently(AudioClip clip)
    {
        Assert.Equal(Sounds.Rate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, 0.3f, 4f);
        float peak = 0;
        foreach (var s in clip.Samples) { Assert.True(float.IsFinite(s)); peak = MathF.Max(peak, MathF.Abs(s)); }
        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f, $"{clip.Name} starts with a click");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} ends with a click");
    }

    // The music is made on worker threads; a test awaits it (never blocks a thread on it), and
    // gives up after a generous while so a synthesis that never ends fails instead of hanging.
    private static Task MusicIsIn() => Sounds.MusicRendered.WaitAsync(TimeSpan.FromMinutes(2));

    [Fact]
    public async Task LoopsJoinWithoutASeam()
    {
        await MusicIsIn();
        foreach (var clip in new[] { Sounds.BackgroundMusic, Sounds.LowTimeAlarm })
        {
            var s = clip.Samples;
            float peak = 0, step = 0;
            for (int i = 1; i < s.Length; i++) { peak = MathF.Max(peak, MathF.Abs(s[i])); step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1])); }
            Assert.True(peak <= 1f);
            // The jump from the last sample back to the first is no bigger than any step inside the clip.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= step + 1e-4f, $"{clip.Name} clicks where it loops");
        }
        Assert.True(Sounds.BackgroundMusic.LengthSeconds >= 30f);
        // Music, not silence: most of the loop carries sound.
        var m = Sounds.BackgroundMusic.Samples;
        int quiet = 0;
        for (int block = 0; block < m.Length / Sounds.Rate; block++)
        {
            double sum = 0;
            for (int i = block * Sounds.Rate; i < (block + 1) * Sounds.Rate; i++) sum += m[i] * m[i];
            if (Math.Sqrt(sum / Sounds.Rate) < 0.03) quiet++;
        }
        Assert.Equal(0, quiet);
    }

    [Fact]
    public async Task The_music_clip_is_whole_at_once_and_its_sound_arrives_in_that_same_clip()
    {
        // A scene takes the clip while the sound may still be in the making: its length is already right,
        // so a source playing it plays (silence at first) and loops at the right point.
        var clip = Sounds.BackgroundMusic;
        Assert.InRange(clip.LengthSeconds, 30f, 40f);
        await MusicIsIn();
        Assert.Same(clip, Sounds.BackgroundMusic);
        Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.1f);
    }
}
