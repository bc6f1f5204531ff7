using System.Globalization;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The one-line mission result for scripts and bug reports, written whenever a result panel is
/// shown: <c>mission level=N result=won|lost reason="TEXT" destroyed=S/R shells=F/G health=H seconds=T</c>.
/// One per engine (<see cref="For"/>). The line goes to <see cref="Output"/> (nowhere until the
/// program sets it; the desktop program sets standard output) and to <see cref="Written"/>;
/// <see cref="Frozen"/> follows when the panel has frozen game time.
/// </summary>
public sealed class MissionReport
{
    private double _missionStartTime;

    private MissionReport() { }

    /// <summary>The report of a running game, made the first time it is asked for.</summary>
    public static MissionReport For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get(static _ => new MissionReport());
    }

    /// <summary>Where the line is written; null (the default) for nowhere.</summary>
    public TextWriter? Output { get; set; }

    /// <summary>Raised with each line, on the main thread, after it was written to <see cref="Output"/>.</summary>
    public event Action<string>? Written;

    /// <summary>Raised on the main thread when a result panel has frozen game time (time scale 0).</summary>
    public event Action? Frozen;

    /// <summary>The last line written by this game, or null.</summary>
    public string? LastLine { get; private set; }

    /// <summary>True from the freeze of a result panel until the next mission starts.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Marks the game second a mission began (the tank's rules are enabled).</summary>
    internal void MissionStarted(double gameSeconds)
    {
        _missionStartTime = gameSeconds;
        IsFrozen = false;
    }

    /// <summary>The line for a mission of <paramref name="level"/>, as the result panel states it.</summary>
    public static string Format(int level, bool? won, string? reason, int destroyed, int required, int fired, int given, float health, double seconds)
    {
        var ci = CultureInfo.InvariantCulture;
        string result = won switch { true => "won", false => "lost", null => "none" };
        // Quotes inside the reason would break the line for scripts; none of the game's reasons has one.
        string text = (reason ?? "").Replace("\"", "'");
        return string.Create(ci,
            $"mission level={level} result={result} reason=\"{text}\" destroyed={destroyed}/{required} shells={fired}/{given} health={health.ToString("0.##", ci)} seconds={seconds.ToString("0.0", ci)}");
    }

    /// <summary>Writes the line for the mission that just ended, with its level (before any progress step).</summary>
    internal void Write(int level, double nowGameSeconds)
    {
        int index = Math.Clamp(level, 1, PPs.TOTAL_LEVEL) - 1;
        bool? won = GameOver.isGameOver ? false : GameOver.isLevelFinish ? true : null;
        string? reason = GameOver.isGameOver ? GameOver.strReason4GameOver : "";
        string line = Format(level, won, reason, ScoreCollectin.score, At(GameLoader.LevelFinishNeedShoot, index),
            PlayerTendency.playerBulletCount, At(GameLoader.LevelGivenBullet, index), GameOver.PlayerHealth_,
            Math.Max(0, nowGameSeconds - _missionStartTime));
        LastLine = line;
        try
        {
            Output?.WriteLine(line);
            Output?.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed standard output (a pipe that went away) must not stop the game.
        }
        Written?.Invoke(line);
    }

    internal void GameFroze()
    {
        IsFrozen = true;
        Frozen?.Invoke();
    }

    private static int At(int[] table, int index) => index >= 0 && index < table.Length ? table[index] : 0;
}
