using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Keeps the result panel's score line at "DESTROYED S/N": the enemies destroyed in this mission
/// (counted from the battlefield's <see cref="MissionEvents"/>) out of those its level requires.
/// It sits on an object that is active through the mission (the result canvas), so it learns the
/// requirement when the mission starts, before a win moves the current level on. The line is left
/// alone while it is shown, so an effect can roll it in.
/// </summary>
public class ResultScoreLine : Behaviour
{
    /// <summary>The line on the result panel.</summary>
    public Text? line;
    public string prefix = "DESTROYED ";

    private int _need;
    private int _destroyed;

    protected override void Awake() => MissionEvents.For(Engine).EnemyDestroyed.Add(_ => { _destroyed++; Show(); }, this);

    protected override void Start()
    {
        int index = GameLoader.CurretnLevel - 1;
        var table = GameLoader.LevelFinishNeedShoot;
        _need = index >= 0 && index < table.Length ? table[index] : 0;
        Show();
    }

    // PERF: on every kill: the line is written into the text's own characters, no new string.
    private void Show()
    {
        if (line == null || line.IsDestroyed || line.GameObject.ActiveInHierarchy) return;
        Span<char> chars = stackalloc char[prefix.Length + 24];
        prefix.AsSpan().CopyTo(chars);
        int n = prefix.Length;
        _destroyed.TryFormat(chars[n..], out int a, default, System.Globalization.CultureInfo.InvariantCulture);
        n += a;
        chars[n++] = '/';
        _need.TryFormat(chars[n..], out int b, default, System.Globalization.CultureInfo.InvariantCulture);
        line.SetContent(chars[..(n + b)]);
    }
}
