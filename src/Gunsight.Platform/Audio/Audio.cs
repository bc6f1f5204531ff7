namespace Gunsight.Platform.Audio;

/// <summary>
/// Sound samples: interleaved float PCM, -1 to 1, at any sample rate, with one channel (played
/// on both sides) or more (the first two are left and right). The mixer resamples it.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The clip \"{name}\" needs a sample rate above 0 (for example 44100).");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"The clip \"{name}\" needs 1 (mono) or 2 (stereo) channels.");
        Name = name ?? "";
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples ?? [];
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }

    /// <summary>Sample frames (one sample per channel each); a trailing partial frame is ignored.</summary>
    public int FrameCount => Channels == 0 ? 0 : Samples.Length / Channels;
    public float LengthSeconds => SampleRate == 0 ? 0 : (float)FrameCount / SampleRate;

    /// <summary>A mono clip filled by <paramref name="wave"/>(seconds since the start), for sounds made in code.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int n = float.IsFinite(seconds) && seconds > 0 ? (int)MathF.Round(seconds * sampleRate) : 0;
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = wave((float)i / sampleRate);
        return new AudioClip(name, sampleRate, 1, samples);
    }
}

/// <summary>Which volume control a source answers to (the listener's volume applies to both).</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// Plays clips: one main clip (looping or not) and any number of overlapping one-shots. Only a
/// live source (enabled, its object active) is heard; deactivating it stops everything it plays.
/// Its playback advances as the mixer pulls sound, or in game time when nothing pulls the mixer
/// (a headless run), so <see cref="IsPlaying"/> turns false after a non-looping clip's length either way.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Most one-shots one source plays at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 16;

    private float _volume = 1f;
    private OneShot[] _oneShots = new OneShot[4];
    private int _oneShotCount;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; anything else is clamped, and a value that is not a number is read as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Loop { get; set; }

    /// <summary>
    /// Plays <see cref="Clip"/> from its start each time the source becomes live (its object
    /// activated, or the component enabled); when the clip is set only after that (a source added
    /// to an active object), it starts after the frame's updates unless Play or Stop came first.
    /// </summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>A muted source is silent but keeps its place in the clip.</summary>
    public bool Mute { get; set; }
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>True while the main clip plays (one-shots do not count; see <see cref="OneShotCount"/>).</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Frames of the main clip already played, at the clip's own sample rate.</summary>
    internal double Cursor;

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackSeconds => Clip == null ? 0f : (float)(Cursor / Clip.SampleRate);

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShotCount;

    internal struct OneShot
    {
        public AudioClip Clip;
        public double Cursor;
        public float Volume;
    }

    internal Span<OneShot> OneShots => _oneShots.AsSpan(0, _oneShotCount);

    internal void RemoveOneShotAt(int i)
    {
        _oneShotCount--;
        if (i < _oneShotCount) Array.Copy(_oneShots, i + 1, _oneShots, i, _oneShotCount - i);
        _oneShots[_oneShotCount] = default;
    }

    internal void ClearOneShots()
    {
        Array.Clear(_oneShots, 0, _oneShotCount);
        _oneShotCount = 0;
    }

    protected internal override void OnCloned(Component original)
    {
        _oneShots = new OneShot[4];
        _oneShotCount = 0;
        IsPlaying = false;
        WakePending = false;
        Cursor = 0;
    }

    /// <summary>Plays the main clip from its start (again, if it was playing). Logged and ignored without a clip or on an inactive source.</summary>
    public void Play()
    {
        if (Clip == null) { Engine.Log.Warning($"The audio source on \"{GameObject.Name}\" has no clip to play."); return; }
        if (!CanSound("Play")) return;
        WakePending = false;
        Cursor = 0;
        // An empty clip has nothing to play: it is over as soon as it starts.
        IsPlaying = Clip.FrameCount > 0;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        WakePending = false;
        IsPlaying = false;
        Cursor = 0;
        ClearOneShots();
    }

    /// <summary>Plays a clip once, over whatever else this source plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) { Engine.Log.Warning($"The audio source on \"{GameObject.Name}\" was asked to play a missing clip once."); return; }
        if (clip.FrameCount == 0 || !CanSound("PlayOneShot")) return;
        if (_oneShotCount == MaxOneShots) RemoveOneShotAt(0);
        if (_oneShotCount == _oneShots.Length) Array.Resize(ref _oneShots, Math.Min(MaxOneShots, _oneShots.Length * 2));
        _oneShots[_oneShotCount++] = new OneShot
        {
            Clip = clip,
            Cursor = 0,
            Volume = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f,
        };
    }

    /// <summary>A source sounds only while its object is active and the component enabled (it may still be waking up).</summary>
    private bool CanSound(string call)
    {
        if (Live || (Enabled && GameObject.ActiveInHierarchy && !IsDestroyed)) return true;
        Engine.Log.Warning($"{call} on the audio source of \"{GameObject.Name}\" ignored: the source is disabled or its object inactive.");
        return false;
    }

    internal override void OnLiveChanged(bool live)
    {
        Engine.Audio.SetLive(this, live);
        WakePending = false;
        if (!live) return;
        // A source added to an active object goes live before its clip is set: the mixer looks
        // again at the end of the frame's updates (unless Play or Stop came first).
        if (PlayOnAwake && Clip != null) Play();
        else WakePending = true;
    }

    /// <summary>True from going live until the play-on-awake check has been made.</summary>
    internal bool WakePending;

    internal void ResolveWake()
    {
        WakePending = false;
        if (PlayOnAwake && Clip != null && !IsPlaying) Play();
    }
}

/// <summary>The ear of the game: its volume scales everything heard.</summary>
public sealed class AudioListener
{
    private float _volume = 1f;
    private float _musicGain = 1f;
    private float _effectsGain = 1f;

    /// <summary>The global volume, 0 to 1 (clamped; a value that is not a number is read as 0).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Gain(value);
    }

    /// <summary>Extra gain of the music group, 0 to 1, under the listener volume (a desktop setting).</summary>
    public float MusicGain
    {
        get => _musicGain;
        set => _musicGain = Gain(value);
    }

    /// <summary>Extra gain of the effects group, 0 to 1, under the listener volume (a desktop setting).</summary>
    public float EffectsGain
    {
        get => _effectsGain;
        set => _effectsGain = Gain(value);
    }

    private static float Gain(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
