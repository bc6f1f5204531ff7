/*
 * Checks the software mixer and its sources: levels, one-shots, looping, resampling, soft
 * limiting, activation rules, bad input and the WAV writer. Tests start sources on a fresh engine,
 * pull interleaved stereo samples through Mix() and compare them with values worked out by hand,
 * which constant-value clips make easy. Playback moves on in two ways: frames advance the sources
 * in game time until the mixer is first pulled, and from then on the pulled sample frames do.
 * Successive Mix() calls therefore continue from where the last one ended.
 */
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>A mono clip holding one value throughout, so mixed levels can be read off directly.</summary>
    private static AudioClip Dc(float value, float seconds, int rate = AudioMixer.SampleRate, string name = "dc") =>
        AudioClip.Synthesize(name, seconds, _ => value, rate);

    /// <summary>
    /// Builds an engine with one source. The author callback runs after the clip is set and before
    /// the source is returned, so settings are in place before a test calls Play.
    /// </summary>
    private static (Engine e, AudioSource src) Source(AudioClip? clip, Action<AudioSource>? author = null)
    {
        var e = TestEngine.Create();
        var src = new GameObject(e, "Speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        author?.Invoke(src);
        return (e, src);
    }

    /// <summary>
    /// Pulls the given number of stereo frames. Left and right alternate, so frame f is at 2 * f
    /// and 2 * f + 1, and the buffer holds twice as many floats as frames.
    /// </summary>
    private static float[] Mix(Engine e, int frames)
    {
        var buf = new float[frames * 2];
        e.Audio.Mix(buf);
        return buf;
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false, AudioGroup.Effects, 0.5f)]
    [InlineData(0.5f, 1f, 1f, false, AudioGroup.Effects, 0.25f)]
    [InlineData(1f, 0.5f, 1f, false, AudioGroup.Effects, 0.25f)]
    [InlineData(1f, 1f, 0.5f, false, AudioGroup.Music, 0.25f)]
    [InlineData(1f, 1f, 0.5f, false, AudioGroup.Effects, 0.5f)] // the music gain leaves effects alone
    [InlineData(1f, 0f, 1f, false, AudioGroup.Effects, 0f)] // listener at 0: silence
    [InlineData(1f, 1f, 1f, true, AudioGroup.Effects, 0f)]
    [InlineData(float.NaN, 1f, 1f, false, AudioGroup.Effects, 0f)]
    [InlineData(1f, float.NaN, 1f, false, AudioGroup.Effects, 0f)]
    public void Level_is_source_volume_times_group_gain_times_listener_volume(float volume, float listener, float musicGain, bool mute, AudioGroup group, float expected)
    {
        var (e, src) = Source(Dc(0.5f, 1f), s => { s.Volume = volume; s.Mute = mute; s.Group = group; });
        e.Listener.Volume = listener;
        e.Listener.MusicGain = musicGain;
        src.Play();
        var buf = Mix(e, 1000);
        // The clip holds 0.5, so the fourth row gives 0.5 x 1 x 1 x 0.5 = 0.25. A volume that is
        // not a number counts as silence and does not spread into the mix.
        Assert.All(buf, v => Assert.Equal(expected, v, 5));
        Assert.True(src.IsPlaying);
        Assert.Equal(1000f / AudioMixer.SampleRate, src.PlaybackSeconds, 5); // silent sources still move on
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_go_when_done()
    {
        var (e, src) = Source(Dc(0.1f, 1f), s => s.Loop = true);
        src.Play();
        // Exactly 100 frames long, so the frame where each shot ends can be counted.
        var shot = Dc(0.2f, 100f / AudioMixer.SampleRate);
        src.PlayOneShot(shot);
        Mix(e, 50);
        // Starts 50 frames after the first shot, so both are sounding when the next buffer begins.
        src.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, src.OneShotCount);

        var buf = Mix(e, 80); // frames 50..129 of the first shot's 100
        Assert.Equal(0.1f + 0.2f + 0.1f, buf[0], 5);   // main + first + second at half volume
        Assert.Equal(0.1f + 0.1f, buf[2 * 60], 5);      // the first has ended
        // The second shot has played 80 of its 100 frames; the 100 mixed next take it past its
        // end.
        Assert.Equal(1, src.OneShotCount);
        Mix(e, 100);
        Assert.Equal(0, src.OneShotCount);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Non_looping_source_stops_after_its_length_and_a_looping_one_goes_on()
    {
        var clip = Dc(0.3f, 0.01f); // 441 frames
        var (e, once) = Source(clip);
        var loop = new GameObject(e, "Loop").AddComponent<AudioSource>();
        loop.Clip = Dc(0.2f, 0.01f);
        loop.Loop = true;
        once.Play();
        loop.Play();

        var buf = Mix(e, 1000);
        // Frames 0 to 440 are the clip's 441, so this is the last one where both sources sound:
        // 0.3 + 0.2.
        Assert.Equal(0.5f, buf[2 * 440], 5);
        Assert.Equal(0.2f, buf[2 * 441], 5); // the one-shot clip ended at its 441st frame
        Assert.Equal(0.2f, buf[2 * 999 + 1], 5);
        Assert.False(once.IsPlaying);
        // Running off the end also rewinds the source to 0.
        Assert.Equal(0f, once.PlaybackSeconds);
        Assert.True(loop.IsPlaying);
        // The loop is 441 frames long, so 5000 more cross its join many times, and a gap would
        // show as a sample below 0.2.
        Assert.All(Mix(e, 5000), v => Assert.Equal(0.2f, v, 5));
    }

    [Fact]
    public void Clips_of_other_rates_are_resampled_linearly_and_mono_plays_on_both_sides()
    {
        // 22,050 Hz ramp 0, 0.1, 0.2, ...: at 44,100 Hz every other output frame falls between two samples.
        var ramp = new float[100];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i * 0.001f;
        var (e, src) = Source(new AudioClip("ramp", 22050, 1, ramp));
        src.Play();
        var buf = Mix(e, 10);
        for (int f = 0; f < 10; f++)
        {
            // The source moves half a sample per output frame. Frame 3 falls at 1.5, between 0.001
            // and 0.002, and gives 0.0015.
            Assert.Equal(f * 0.0005f, buf[2 * f], 6);
            Assert.Equal(buf[2 * f], buf[2 * f + 1]);
        }

        var stereo = new AudioClip("lr", 44100, 2, [0.1f, -0.2f, 0.1f, -0.2f]);
        var (e2, s2) = Source(stereo);
        s2.Play();
        var b2 = Mix(e2, 4);
        // The stereo clip has two frames, each channel kept on its own side; the last two output
        // frames lie past its end and are silent.
        Assert.Equal([0.1f, -0.2f, 0.1f, -0.2f, 0f, 0f, 0f, 0f], b2);
    }

    [Theory]
    [InlineData(22050, 1)]
    [InlineData(22050, 37)]
    [InlineData(32000, 735)]
    [InlineData(48000, 37)]
    [InlineData(11025, 735)]
    [InlineData(44100, 37)]
    public void Any_rate_and_buffer_size_ends_a_clip_after_its_length_and_loops_without_gaps(int rate, int bufferFrames)
    {
        const int clipFrames = 1000;
        var clip = new AudioClip("dc", rate, 1, Enumerable.Repeat(0.5f, clipFrames).ToArray());
        var (e, once) = Source(clip);
        once.Play();
        int heard = 0, mixed = 0;
        // 10,000 output frames outlast the longest case, 1000 samples at 11,025 Hz, which takes
        // 4000.
        while (mixed < 10000)
        {
            var buf = Mix(e, bufferFrames);
            for (int f = 0; f < bufferFrames; f++) if (buf[2 * f] != 0) heard++;
            mixed += bufferFrames;
        }
        // Length in output frames, rounded up: 1000 samples at 48,000 Hz make 918.75, so 919. One
        // frame fewer is accepted as well.
        int expected = (int)Math.Ceiling(clipFrames * (double)AudioMixer.SampleRate / rate);
        Assert.InRange(heard, expected - 1, expected);
        Assert.False(once.IsPlaying);

        // The finished source is started again with Loop set, and from here a single silent frame
        // between repeats fails the test.
        once.Loop = true;
        once.Play();
        for (int k = 0; k < 100; k++) Assert.All(Mix(e, bufferFrames), v => Assert.Equal(0.5f, v, 5));
        Assert.True(once.IsPlaying);
    }

    [Fact]
    public void Loud_sums_are_limited_softly_and_quiet_ones_pass_unchanged()
    {
        var e = TestEngine.Create();
        for (int i = 0; i < 4; i++)
        {
            var s = new GameObject(e, "s" + i).AddComponent<AudioSource>();
            // Three clips at 0.25 and one at -0.1 sum to 0.65.
            s.Clip = Dc(i == 3 ? -0.1f : 0.25f, 1f);
            s.Play();
        }
        Assert.All(Mix(e, 10), v => Assert.Equal(0.65f, v, 5)); // below the knee: untouched
        var loud = new GameObject(e, "loud").AddComponent<AudioSource>();
        loud.Clip = Dc(1f, 1f);
        loud.Play();
        Assert.All(Mix(e, 10), v => Assert.True(v > 0.99f && v < 1f, $"{v}")); // 1.65 bent to just below 1
        Assert.Equal(0.3f, AudioMixer.SoftClip(0.3f));
        // The limiter bends both signs alike, so negating the input just negates the output.
        Assert.Equal(-AudioMixer.SoftClip(5f), AudioMixer.SoftClip(-5f));
        Assert.Equal(0f, AudioMixer.SoftClip(float.NaN));
    }

    [Fact]
    public void Headless_frames_advance_sources_in_game_time_until_somebody_pulls_the_mixer()
    {
        var (e, src) = Source(Dc(0.5f, 0.5f));
        src.PlayOneShot(Dc(0.5f, 0.1f));
        src.Play();
        // Nothing has called Mix yet, so frames move the source: 0.4 s outlasts the 0.1 s one-shot
        // but not the 0.5 s clip.
        e.Frames(20); // 0.4 s
        Assert.True(src.IsPlaying);
        Assert.Equal(0, src.OneShotCount);
        e.Frames(6); // 0.52 s
        Assert.False(src.IsPlaying);

        src.Play();
        e.Time.TimeScale = 0;
        e.Frames(50);
        Assert.Equal(0f, src.PlaybackSeconds); // paused game time moves nothing
        e.Time.TimeScale = 1;

        // The first pull, 441 frames or 0.01 s, hands the clock to the mixer. The five frames
        // after it would otherwise add another 0.1 s.
        Mix(e, 441);
        e.Frames(5);
        Assert.Equal(0.01f, src.PlaybackSeconds, 4); // pulled: only the mix moves it
        Assert.True(e.Audio.IsPulled);
    }

    [Fact]
    public void Deactivating_a_source_stops_it_and_an_inactive_source_does_not_start()
    {
        var (e, src) = Source(Dc(0.5f, 1f), s => s.Loop = true);
        src.Play();
        src.PlayOneShot(Dc(0.5f, 1f));
        // Deactivation ends the main clip and the one-shots together. A Play on the inactive
        // object is then ignored without an exception.
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.OneShotCount);
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.All(Mix(e, 100), v => Assert.Equal(0f, v));

        var music = new GameObject(e, "Music");
        music.SetActive(false);
        var m = music.AddComponent<AudioSource>();
        m.Clip = Dc(0.25f, 1f);
        m.PlayOnAwake = true;
        // PlayOnAwake was set while the object was inactive, so activation itself starts the clip,
        // with no frame needed in between.
        music.SetActive(true);
        Assert.True(m.IsPlaying);
        Assert.Equal(0.25f, Mix(e, 1)[0], 5);

        // Authored after AddComponent on an active object: it starts after the frame's updates,
        // unless it was stopped first (the music switched off in the same frame).
        var late = new GameObject(e, "Late").AddComponent<AudioSource>();
        late.PlayOnAwake = true;
        late.Clip = Dc(0.25f, 1f);
        var off = new GameObject(e, "Off").AddComponent<AudioSource>();
        off.PlayOnAwake = true;
        off.Clip = Dc(0.25f, 1f);
        // Stop cancels the start that is still pending, although the clip has not begun to play.
        off.Stop();
        e.Frame(0.02f);
        Assert.True(late.IsPlaying);
        Assert.False(off.IsPlaying);
    }

    [Fact]
    public void Bad_buffers_and_clips_are_handled()
    {
        var (e, src) = Source(new AudioClip("empty", 44100, 1, []));
        // An empty buffer is accepted and has nothing to fill.
        e.Audio.Mix(Span<float>.Empty);
        src.Play();
        Assert.False(src.IsPlaying);
        src.PlayOneShot(null);
        Assert.Equal(0, src.OneShotCount);

        src.Clip = new AudioClip("broken", 44100, 1, [float.NaN, 0.5f, 0.5f]);
        src.Play();
        // Three floats hold one whole stereo frame and a half. The whole frame reads the clip's
        // NaN sample.
        var odd = new float[3];
        e.Audio.Mix(odd);
        Assert.Equal([0f, 0f, 0f], odd); // the NaN frame is silent, the odd sample left empty

        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", 0, 1, []));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", 44100, 0, []));
        // One sample cannot fill a two-channel frame, so the clip counts as having none.
        Assert.Equal(0, new AudioClip("ragged", 44100, 2, [0.1f]).FrameCount);

        var none = new GameObject(e, "none").AddComponent<AudioSource>();
        // Playing without a clip leaves the source stopped and logs a warning instead of throwing.
        none.Play();
        Assert.False(none.IsPlaying);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("has no clip"));
    }

    [Fact]
    public void Wav_writer_writes_a_16_bit_stereo_file()
    {
        var dir = Directory.CreateTempSubdirectory("gunsight-wav");
        try
        {
            // The "out" folder does not exist yet, so Write has to create it.
            var path = Path.Combine(dir.FullName, "out", "mix.wav");
            WavWriter.Write(path, [0f, 1f, -1f, 0.5f, float.NaN], 44100);
            var bytes = File.ReadAllBytes(path);
            // A 44-byte header and four 16-bit samples. The fifth value is half a stereo frame and
            // is left out, so its NaN does not reach the file.
            Assert.Equal(44 + 8, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Header fields of a WAV file: channel count at 22, sample rate at 24, and the byte
            // length of the sample data at 40.
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
            // Full scale is 32767 in both directions, so -1 becomes -32767; 0.5 gives 16383.5,
            // stored as 16384.
            Assert.Equal(new short[] { 0, 32767, -32767, 16384 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)));
            Assert.Throws<ArgumentOutOfRangeException>(() => WavWriter.Write(path, [], 0));
        }
        finally { dir.Delete(true); }
    }
}
