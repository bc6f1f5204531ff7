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
        // PERF: the numbers change with every kill: written in place, no string is built.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Span<char> shown = stackalloc char[24];
        score.TryFormat(shown, out int n, default, inv);
        shown[n++] = '/';
        need.TryFormat(shown[n..], out int m, default, inv);
        _text.SetContent(shown[..(n + m)]);
    }
}
