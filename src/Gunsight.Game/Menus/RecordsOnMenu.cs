using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Level select's records at the chosen difficulty: each level button's "Stars" shows its best
/// stars (★★☆) and its "Best" its fastest win. Filled when the panel opens and when the records change.
/// </summary>
public sealed class LevelRecordsView : RecordsView
{
    /// <summary>Puts the records on the buttons.</summary>
    public override void Refresh()
    {
        var btnb = Transform.Find("btnb");
        if (btnb == null) return;
        var records = MissionRecords.For(Engine);
        var difficulty = DesktopSettings.For(Engine).Difficulty;
        for (int i = 0; i < btnb.ChildCount; i++)
        {
            var button = btnb.GetChild(i);
            var r = records.Get(i + 1, difficulty);
            var stars = button.Find("Stars")?.GameObject.GetComponent<Text>();
            var best = button.Find("Best")?.GameObject.GetComponent<Text>();
            if (stars != null) stars.Content = r.Tries == 0 ? "" : MissionReportPanel.StarText(r.Stars);
            if (best != null) best.Content = r.BestSeconds is { } s ? "BEST " + StarRules.ClockTenths(s) : "";
        }
    }
}

/// <summary>The main menu's count of stars earned at the chosen difficulty, out of all there are.</summary>
public sealed class TotalStarsView : RecordsView
{
    public override void Refresh()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        text.Content = Text(MissionRecords.For(Engine).TotalStars(DesktopSettings.For(Engine).Difficulty));
    }

    /// <summary>"★ 14 / 27 STARS" for 14 of nine levels' 27.</summary>
    public static string Text(int total) =>
        "★ " + total.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " +
        (PPs.TOTAL_LEVEL * StarRules.MaxStars).ToString(System.Globalization.CultureInfo.InvariantCulture) + " STARS";
}

/// <summary>A menu view of the records: shown anew when it opens and whenever the records change.</summary>
public abstract class RecordsView : Behaviour
{
    private Action? _refresh;

    protected override void OnEnable()
    {
        var records = MissionRecords.For(Engine);
        _refresh ??= Refresh;
        records.Changed -= _refresh;
        records.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_refresh != null) MissionRecords.For(Engine).Changed -= _refresh;
    }

    /// <summary>Puts the records on the view.</summary>
    public abstract void Refresh();
}
