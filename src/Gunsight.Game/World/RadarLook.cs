using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The radar's colours. The radar is an instrument: its view draws no fog and every part of it is
/// unlit, so these are the colours on the screen under every sky and fog. A blip stands out from
/// the disc (and from the wedge and the sweep over it) by brightness as well as by colour, at
/// better than 3 : 1 of luminance contrast.
/// </summary>
public static class RadarLook
{
    public static readonly Color Background = new(0.02f, 0.10f, 0.04f);
    public static readonly Color Disc = new(0.03f, 0.16f, 0.07f);
    public static readonly Color InnerRings = new(0.22f, 0.62f, 0.30f);
    /// <summary>The rim, where the border blips stand: dimmer than the inner rings so a blip on it still stands out.</summary>
    public static readonly Color Rim = new(0.14f, 0.42f, 0.20f);
    public static readonly Color CrossLines = new(0.12f, 0.34f, 0.16f);
    public static readonly Color Player = new(1f, 0.95f, 0.6f);
    /// <summary>The field of view: a wedge a little lighter than the disc, with brighter edges.</summary>
    public static readonly Color ViewWedge = new(0.06f, 0.24f, 0.11f);
    public static readonly Color ViewWedgeEdge = new(0.45f, 0.85f, 0.5f);
    public static readonly Color Blip = new(1f, 0.4f, 0.3f);

    /// <summary>The sweep's colour at its leading edge; its alpha fades to nothing behind it.</summary>
    public static readonly Color Sweep = new(0.3f, 0.9f, 0.45f, 0.2f);
    public static readonly Color SweepLine = new(0.5f, 0.95f, 0.6f, 0.8f);

    /// <summary>Relative luminance of a colour (its channels as sRGB), 0 for black to 1 for white.</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>The luminance contrast of two colours, 1 (none) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>What the sweep leaves of the disc under its brightest part.</summary>
    public static Color DiscUnderSweep => new(
        Disc.R + (Sweep.R - Disc.R) * Sweep.A,
        Disc.G + (Sweep.G - Disc.G) * Sweep.A,
        Disc.B + (Sweep.B - Disc.B) * Sweep.A);
}
