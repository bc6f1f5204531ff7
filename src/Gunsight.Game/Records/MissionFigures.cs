namespace Gunsight.Game;

/// <summary>
/// What one mission came to, as the result panel reports it and the records keep it.
/// </summary>
/// <param name="Level">The level played (before a win moved the current level on).</param>
/// <param name="Won">True for a win; false for a loss (or a mission that ended with neither).</param>
/// <param name="Reason">The game's loss reason ("Time UP", ...), empty for a win.</param>
/// <param name="Seconds">Mission seconds from the start to the first ending.</param>
/// <param name="ArmourLeft">The player's health when the mission ended (never below 0).</param>
/// <param name="ArmourGiven">The player's health at the start of the mission.</param>
public readonly record struct MissionFigures(
    int Level, Difficulty Difficulty, bool Won, string Reason, float Seconds,
    int ShellsFired, int Hits, int Destroyed, int Required, float ArmourLeft, float ArmourGiven)
{
    /// <summary>Hits per shell fired, 0 to 1; 0 when no shell was fired.</summary>
    public float Accuracy => ShellsFired <= 0 ? 0f : Math.Clamp(Hits / (float)ShellsFired, 0f, 1f);
}
