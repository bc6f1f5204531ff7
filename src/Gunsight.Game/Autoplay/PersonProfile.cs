namespace Gunsight.Game;

/// <summary>
/// How quick a person-like gunner is. Times are seconds, drawn evenly between their least and
/// most each time they apply; angles are degrees.
/// </summary>
/// <param name="Name">"quick", "typical" or "slow": the command line's word.</param>
/// <param name="ReactionMin">Least time from an enemy coming into sight until the gunner acts on it.</param>
/// <param name="ReactionMax">Most time from an enemy coming into sight until the gunner acts on it.</param>
/// <param name="ReacquireMin">Least time after a shot before the gunner aims again.</param>
/// <param name="ReacquireMax">Most time after a shot before the gunner aims again.</param>
/// <param name="TurnDegreesPerSecond">The fastest the gunner turns the view.</param>
/// <param name="AimErrorDegrees">The spread of an aim at a still target at the widest zoom; it narrows with the zoom and grows with the target's motion.</param>
/// <param name="RestSeconds">Time the gunner holds the crosshair on its aim before it decides to fire.</param>
/// <param name="RadarBearingErrorDegrees">The spread of the direction the gunner reads off a radar blip.</param>
public sealed record PersonProfile(
    string Name,
    float ReactionMin, float ReactionMax,
    float ReacquireMin, float ReacquireMax,
    float TurnDegreesPerSecond,
    float AimErrorDegrees,
    float RestSeconds,
    float RadarBearingErrorDegrees)
{
    public static readonly PersonProfile Quick = new("quick", 0.3f, 0.5f, 0.25f, 0.5f, 180f, 0.75f, 0.12f, 4f);
    public static readonly PersonProfile Typical = new("typical", 0.4f, 0.7f, 0.4f, 0.8f, 120f, 1.0f, 0.4f, 8f);
    public static readonly PersonProfile Slow = new("slow", 0.6f, 1.0f, 0.6f, 1.2f, 90f, 1.2f, 0.7f, 10f);

    /// <summary>The three profiles, quickest first.</summary>
    public static IReadOnlyList<PersonProfile> All { get; } = [Quick, Typical, Slow];

    /// <summary>A profile by its name, any case; null for anything else.</summary>
    public static PersonProfile? Parse(string? name)
    {
        foreach (var p in All)
            if (string.Equals(p.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }
}
