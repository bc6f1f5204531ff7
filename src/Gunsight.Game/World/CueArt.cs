using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The pictures of the battlefield cues, painted white so each cue tints them: the focus ring, the
/// hit marks, the edge arrow and the arc of a hit taken.
/// </summary>
public static class CueArt
{
    private static readonly Lazy<Sprite> LazyRing = new(() =>
    {
        var t = new Texture2D(128, 128, "cueFocusRing");
        TexturePainter.Ring(t, 64, 64, 62, 12, new Color(0, 0, 0, 0.55f));
        TexturePainter.Ring(t, 64, 64, 60, 8, Color.White);
        t.Apply();
        return new Sprite(t, "cueFocusRing");
    });

    private static readonly Lazy<Sprite> LazyHit = new(() => Marker("cueHit", ring: false));
    private static readonly Lazy<Sprite> LazyKill = new(() => Marker("cueKill", ring: true));

    private static readonly Lazy<Sprite> LazyArrow = new(() =>
    {
        var t = new Texture2D(64, 64, "cueArrow");
        TexturePainter.FillTriangle(t, new Vector2(32, 2), new Vector2(62, 60), new Vector2(2, 60), new Color(0, 0, 0, 0.6f));
        TexturePainter.FillTriangle(t, new Vector2(32, 10), new Vector2(54, 54), new Vector2(10, 54), Color.White);
        t.Apply();
        return new Sprite(t, "cueArrow");
    });

    private static readonly Lazy<Sprite> LazyArc = new(() =>
    {
        var t = new Texture2D(256, 96, "cueHurtArc");
        // A band bowed upwards, the top of a ring centred below the picture.
        TexturePainter.Arc(t, 128, 300, 296, 26, 245, 295, Color.White);
        t.Apply();
        return new Sprite(t, "cueHurtArc");
    });

    /// <summary>A ring that fills clockwise round the crosshair.</summary>
    public static Sprite FocusRing => LazyRing.Value;

    /// <summary>Four short strokes round the centre, well out from it: the shell struck an enemy.</summary>
    public static Sprite HitMarker => LazyHit.Value;

    /// <summary>The hit strokes with a ring round them: the shell destroyed an enemy.</summary>
    public static Sprite KillMarker => LazyKill.Value;

    /// <summary>A triangle pointing up; turned to point at an enemy off the screen.</summary>
    public static Sprite EdgeArrow => LazyArrow.Value;

    /// <summary>A band bowed upwards; turned to the side a hit came from.</summary>
    public static Sprite HurtArc => LazyArc.Value;

    private static Sprite Marker(string name, bool ring)
    {
        var t = new Texture2D(128, 128, name);
        var dark = new Color(0, 0, 0, 0.6f);
        foreach (var (col, w) in new[] { (dark, 14f), (Color.White, 8f) })
        {
            // The strokes keep to the outer third, clear of the crosshair's open centre.
            TexturePainter.Line(t, 21, 21, 33, 33, w, col);
            TexturePainter.Line(t, 107, 21, 95, 33, w, col);
            TexturePainter.Line(t, 21, 107, 33, 95, w, col);
            TexturePainter.Line(t, 107, 107, 95, 95, w, col);
            if (ring) TexturePainter.Ring(t, 64, 64, 62, w * 0.75f, col);
        }
        t.Apply();
        return new Sprite(t, name);
    }
}
