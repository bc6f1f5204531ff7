using System.Globalization;
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The mission report on the result panel, beside the game's own outcome lines: under a loss
/// reason one line in plain words, then the mission's figures (time, shells fired, hits, accuracy,
/// armour left, the best time), the stars earned and the rules for them, and "NEW BEST" beside
/// each record the mission beat. It runs when the panel is shown, after <see cref="UIGameOver"/>
/// has set the outcome (it is added to the panel after it), adds the mission to the records and
/// lays the rows out for a win (no greeting, no reason) or a loss.
/// </summary>
public sealed class MissionReportPanel : Behaviour
{
    public MissionTally? tally;
    public RectTransform? greetingRow, resultRow, destroyedRow;
    public Text? plainLine;
    public Text? timeValue, accuracyValue, shellsValue, hitsValue, armourValue, bestTimeValue;
    public Text? timeBest, accuracyBest, starsBest;
    public Text? starsLine, rulesLine;
    /// <summary>The figures' rows, the stars and the rules: hidden when a panel shows no outcome.</summary>
    public GameObject? figures;

    /// <summary>The figures of the mission shown, and the stars it earned (tests and the share line read them).</summary>
    public MissionFigures Shown { get; private set; }
    public int StarsShown { get; private set; }

    /// <summary>Where the rows of a loss stand (the greeting and the reason above the plain words) and of a win.</summary>
    internal static readonly float LossResultY = 180f, LossDestroyedY = 104f, WinResultY = 208f, WinDestroyedY = 150f;

    protected override void OnEnable()
    {
        bool lost = GameOver.isGameOver, won = !lost && GameOver.isLevelFinish;
        Place(resultRow, won ? WinResultY : LossResultY);
        Place(destroyedRow, won ? WinDestroyedY : LossDestroyedY);
        Show(plainLine, lost ? PlainWords(GameOver.strReason4GameOver) : "");
        figures?.SetActive(won || lost);
        if (tally == null || !(won || lost)) return;

        var mission = tally.Figures();
        var difficulty = mission.Difficulty;
        float par = LevelTable.Level(mission.Level).ParSeconds;
        int stars = StarRules.Stars(mission, par);
        var beaten = MissionRecords.For(Engine).Add(mission, stars);
        var record = MissionRecords.For(Engine).Get(mission.Level, difficulty);
        Shown = mission;
        StarsShown = stars;

        var ci = CultureInfo.InvariantCulture;
        Show(timeValue, StarRules.ClockTenths(mission.Seconds));
        Show(accuracyValue, mission.ShellsFired == 0 ? "–" : ((int)MathF.Round(mission.Accuracy * 100f)).ToString(ci) + " %");
        Show(shellsValue, mission.ShellsFired.ToString(ci));
        Show(hitsValue, mission.Hits.ToString(ci));
        Show(armourValue, Whole(mission.ArmourLeft) + "/" + Whole(mission.ArmourGiven));
        Show(bestTimeValue, record.BestSeconds is { } best ? StarRules.ClockTenths(best) : "–");
        Show(timeBest, beaten.Time ? NewBest : "");
        Show(accuracyBest, beaten.Accuracy ? NewBest : "");
        Show(starsBest, beaten.Stars ? NewBest : "");
        Show(starsLine, StarText(stars));
        Show(rulesLine, StarRules.RulesText(par));
    }

    public const string NewBest = "NEW BEST";

    /// <summary>Stars as the panels draw them: filled for each earned, hollow for the rest (2 gives ★★☆).</summary>
    public static string StarText(int stars)
    {
        stars = Math.Clamp(stars, 0, StarRules.MaxStars);
        return new string('★', stars) + new string('☆', StarRules.MaxStars - stars);
    }

    /// <summary>The game's loss reason in plain words, or empty for a text the game does not write.</summary>
    public static string PlainWords(string? reason) => reason switch
    {
        "Player HealthOver" => "Your armour is gone",
        "Missile Finished" => "Out of shells",
        "Time UP" => "Out of time",
        "Enemy Crushed.." => "An enemy tank rammed you",
        _ => "",
    };

    private static string Whole(float v) => MathF.Max(0f, v).ToString("0.#", CultureInfo.InvariantCulture);

    private static void Show(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }

    private static void Place(RectTransform? row, float y)
    {
        if (row != null) row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, y);
    }
}
