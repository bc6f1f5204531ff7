using System.Globalization;
using System.Numerics;

namespace Gunsight.Game;

/// <summary>What the hit marker of one shell shows.</summary>
public enum ShotMarker { None, Miss, Hit, Destroyed }

/// <summary>
/// The decisions behind the battlefield cues, kept apart from drawing so they can be checked on
/// their own. Every one reads game state and none changes it.
/// </summary>
public static class CueRules
{
    /// <summary>
    /// How full the focus ring is, 0 to 1: the crosshair's resting time against the time after which
    /// the enemy notices. A threshold of 0 or less (or not a number) is passed at the first moment of rest.
    /// </summary>
    public static float FocusFill(float focusSeconds, float thresholdSeconds)
    {
        if (!float.IsFinite(focusSeconds) || focusSeconds <= 0) return 0f;
        if (!float.IsFinite(thresholdSeconds) || thresholdSeconds <= 0) return 1f;
        return Math.Clamp(focusSeconds / thresholdSeconds, 0f, 1f);
    }

    /// <summary>
    /// The marker a shell's events add up to, as they come in the order the rules raise them: a shot
    /// is a miss until it strikes an enemy (a hit) or destroys one; the stronger outcome stays.
    /// </summary>
    public static ShotMarker Stronger(ShotMarker shown, ShotMarker news) => news > shown ? news : shown;

    /// <summary>
    /// Whether an enemy gets an arrow at the screen edge: only an engaged enemy that is still alive
    /// and lies outside the view. <paramref name="screenPoint"/> is where the camera puts it (pixels
    /// from the bottom-left; z the distance in front of the camera, negative behind).
    /// </summary>
    public static bool NeedsEdgeArrow(bool engaged, bool alive, Vector3 screenPoint, float screenWidth, float screenHeight)
    {
        if (!engaged || !alive) return false;
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y) || !float.IsFinite(screenPoint.Z)) return false;
        if (screenPoint.Z < 0) return true;
        return screenPoint.X < 0 || screenPoint.X > screenWidth || screenPoint.Y < 0 || screenPoint.Y > screenHeight;
    }

    /// <summary>
    /// Where the edge arrow of an enemy at <paramref name="screenPoint"/> sits: on the rectangle
    /// <paramref name="inset"/> pixels inside the screen, in the enemy's direction from the centre
    /// (mirrored for a point behind the camera). <paramref name="turnDegrees"/> is the arrow's turn,
    /// counter-clockwise from pointing up, as the interface turns elements.
    /// </summary>
    public static Vector2 EdgeArrowPlace(Vector3 screenPoint, float screenWidth, float screenHeight, float inset, out float turnDegrees)
    {
        var centre = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        var d = new Vector2(screenPoint.X, screenPoint.Y) - centre;
        // Behind the camera the projection comes out mirrored; exactly beside it (z = 0) it does not.
        if (screenPoint.Z < 0) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1); // straight behind: point down
        float hx = MathF.Max(1f, centre.X - inset), hy = MathF.Max(1f, centre.Y - inset);
        float k = MathF.Min(hx / MathF.Max(1e-6f, MathF.Abs(d.X)), hy / MathF.Max(1e-6f, MathF.Abs(d.Y)));
        turnDegrees = MathF.Atan2(-d.X, d.Y) * (180f / MathF.PI);
        return centre + d * k;
    }

    /// <summary>
    /// The side a shot came from, in degrees clockwise from straight ahead (90 = right, 180 = behind),
    /// from the view's forward axis and the direction from the player to the shooter, both seen from above.
    /// </summary>
    public static float SideOfShot(Vector3 viewForward, Vector3 towardsShooter)
    {
        var f = new Vector2(viewForward.X, viewForward.Z);
        var s = new Vector2(towardsShooter.X, towardsShooter.Z);
        if (f.LengthSquared() < 1e-8f || s.LengthSquared() < 1e-8f) return 0f;
        // A positive turn is clockwise seen from above: +x lies to the right of +z.
        float a = MathF.Atan2(s.X, s.Y) - MathF.Atan2(f.X, f.Y);
        float deg = a * (180f / MathF.PI);
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return deg;
    }

    /// <summary>The armour as "left / full", never below 0: "9 / 15".</summary>
    public static string ArmourText(float health, int full)
    {
        Span<char> text = stackalloc char[TextRoom];
        return new string(text[..WriteArmour(text, health, full)]);
    }

    /// <summary>
    /// Writes <see cref="ArmourText"/> into <paramref name="into"/> (at least <see cref="TextRoom"/>
    /// characters) without making a string; returns how many characters it wrote.
    /// </summary>
    public static int WriteArmour(Span<char> into, float health, int full)
    {
        int left = float.IsFinite(health) ? (int)MathF.Max(0, MathF.Ceiling(health)) : 0;
        var inv = CultureInfo.InvariantCulture;
        left.TryFormat(into, out int n, default, inv);
        " / ".CopyTo(into[n..]);
        n += 3;
        Math.Max(0, full).TryFormat(into[n..], out int m, default, inv);
        return n + m;
    }

    /// <summary>
    /// The clock as minutes and seconds, each at least two digits: 221.4 seconds read "03:41". The
    /// time is rounded to the whole second before it is split, so 59.6 reads "01:00", never "00:60";
    /// a clock run out (or below 0) reads "00:00".
    /// </summary>
    public static string ClockText(float secondsLeft)
    {
        Span<char> text = stackalloc char[TextRoom];
        return new string(text[..WriteClock(text, secondsLeft)]);
    }

    /// <summary>Writes <see cref="ClockText"/> into <paramref name="into"/> without making a string; returns its length.</summary>
    public static int WriteClock(Span<char> into, float secondsLeft)
    {
        int total = float.IsFinite(secondsLeft) && secondsLeft > 0 ? (int)MathF.Min(MathF.Round(secondsLeft, MidpointRounding.AwayFromZero), 359999f) : 0;
        var inv = CultureInfo.InvariantCulture;
        (total / 60).TryFormat(into, out int n, "00", inv);
        into[n++] = ':';
        (total % 60).TryFormat(into[n..], out int m, "00", inv);
        return n + m;
    }

    /// <summary>Room enough for any armour or clock text.</summary>
    public const int TextRoom = 32;
}
