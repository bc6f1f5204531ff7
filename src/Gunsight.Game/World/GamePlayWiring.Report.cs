/*
 * Connects the result canvas's labels, found by the names Hud.BuildResult gives them, to a report
 * component on the panel, and hands that component the tally placed on the canvas.
 */
using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>
    /// The mission report: a tally on "CanvasGameOver" counts the mission, and the result panel
    /// (after the game's own <see cref="UIGameOver"/>) shows its figures, stars and records.
    /// </summary>
    public static void Report(Engine engine)
    {
        var resultCanvas = SceneLookup.Root(engine, "CanvasGameOver");
        var panel = resultCanvas.Transform.GetChild(0).GameObject;
        // BuildResult deactivates only child 0, the panel, so a tally on the canvas does not share
        // the panel's inactive state.
        var tally = resultCanvas.AddComponent<MissionTally>();

        var report = panel.AddComponent<MissionReportPanel>();
        report.tally = tally;
        report.greetingRow = SceneLookup.Child(panel, "txtgreeting").GetComponent<RectTransform>();
        report.resultRow = SceneLookup.Child(panel, "txtresult").GetComponent<RectTransform>();
        report.destroyedRow = SceneLookup.Child(panel, "txtdestroyed").GetComponent<RectTransform>();
        report.plainLine = SceneLookup.Child(panel, "txtplain").GetComponent<Text>();
        var figures = SceneLookup.Child(panel, "Figures");
        report.figures = figures;
        // Searches under "Figures", not the panel; the ! checks nothing at run time, so a label
        // without a Text would leave its field null.
        Text T(string name) => SceneLookup.Child(figures, name).GetComponent<Text>()!;
        report.timeValue = T("txtTime");
        report.accuracyValue = T("txtAccuracy");
        report.shellsValue = T("txtShells");
        report.hitsValue = T("txtHits");
        report.armourValue = T("txtArmour");
        // Hud.Figure makes "txtBestTime" as the value of figure "BestTime", but "txtTimeBest" as
        // the label withBest adds beside figure "Time".
        report.bestTimeValue = T("txtBestTime");
        report.timeBest = T("txtTimeBest");
        report.accuracyBest = T("txtAccuracyBest");
        report.starsBest = T("txtStarsBest");
        report.starsLine = T("txtStars");
        report.rulesLine = T("txtStarRules");
    }
}
