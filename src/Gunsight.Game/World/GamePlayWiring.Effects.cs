using System.Numerics;
using Glint;
using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    // The result panel freezes game time two seconds after it shows, and its effects stand still
    // from then on: every one of them ends well inside those two seconds (the typing's pace rounds
    // up to whole fixed steps, so its nominal time is kept short).

    /// <summary>Seconds of the result panel's pop.</summary>
    internal const float ResultPopSeconds = 0.3f;
    /// <summary>The greeting pops after the panel has mostly grown.</summary>
    internal const float GreetingPopDelay = 0.2f, GreetingPopSeconds = 0.25f;
    /// <summary>The result line starts typing once the panel is up.</summary>
    internal const float ResultTypeDelay = 0.3f, ResultTypeSeconds = 0.6f;
    /// <summary>Seconds of the score line's roll.</summary>
    internal const float ScoreRollSeconds = 1f;

    /// <summary>
    /// Attaches this part's components to the built "GamePlay" tree: the result panel pops up, its
    /// greeting pops, its result line types in and a score line rolls in; the video offer slides up.
    /// </summary>
    public static void UiEffects(Engine engine)
    {
        var resultCanvas = SceneLookup.Root(engine, "CanvasGameOver");
        var panel = resultCanvas.Transform.GetChild(0).GameObject;
        panel.AddComponent<PopOnShow>().time = ResultPopSeconds;

        var greeting = SceneLookup.Child(panel, "txtgreeting").AddComponent<PopOnShow>();
        greeting.delay = GreetingPopDelay;
        greeting.time = GreetingPopSeconds;

        var type = SceneLookup.Child(panel, "txtresult").AddComponent<TypeOnShow>();
        type.delay = ResultTypeDelay;
        type.time = ResultTypeSeconds;

        // The enemies destroyed, between the result line and the buttons.
        var scoreLine = UiKit.Label(panel, "txtdestroyed", "", 26, new Vector2(0.5f, 0.5f), new Vector2(0, MissionReportPanel.LossDestroyedY), new Vector2(600, 36), color: UiKit.Gold, bold: true);
        scoreLine.AddComponent<RollOnShow>().time = ScoreRollSeconds;
        resultCanvas.AddComponent<ResultScoreLine>().line = scoreLine.GetComponent<Text>();

        // The offer pauses the game 1.3 s after it opens; the slide has arrived by then.
        var offer = SceneLookup.Root(engine, "CanvasReward").Transform.GetChild(0).GameObject;
        var slide = offer.AddComponent<SlideInOnShow>();
        slide.fromOffset = new Vector2(0, -360);
        slide.time = 0.35f;
    }
}
