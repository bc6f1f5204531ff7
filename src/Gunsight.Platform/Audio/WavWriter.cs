using System.Buffers.Binary;

namespace Gunsight.Platform.Audio;

/// <summary>Writes interleaved stereo float PCM (as the mixer makes it) to a 16-bit PCM WAV file, for headless runs.</summary>
public static class WavWriter
{
    /// <summary>
    /// Writes <paramref name="stereoSamples"/> (left, right, ...) to <paramref name="path"/>,
    /// replacing the file whole: samples are clamped to −1..1, a sample that is not a number is
    /// written as silence, and an odd last sample is dropped.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<float> stereoSamples, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A WAV file needs a sample rate above 0 (the mixer's is AudioMixer.SampleRate).");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            Write(stream, stereoSamples, sampleRate);
            stream.Flush(true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes the WAV bytes to <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> stereoSamples, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A WAV file needs a sample rate above 0.");
        const int channels = 2, bytesPerSample = 2;
        int frames = stereoSamples.Length / channels;
        long dataBytes = (long)frames * channels * bytesPerSample;
        if (dataBytes > int.MaxValue - 44) throw new ArgumentException("Too much sound for one WAV file.", nameof(stereoSamples));

        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], (int)(36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], bytesPerSample * 8);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], (int)dataBytes);
        stream.Write(header);

        var buffer = new byte[8192];
        int n = 0;
        int total = frames * channels;
        for (int i = 0; i < total; i++)
        {
            float v = stereoSamples[i];
            v = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(n), (short)MathF.Round(v * 32767f));
            n += 2;
            if (n == buffer.Length) { stream.Write(buffer, 0, n); n = 0; }
        }
        if (n > 0) stream.Write(buffer, 0, n);
    }
}
