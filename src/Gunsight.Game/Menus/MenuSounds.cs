using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The menus' own short sounds, made once per process.</summary>
public static class MenuSounds
{
    private static readonly Lazy<AudioClip> LazyRefusal = new(() =>
    {
        // Two low, soft-edged buzzes: "no".
        const int Rate = 22050;
        var samples = new float[(int)(Rate * 0.34f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float local = t < 0.14f ? t : t - 0.19f;
            if (local < 0 || local > 0.14f) continue;
            float envelope = MathF.Min(1f, local / 0.01f) * MathF.Min(1f, (0.14f - local) / 0.03f);
            float wave = MathF.Sin(MathF.Tau * 150f * t) + 0.4f * MathF.Sin(MathF.Tau * 300f * t);
            samples[i] = 0.35f * envelope * MathF.Tanh(1.6f * wave);
        }
        return new AudioClip("menu_refusal", Rate, 1, samples);
    });

    /// <summary>The sound of a refused press (a locked level).</summary>
    public static AudioClip Refusal => LazyRefusal.Value;
}
