using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The numbers beside the bars: the armour as "left / full" and the clock as minutes and seconds,
/// and the "TIME RUNNING OUT" caption while the low-time alarm sounds. Each text is rewritten only
/// when its number changes.
/// </summary>
public sealed class CueNumbers : CanvasCue
{
    /// <summary>Shows the armour as "left / full".</summary>
    public Text? armourText;
    /// <summary>Shows the clock as minutes and seconds.</summary>
    public Text? clockText;

    private GameObject? _lowTime;
    private int _shownArmour = int.MinValue, _shownArmourFull = int.MinValue, _shownClock = int.MinValue;
    private MissionDifficulty? _difficulty;

    protected override void Start()
    {
        _lowTime = canvas?.Transform.Find("txtLowTime")?.GameObject;
        _lowTime?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (armourText != null)
        {
            int full = (_difficulty ??= MissionDifficulty.For(Engine)).FullArmour(GameLoader.CurretnLevel);
            int left = float.IsFinite(GameOver.PlayerHealth_) ? (int)MathF.Ceiling(GameOver.PlayerHealth_) : 0;
            if (left != _shownArmour || full != _shownArmourFull)
            {
                _shownArmour = left;
                _shownArmourFull = full;
                // PERF: the number changes on every hit taken: written in place, no string is built.
                Span<char> shown = stackalloc char[CueRules.TextRoom];
                armourText.SetContent(shown[..CueRules.WriteArmour(shown, GameOver.PlayerHealth_, full)]);
            }
        }
        var rules = canvas?.rules;
        if (rules == null) return;
        if (clockText != null)
        {
            int whole = float.IsFinite(rules.tmr) ? (int)MathF.Round(MathF.Max(0, rules.tmr), MidpointRounding.AwayFromZero) : 0;
            if (whole != _shownClock)
            {
                _shownClock = whole;
                Span<char> shown = stackalloc char[CueRules.TextRoom];
                clockText.SetContent(shown[..CueRules.WriteClock(shown, rules.tmr)]);
            }
        }
        bool alarm = rules.timeupsound != null && rules.timeupsound.IsPlaying;
        _lowTime?.SetActive(alarm);
    }
}
