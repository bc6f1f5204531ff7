namespace Gunsight.Platform;

/// <summary>Sound samples: interleaved float PCM, -1 to 1.</summary>
public sealed class AudioClip(string name, int sampleRate, int channels, float[] samples)
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public int Channels { get; } = channels;
    public float[] Samples { get; } = samples;
    public int FrameCount => Channels == 0 ? 0 : Samples.Length / Channels;
    public float LengthSeconds => SampleRate == 0 ? 0 : (float)FrameCount / SampleRate;
}

/// <summary>Which volume control a source answers to (the listener's volume applies to both).</summary>
public enum AudioGroup { Effects, Music }

/// <summary>Plays clips: one main clip (looping or not) and any number of overlapping one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    public bool IsPlaying { get; internal set; }

    /// <summary>Frames of the main clip already played.</summary>
    internal double Cursor;
    internal readonly List<(AudioClip Clip, double Cursor, float Volume)> OneShots = new();

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnCloned(Component original)
    {
        var field = typeof(AudioSource).GetField(nameof(OneShots), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        field.SetValue(this, new List<(AudioClip, double, float)>());
        IsPlaying = false;
        Cursor = 0;
    }

    /// <summary>Plays the main clip from its start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        Cursor = 0;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        Cursor = 0;
    }

    /// <summary>Plays a clip once, over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        OneShots.Add((clip, 0, volumeScale));
    }

    internal override void OnLiveChanged(bool live) => Engine.Audio.SetLive(this, live);
}

/// <summary>The ear of the game: its volume scales everything heard.</summary>
public sealed class AudioListener
{
    private float _volume = 1f;

    /// <summary>The global volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Extra gains the desktop settings apply per group, under the listener volume.</summary>
    public float MusicGain { get; set; } = 1f;
    public float EffectsGain { get; set; } = 1f;
}

/// <summary>
/// Mixes every playing source into interleaved stereo float PCM on request. The desktop program
/// streams it to the sound device; a headless run can write it to a file.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    private readonly List<AudioSource> _sources = new();

    internal AudioMixer(Engine engine) : base(engine) { }

    public const int SampleRate = 44100;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void SetLive(AudioSource s, bool live)
    {
        if (live) { if (!_sources.Contains(s)) _sources.Add(s); }
        else { _sources.Remove(s); s.IsPlaying = false; s.OneShots.Clear(); }
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right, ...) with the next frames of sound.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
    }
}
