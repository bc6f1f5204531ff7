namespace Gunsight.Platform.Audio;

/// <summary>
/// Mixes every live playing source, and its one-shots, into interleaved stereo float PCM at
/// <see cref="SampleRate"/> on request. The desktop program pulls it from the main thread between
/// frames and streams it to the sound device; a headless run can write it to a WAV file
/// (<see cref="WavWriter"/>). Each source is heard at its volume × its group's gain × the
/// listener's volume, and the sum is softly limited to −1..1.
/// </summary>
/// <remarks>
/// Sources advance only by the sound pulled from the mixer. When nobody pulls it (a headless run,
/// a test), the mixer advances the playing sources by each frame's game time instead, so clips
/// still end on time; that happens in any frame in which no sound was pulled during the last
/// <see cref="PullGraceSeconds"/> of real time.
/// </remarks>
public sealed class AudioMixer : EngineSystem
{
    private readonly LiveList<AudioSource> _sources = new(LiveSlot.System, 64);
    private double _lastPullUnscaled = double.NegativeInfinity;

    internal AudioMixer(Engine engine) : base(engine) { }

    /// <summary>Output sample frames per second.</summary>
    public const int SampleRate = 44100;

    /// <summary>Real seconds after a pull during which frames do not advance the sources by themselves.</summary>
    public const double PullGraceSeconds = 0.25;

    /// <summary>Sums above this are bent smoothly towards ±1; below it the mix is left untouched.</summary>
    public const float SoftClipKnee = 0.8f;

    /// <summary>The live sources (enabled, objects active), whether playing or not.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>True while somebody pulls the mixer (the desktop program's sound stream).</summary>
    public bool IsPulled => Engine.Time.UnscaledTime - _lastPullUnscaled <= PullGraceSeconds;

    internal void SetLive(AudioSource s, bool live)
    {
        if (live) _sources.Add(s);
        else
        {
            _sources.Remove(s);
            s.IsPlaying = false;
            s.Cursor = 0;
            s.ClearOneShots();
        }
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (left, right, left, right, ...) with the next
    /// <c>stereo.Length / 2</c> frames of sound and advances every playing source by as much. Any
    /// length is accepted; an odd last sample is silent.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        _lastPullUnscaled = Engine.Time.UnscaledTime;
        var listener = Engine.Listener;

        // PERF: index loops, no allocation; called for every buffer the sound device asks for.
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i]!;
            float groupGain = s.Group == AudioGroup.Music ? listener.MusicGain : listener.EffectsGain;
            float gain = s.Mute ? 0f : s.Volume * groupGain * listener.Volume;

            if (s.IsPlaying && s.Clip != null)
            {
                if (MixVoice(stereo, frames, s.Clip, ref s.Cursor, s.Loop, gain)) { s.IsPlaying = false; s.Cursor = 0; }
            }

