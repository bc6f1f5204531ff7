using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The score text: enemies destroyed out of those the level requires, "S/N".</summary>
public class ScoreCollectin : Behaviour
{
    public static int score;

    private Text? _text;
    private int _shownScore = int.MinValue;
    private int _shownNeed = int.MinValue;

    protected override void Start()
    {
        score = 0;
        _text = GetComponent<Text>();
    }

    protected override void Update()
    {
        // PERF: every frame: the text is rebuilt only when one of its two numbers changes.
        int need = GameLoader.LevelFinishNeedShoot[GameLoader.CurretnLevel - 1];
        if (_text == null || (score == _shownScore && need == _shownNeed)) return;
        _shownScore = score;
        _shownNeed = need;
        _text.Content = score + "/" + need;
    }
}
