using Gunsight.Platform;
using Raylib_cs;

namespace Gunsight.Desktop;

/// <summary>
/// Keeps the game's sound moving when nothing is heard: the mixer is asked for as many frames as
/// real time passed and they are dropped, so clips end and music advances as they would aloud.
/// </summary>
internal sealed class SilentAudio
{
    private readonly float[] _scratch = new float[2048 * 2];
    private double _carry;

    public void Advance(Engine engine, float seconds)
    {
        if (!(seconds > 0)) return;
        _carry += Math.Min(seconds, 0.25f) * AudioMixer.SampleRate;
        int frames = (int)_carry;
        _carry -= frames;
        // PERF: mixes into one reused buffer.
        while (frames > 0)
        {
            int n = Math.Min(frames, _scratch.Length / 2);
            engine.Audio.Mix(_scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }
}

/// <summary>
/// The platform mixer streamed to the sound device through a raylib audio stream (44,100 Hz,
/// stereo, 32-bit float), refilled on the main thread after every frame. Every raylib sound call
/// sits behind the device check; without a device the game runs silently.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int FramesPerBuffer = 1024;

    private readonly bool _device;
    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private readonly SilentAudio _silent = new();

    private AudioOutput(bool device, AudioStream stream)
    {
        _device = device;
        _stream = stream;
    }

    public static AudioOutput Open(Engine engine, bool mute)
    {
        if (mute)
        {
            engine.Log.Info("Sound is off: muted.");
            return new AudioOutput(false, default);
        }
        // The sound libraries report a missing device at length; the game says it once, below.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Info("Sound is off: no audio device.");
            return new AudioOutput(false, default);
        }
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            engine.Log.Info("Sound is off: no audio device.");
            return new AudioOutput(false, default);
        }
        Raylib.PlayAudioStream(stream);
        return new AudioOutput(true, stream);
    }

    /// <summary>Stops the Linux sound library from printing its own lines about missing cards.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
        // The library stays loaded: the handler must outlive every later sound call.
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Refills the stream's free buffers from the mixer (or advances the silent mix by <paramref name="realSeconds"/>).</summary>
    public void Pump(Engine engine, float realSeconds)
    {
        if (!_device) { _silent.Advance(engine, realSeconds); return; }
        // PERF: one reused buffer; at most the two halves of the stream per frame.
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            engine.Audio.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (!_device) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
