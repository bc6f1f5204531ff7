using System.Numerics;
using Glint;
using Gunsight.Game.Tests.EndToEnd;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.UiFxScenes;

/// <summary>The result panel's effects in the real battlefield: they run when it shows and are over before it freezes time.</summary>
[Collection("game")]
public class ResultPanelEffectsTests
{
    [Theory]
    [InlineData(true, "Mission Completed", "")]
    [InlineData(false, "Time UP", "TRY AGAIN")]
    public void The_panel_pops_types_and_rolls_and_everything_is_whole_before_the_freeze(bool win, string result, string greeting)
    {
        using var game = new GameHarness(seed: 2);
        game.StartLevel(1);
        game.Runner.RunFrames(30);
        int need = GameLoader.LevelFinishNeedShoot[0];
        if (win)
        {
            // The win as the gun makes it: the score reaches the requirement and each kill is told.
            var enemy = game.Path("Enemies").Transform.GetChild(0).GameObject;
            for (int i = 0; i < need; i++)
            {
                ScoreCollectin.score++;
                MissionEvents.For(game.Engine).EnemyDestroyed.Raise(new EnemyDestroyed(enemy, EnemyKind.Tank));
            }
        }
        else game.Path("Player/TankBody/PlayerTank").GetComponent<GameOver>()!.tmr = 0.05f;
        string score = "DESTROYED " + (win ? need : 0) + "/" + need;

        var panel = game.Path("CanvasGameOver/ResultPanel");
        var resultLine = game.Path("CanvasGameOver/ResultPanel/txtresult");
        var greetingLine = game.Path("CanvasGameOver/ResultPanel/txtgreeting");
        var scoreLine = game.Path("CanvasGameOver/ResultPanel/txtdestroyed");
        Assert.True(game.Runner.RunUntil(() => panel.ActiveSelf, 200));
        double shownAt = game.Engine.Time.Time;
        Assert.Equal(0f, panel.Transform.LocalScale.X); // the pop starts from nothing
        Assert.Equal("", Content(resultLine));

        bool partlyTyped = false, rolling = false;
        double allDoneAt = double.NaN;
        while (game.Engine.Time.TimeScale > 0)
        {
            Assert.True(game.Engine.Time.Time - shownAt < 2.5, "the panel never froze the game");
            game.Runner.Frame();
            string typed = Content(resultLine);
            partlyTyped |= typed.Length > 0 && typed.Length < result.Length && result.StartsWith(typed, StringComparison.Ordinal);
            rolling |= Content(scoreLine).Length == score.Length && Content(scoreLine) != score;
            if (double.IsNaN(allDoneAt) && Whole(panel, greetingLine, resultLine, scoreLine, result, score)) allDoneAt = game.Engine.Time.Time;
        }
        Assert.True(game.Report.IsFrozen);
        Assert.True(partlyTyped, "the result line was set at once, not typed in");
        Assert.True(rolling, "the score line never rolled");

        // Frozen: every effect has finished, at full scale and with the whole text.
        Assert.True(Whole(panel, greetingLine, resultLine, scoreLine, result, score));
        Assert.Equal(greeting, Content(greetingLine));
        Assert.False(resultLine.GetComponent<TextAppearEffect>()!.IsRunning);
        Assert.False(scoreLine.GetComponent<RollingTextEffect>()!.IsRolling);
        Assert.Equal(PopEffectType.None, panel.GetComponent<PopEffect>()!.effectType);
        Assert.Equal(PopEffectType.None, greetingLine.GetComponent<PopEffect>()!.effectType);
        // With room to spare: a slower machine steps the same game time, but the typing's pace rounds up to whole steps.
        Assert.InRange(allDoneAt - shownAt, 0.3, 1.6);
    }

    private static string Content(GameObject go) => go.GetComponent<Text>()!.Content;

    private static bool Whole(GameObject panel, GameObject greeting, GameObject result, GameObject score, string resultText, string scoreText) =>
        panel.Transform.LocalScale == Vector3.One && greeting.Transform.LocalScale == Vector3.One
        && result.Transform.LocalScale == Vector3.One && score.Transform.LocalScale == Vector3.One
        && Content(result) == resultText && Content(score) == scoreText;
}
