using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The game's pictures, painted in code once per process: icons, the crosshair, the zoomed
/// sight, radar marks and the backgrounds of buttons, panels and bars.
/// </summary>
public static class Art
{
    private static readonly Color Ink = new(0.95f, 0.93f, 0.85f);
    private static readonly Color Accent = new(0.93f, 0.66f, 0.22f);
    private static readonly Color Danger = new(0.9f, 0.18f, 0.12f);
    private static readonly Color Plate = new(0.10f, 0.12f, 0.10f, 0.78f);

    private static Lazy<T> L<T>(Func<T> f) => new(f);

    private static readonly Lazy<Sprite> LazySoundOn = L(() => Icon("soundOn", t => { Speaker(t); Waves(t); }));
    private static readonly Lazy<Sprite> LazySoundOff = L(() => Icon("soundOff", t => { Speaker(t); Cross(t, 86, 64); }));
    private static readonly Lazy<Sprite> LazyMusicOn = L(() => Icon("musicOn", Note));
    private static readonly Lazy<Sprite> LazyMusicOff = L(() => Icon("musicOff", t => { Note(t); TexturePainter.Line(t, 24, 104, 104, 24, 9, Danger); }));
    private static readonly Lazy<Sprite> LazyLock = L(PaintLevelLock);
    private static readonly Lazy<Texture2D> LazyCrosshair = L(() => PaintCrosshair(CrosshairPixels));
    private static readonly Lazy<Texture2D> LazySight = L(PaintSight);
    private static readonly Lazy<Sprite> LazyBlip = L(() =>
    {
        var t = new Texture2D(32, 32, "radarBlip");
        TexturePainter.RadialGradient(t, 16, 16, 15, new Color(1f, 0.4f, 0.3f, 1f), new Color(1f, 0.1f, 0.05f, 0f));
        TexturePainter.FillCircle(t, 16, 16, 6, new Color(1f, 0.55f, 0.45f));
        t.Apply();
        return new Sprite(t, "radarBlip");
    });
    private static readonly Lazy<Sprite> LazySweep = L(() =>
    {
        var t = new Texture2D(256, 256, "radarSweep");
        // Faint: a blip under the sweep keeps its contrast with the disc.
        var sweep = RadarLook.Sweep;
        TexturePainter.FillSector(t, 128, 128, 126, -60, 0, new Color(sweep.R, sweep.G, sweep.B, 0f), sweep);
        TexturePainter.Line(t, 128, 128, 254, 128, 3, RadarLook.SweepLine);
        t.Apply();
        return new Sprite(t, "radarSweep");
    });
    private static readonly Lazy<Sprite> LazyButton = L(() =>
    {
        var t = new Texture2D(96, 96, "buttonBackground");
        TexturePainter.FillRoundedRect(t, 2, 4, 92, 90, 18, new Color(0, 0, 0, 0.35f));
        TexturePainter.FillRoundedRect(t, 2, 2, 92, 88, 18, new Color(0.30f, 0.34f, 0.22f, 0.95f));
        TexturePainter.VerticalGradient(t, 8, 6, 80, 40, new Color(1, 1, 1, 0.16f), new Color(1, 1, 1, 0f));
        TexturePainter.StrokeRoundedRect(t, 2, 2, 92, 88, 18, 3, new Color(0.85f, 0.78f, 0.52f, 0.9f));
        t.Apply();
        return new Sprite(t, "buttonBackground") { Border = new Vector4(24, 24, 24, 24) };
    });
    private static readonly Lazy<Sprite> LazyPanel = L(() =>
    {
        var t = new Texture2D(128, 128, "panelBackground");
        TexturePainter.FillRoundedRect(t, 0, 0, 128, 128, 22, Plate);
        TexturePainter.StrokeRoundedRect(t, 3, 3, 122, 122, 19, 3, new Color(0.85f, 0.78f, 0.52f, 0.7f));
        t.Apply();
        return new Sprite(t, "panelBackground") { Border = new Vector4(32, 32, 32, 32) };
    });
    private static readonly Lazy<Sprite> LazyFire = L(() =>
    {
        var t = new Texture2D(256, 256, "fireButton");
        TexturePainter.FillCircle(t, 128, 132, 120, new Color(0, 0, 0, 0.35f));
        TexturePainter.RadialGradient(t, 128, 128, 118, new Color(0.95f, 0.32f, 0.18f), new Color(0.55f, 0.08f, 0.05f));
        TexturePainter.Ring(t, 128, 128, 118, 8, new Color(0.98f, 0.85f, 0.6f, 0.95f));
        TexturePainter.Ring(t, 128, 128, 92, 4, new Color(1f, 0.9f, 0.7f, 0.5f));
        // A shell, point up.
        TexturePainter.FillRoundedRect(t, 108, 112, 40, 70, 4, Ink);
        TexturePainter.FillTriangle(t, new Vector2(108, 114), new Vector2(148, 114), new Vector2(128, 70), Ink);
        TexturePainter.FillRect(t, 104, 178, 48, 10, Accent);
        t.Apply();
        return new Sprite(t, "fireButton");
    });
    private static readonly Lazy<Sprite> LazyBarBack = L(() =>
    {
        var t = new Texture2D(64, 32, "barBackground");
        TexturePainter.FillRoundedRect(t, 0, 0, 64, 32, 14, new Color(0.05f, 0.06f, 0.05f, 0.8f));
        TexturePainter.StrokeRoundedRect(t, 1, 1, 62, 30, 13, 2, new Color(0.9f, 0.85f, 0.6f, 0.6f));
        t.Apply();
        return new Sprite(t, "barBackground") { Border = new Vector4(16, 16, 16, 16) };
    });
    private static readonly Lazy<Sprite> LazyBarFill = L(() =>
    {
        var t = new Texture2D(64, 32, "barFill");
        TexturePainter.FillRoundedRect(t, 0, 0, 64, 32, 14, Color.White);
        TexturePainter.VerticalGradient(t, 4, 3, 56, 12, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0));
        t.Apply();
        return new Sprite(t, "barFill") { Border = new Vector4(16, 16, 16, 16) };
    });
    private static readonly Lazy<Sprite> LazyHandle = L(() =>
    {
        var t = new Texture2D(64, 64, "handle");
        TexturePainter.FillCircle(t, 32, 33, 28, new Color(0, 0, 0, 0.4f));
        TexturePainter.RadialGradient(t, 32, 32, 27, new Color(1f, 0.95f, 0.85f), new Color(0.8f, 0.7f, 0.5f));
        TexturePainter.Ring(t, 32, 32, 27, 3, new Color(0.3f, 0.25f, 0.15f));
        t.Apply();
        return new Sprite(t, "handle");
    });
    private static readonly Lazy<Sprite> LazyWhite = L(() =>
    {
        var t = new Texture2D(4, 4, "white");
        TexturePainter.Clear(t, Color.White);
        t.Apply();
        return new Sprite(t, "white");
    });

    public static Sprite SoundOn => LazySoundOn.Value;
    public static Sprite SoundOff => LazySoundOff.Value;
    public static Sprite MusicOn => LazyMusicOn.Value;
    public static Sprite MusicOff => LazyMusicOff.Value;
    public static Sprite LevelLock => LazyLock.Value;

    /// <summary>768 × 768: drawn at 0.085 of its size it is a 65-pixel crosshair.</summary>
    public static Texture2D CrosshairTexture => LazyCrosshair.Value;

    /// <summary>The view through the gun sight, shown over the whole screen while zoomed in.</summary>
    public static Texture2D SightOverlay => LazySight.Value;
    public static Sprite SightSprite => LazySightSprite.Value;
    private static readonly Lazy<Sprite> LazySightSprite = L(() => new Sprite(SightOverlay, "sight"));

    public static Sprite RadarBlip => LazyBlip.Value;
    public static Sprite RadarSweep => LazySweep.Value;
    public static Sprite ButtonBackground => LazyButton.Value;
    public static Sprite PanelBackground => LazyPanel.Value;
    public static Sprite FireButton => LazyFire.Value;
    public static Sprite BarBackground => LazyBarBack.Value;
    public static Sprite BarFill => LazyBarFill.Value;
    public static Sprite Handle => LazyHandle.Value;
    public static Sprite White => LazyWhite.Value;

    // ---------- icons (128 × 128 on a round plate) ----------

    private static Sprite Icon(string name, Action<Texture2D> paint)
    {
        var t = new Texture2D(128, 128, name);
        TexturePainter.FillCircle(t, 64, 66, 60, new Color(0, 0, 0, 0.35f));
        TexturePainter.FillCircle(t, 64, 64, 60, new Color(0.20f, 0.24f, 0.16f, 0.95f));
        TexturePainter.Ring(t, 64, 64, 60, 4, new Color(0.85f, 0.78f, 0.52f, 0.9f));
        paint(t);
        t.Apply();
        return new Sprite(t, name);
    }

    private static void Speaker(Texture2D t)
    {
        TexturePainter.FillRect(t, 28, 50, 18, 28, Ink);
        TexturePainter.FillTriangle(t, new Vector2(42, 52), new Vector2(64, 32), new Vector2(64, 96), Ink);
        TexturePainter.FillTriangle(t, new Vector2(42, 52), new Vector2(64, 96), new Vector2(42, 76), Ink);
    }

    private static void Waves(Texture2D t)
    {
        TexturePainter.Arc(t, 64, 64, 20, 6, -45, 45, Ink);
        TexturePainter.Arc(t, 64, 64, 34, 6, -45, 45, Ink);
    }

    private static void Cross(Texture2D t, float cx, float cy)
    {
        TexturePainter.Line(t, cx - 12, cy - 12, cx + 12, cy + 12, 7, Danger);
        TexturePainter.Line(t, cx - 12, cy + 12, cx + 12, cy - 12, 7, Danger);
    }

    private static void Note(Texture2D t)
    {
        TexturePainter.FillCircle(t, 46, 88, 12, Ink);
        TexturePainter.FillCircle(t, 84, 80, 12, Ink);
        TexturePainter.Line(t, 56, 88, 56, 36, 6, Ink);
        TexturePainter.Line(t, 94, 80, 94, 28, 6, Ink);
        TexturePainter.Line(t, 56, 38, 94, 30, 10, Ink);
    }

    /// <summary>
    /// A locked level button's face: a darker plate of the button's shape with a small padlock in
    /// its top right corner, so the level's number in the middle still reads at a glance.
    /// </summary>
    private static Sprite PaintLevelLock()
    {
        var t = new Texture2D(128, 128, "levelLock");
        TexturePainter.FillRoundedRect(t, 2, 5, 124, 121, 22, new Color(0, 0, 0, 0.35f));
        TexturePainter.FillRoundedRect(t, 2, 2, 124, 120, 22, new Color(0.15f, 0.16f, 0.13f, 0.95f));
        TexturePainter.StrokeRoundedRect(t, 2, 2, 124, 120, 22, 3, new Color(0.62f, 0.56f, 0.40f, 0.8f));
        Padlock(t, 101, 29, 0.42f);
        t.Apply();
        return new Sprite(t, "levelLock");
    }

    /// <summary>A padlock centred on (<paramref name="cx"/>, <paramref name="cy"/>); at scale 1 it is 60 × 66.</summary>
    private static void Padlock(Texture2D t, float cx, float cy, float scale)
    {
        float X(float x) => cx + (x - 64) * scale;
        float Y(float y) => cy + (y - 68) * scale;
        var hole = new Color(0.2f, 0.15f, 0.08f);
        TexturePainter.Arc(t, X(64), Y(56), 22 * scale, 8 * scale, 180, 360, Ink);
        TexturePainter.Line(t, X(46), Y(56), X(46), Y(62), 8 * scale, Ink);
        TexturePainter.Line(t, X(82), Y(56), X(82), Y(62), 8 * scale, Ink);
        TexturePainter.FillRoundedRect(t, X(34), Y(58), 60 * scale, 44 * scale, 8 * scale, Accent);
        TexturePainter.FillCircle(t, X(64), Y(76), 6 * scale, hole);
        TexturePainter.FillRect(t, X(61), Y(78), 6 * scale, 14 * scale, hole);
    }

    // ---------- sights ----------

    /// <summary>The crosshair picture's side at an interface scale of 1 (1280×720 at 100 %).</summary>
    public const int CrosshairPixels = 768;

    /// <summary>
    /// The crosshair: a thin ring with four strokes outside it and nothing inside, so what it aims at
    /// shows whole in its open centre. Drawn at 0.085 of its 768 pixels (65 on the screen), the open
    /// centre is 41 pixels across: a tank 300 units away at the widest zoom fits in it at any window
    /// size. A larger interface gets the same picture painted larger (<paramref name="size"/> pixels).
    /// </summary>
    public static Texture2D PaintCrosshair(int size)
    {
        int S = Math.Max(16, size);
        float u = S / (float)CrosshairPixels;
        var t = new Texture2D(S, S, "crosshair");
        var dark = new Color(0f, 0f, 0f, 0.55f);
        var lit = new Color(0.55f, 1f, 0.45f, 0.95f);
        float c = S / 2f, from = CrosshairStrokeFrom * u, end = 40 * u;
        // A dark outline under the bright strokes keeps the mark readable on sky and on grass.
        foreach (var (col, extra) in new[] { (dark, 14f), (lit, 0f) })
        {
            float w = (24 + extra) * u;
            TexturePainter.Line(t, c, end, c, c - from, w, col);
            TexturePainter.Line(t, c, c + from, c, S - end, w, col);
            TexturePainter.Line(t, end, c, c - from, c, w, col);
            TexturePainter.Line(t, c + from, c, S - end, c, w, col);
            TexturePainter.Ring(t, c, c, CrosshairRing * u, (14 + extra) * u, col);
        }
        t.Apply();
        return t;
    }

    // The crosshair's ring (its middle, in pixels of the 768 picture from the centre) and where its strokes begin.
    private const float CrosshairRing = 262f, CrosshairStrokeFrom = 282f;

    /// <summary>
    /// The lens of the zoomed sight, square: dark outside the circle and a soft dark rim inside it,
    /// with range marks towards the rim only. The centre stays clear: the crosshair is the one aiming mark.
    /// </summary>
    private static Texture2D PaintSight()
    {
        const int S = 720;
        var t = new Texture2D(S, S, "sightOverlay");
        float cx = S / 2f, cy = S / 2f, r = S * 0.47f;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Math.Clamp((d - r) + 0.5f, 0f, 1f);
                float rim = Math.Clamp((d - r * 0.82f) / (r * 0.18f), 0f, 1f);
                a = MathF.Max(a, rim * rim * 0.55f);
                t.SetPixel(x, y, new Color(0.01f, 0.02f, 0.01f, a));
            }
        var ink = new Color(0.02f, 0.02f, 0.02f, 0.9f);
        float inner = r * 0.55f;
        TexturePainter.Line(t, cx - r, cy, cx - inner, cy, 2.5f, ink);
        TexturePainter.Line(t, cx + inner, cy, cx + r, cy, 2.5f, ink);
        TexturePainter.Line(t, cx, cy + inner, cx, cy + r, 2.5f, ink);
        TexturePainter.Line(t, cx, cy - r, cx, cy - inner, 2.5f, ink);
        // Lead marks along the horizontal, outside the crosshair's reach.
        for (int i = 0; i < 5; i++)
        {
            float x = inner - 20 - i * 22;
            if (x < 90) break;
            TexturePainter.Line(t, cx - x, cy - 7, cx - x, cy + 7, 2f, ink);
            TexturePainter.Line(t, cx + x, cy - 7, cx + x, cy + 7, 2f, ink);
        }
        t.Apply();
        return t;
    }
}
