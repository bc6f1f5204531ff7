using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Keeps the result panel's score line at "DESTROYED S/N": the enemies destroyed in this mission
/// out of those its level requires. It sits on an object that is active through the mission (the
/// result canvas), so it learns the requirement when the mission starts, before a win moves the
/// current level on. The line is left alone while it is shown, so an effect can roll it in.
/// </summary>
public class ResultScoreLine : Behaviour
{
    /// <summary>The line on the result panel.</summary>
    public Text? line;
    public string prefix = "DESTROYED ";

    private int _need;
    private int _shownScore = int.MinValue;

    protected override void Start()
    {
        int index = GameLoader.CurretnLevel - 1;
        var table = GameLoader.LevelFinishNeedShoot;
        _need = index >= 0 && index < table.Length ? table[index] : 0;
        Show();
    }

    // PERF: every frame: one static read; the text is rebuilt only when the score changes.
    protected override void Update() => Show();

    private void Show()
    {
        if (line == null || line.IsDestroyed || line.GameObject.ActiveInHierarchy) return;
        int score = ScoreCollectin.score;
        if (score == _shownScore) return;
        _shownScore = score;
        // PERF: the score changes with every kill: written in place, no string is built.
        Span<char> shown = stackalloc char[prefix.Length + 24];
        prefix.CopyTo(shown);
        int n = prefix.Length;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        score.TryFormat(shown[n..], out int m, default, inv);
        n += m;
        shown[n++] = '/';
        _need.TryFormat(shown[n..], out m, default, inv);
        line.SetContent(shown[..(n + m)]);
    }
}