            var shots = s.OneShots;
            for (int k = shots.Length - 1; k >= 0; k--)
            {
                ref var shot = ref shots[k];
                if (MixVoice(stereo, frames, shot.Clip, ref shot.Cursor, false, gain * shot.Volume)) s.RemoveOneShotAt(k);
            }
        }

        for (int i = 0; i < stereo.Length; i++) stereo[i] = SoftClip(stereo[i]);
    }

    /// <summary>Adds one voice into the buffer; true when a non-looping voice reached its end.</summary>
    private static bool MixVoice(Span<float> stereo, int frames, AudioClip clip, ref double cursor, bool loop, float gain)
    {
        int count = clip.FrameCount;
        if (count == 0) return true;
        var samples = clip.Samples;
        int ch = clip.Channels;
        double step = (double)clip.SampleRate / SampleRate;
        double c = cursor;
        if (!(c >= 0) || c >= count) c = loop ? 0 : count; // a damaged cursor starts over, or ends

        if (!(gain > 0f))
        {
            // Nothing to hear: only move on.
            c += step * frames;
            if (c >= count)
            {
                if (!loop) { cursor = 0; return true; }
                c %= count;
            }
            cursor = c;
            return false;
        }

        if (step == 1.0 && c == Math.Floor(c)) return MixSameRate(stereo, frames, clip, ref cursor, loop, gain, (int)c);

        double lastPair = count - 1; // below it a frame and the next one are both inside the clip
        int f = 0;
        while (f < frames)
        {
            if (c >= count)
            {
                if (!loop) { cursor = 0; return true; }
                c %= count;
            }
            // PERF: a run of frames that needs no wrap or end check (kept a step short of the
            // clip's last pair, so rounding in the summed cursor cannot reach past it).
            int run = c < lastPair ? (int)Math.Min(frames - f, Math.Ceiling((lastPair - c) / step) - 1) : 0;
            if (run >= 1)
            {
                var outRun = stereo.Slice(2 * f, 2 * run);
                if (ch == 1)
                {
                    for (int k = 0; k < run; k++)
                    {
                        int i0 = (int)c;
                        float t = (float)(c - i0);
                        float a = samples[i0];
                        float v = (a + (samples[i0 + 1] - a) * t) * gain;
                        outRun[2 * k] += v;
                        outRun[2 * k + 1] += v;
                        c += step;
                    }
                }
                else
                {
                    for (int k = 0; k < run; k++)
                    {
                        int i0 = (int)c;
                        float t = (float)(c - i0);
                        int j = i0 * ch;
                        float l0 = samples[j], r0 = samples[j + 1];
                        outRun[2 * k] += (l0 + (samples[j + ch] - l0) * t) * gain;
                        outRun[2 * k + 1] += (r0 + (samples[j + ch + 1] - r0) * t) * gain;
                        c += step;
                    }
                }
                f += run;
                continue;
            }

            // One frame near the clip's end: towards the first frame when looping, held otherwise.
            {
                int i0 = Math.Min((int)c, count - 1);
                int i1 = i0 + 1;
                if (i1 >= count) i1 = loop ? 0 : i0;
                float t = (float)(c - i0);
                float l0 = samples[i0 * ch], l1 = samples[i1 * ch];
                float l = l0 + (l1 - l0) * t;
                float r = l;
                if (ch > 1)
                {
                    float r0 = samples[i0 * ch + 1], r1 = samples[i1 * ch + 1];
                    r = r0 + (r1 - r0) * t;
                }
                stereo[2 * f] += l * gain;
                stereo[2 * f + 1] += r * gain;
                c += step;
                f++;
            }
        }
        if (!loop && c >= count) { cursor = 0; return true; }
        cursor = loop && c >= count ? c % count : c;
        return false;
    }

    /// <summary>A clip at the output rate, on a whole frame: copied run by run, without interpolation.</summary>
    private static bool MixSameRate(Span<float> stereo, int frames, AudioClip clip, ref double cursor, bool loop, float gain, int start)
    {
        int count = clip.FrameCount;
        int ch = clip.Channels;
        var samples = clip.Samples.AsSpan(0, count * ch);
        int pos = start, f = 0;
        while (f < frames)
        {
            if (pos >= count)
            {
                if (!loop) { cursor = 0; return true; }
                pos = 0;
            }
            int run = Math.Min(frames - f, count - pos);
            var outRun = stereo.Slice(2 * f, 2 * run);
            if (ch == 1)
            {
                var src = samples.Slice(pos, run);
                for (int k = 0; k < src.Length; k++)
                {
                    float v = src[k] * gain;
                    outRun[2 * k] += v;
                    outRun[2 * k + 1] += v;
                }
            }
            else
            {
                var src = samples.Slice(pos * ch, run * ch);
                for (int k = 0; k < run; k++)
                {
                    outRun[2 * k] += src[k * ch] * gain;
                    outRun[2 * k + 1] += src[k * ch + 1] * gain;
                }
            }
            pos += run;
            f += run;
        }
        if (pos >= count)
        {
            if (!loop) { cursor = 0; return true; }
            pos = 0;
        }
        cursor = pos;
        return false;
    }

    /// <summary>Identity up to <see cref="SoftClipKnee"/>, then a smooth bend that never passes ±1; a sample that is not a number becomes silence.</summary>
    internal static float SoftClip(float x)
    {
        if (float.IsNaN(x)) return 0f;
        float a = MathF.Abs(x);
        if (a <= SoftClipKnee) return x;
        const float room = 1f - SoftClipKnee;
        float bent = SoftClipKnee + room * MathF.Tanh((a - SoftClipKnee) / room);
        return x < 0 ? -bent : bent;
    }

    /// <summary>Moves every playing source on by <paramref name="seconds"/> without making sound (headless playback).</summary>
    internal void Advance(float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds)) return;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i]!;
            if (s.IsPlaying && s.Clip != null)
            {
                if (AdvanceVoice(s.Clip, ref s.Cursor, s.Loop, seconds)) { s.IsPlaying = false; s.Cursor = 0; }
            }
            var shots = s.OneShots;
            for (int k = shots.Length - 1; k >= 0; k--)
            {
                ref var shot = ref shots[k];
                if (AdvanceVoice(shot.Clip, ref shot.Cursor, false, seconds)) s.RemoveOneShotAt(k);
            }
        }
    }

    private static bool AdvanceVoice(AudioClip clip, ref double cursor, bool loop, float seconds)
    {
        int count = clip.FrameCount;
        if (count == 0) return true;
        double c = (cursor >= 0 ? cursor : 0) + (double)seconds * clip.SampleRate;
        if (c < count) { cursor = c; return false; }
        if (!loop) { cursor = 0; return true; }
        cursor = c % count;
        return false;
    }

    protected internal override void AfterUpdate(float deltaTime)
    {
        // PERF: a flag test per source, no allocation. Waking a source may start or stop others.
        foreach (var source in _sources.Walk())
            if (source.WakePending) source.ResolveWake();
        if (!IsPulled) Advance(deltaTime);
    }

    protected internal override void SceneUnloaded()
    {
        // Sources of the old scene left through their disable calls; drop any stale entry.
        _sources.RemoveWhere(static s => s.IsDestroyed);
    }
}
