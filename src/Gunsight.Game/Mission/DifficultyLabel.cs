using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Shows the running mission's difficulty ("RECRUIT", "REGULAR", "VETERAN") on the HUD text it sits on.</summary>
public class DifficultyLabel : Behaviour
{
    private Text? _text;
    private MissionDifficulty? _difficulty;
    private Difficulty? _shown;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        _difficulty = MissionDifficulty.For(Engine);
    }

    protected override void LateUpdate()
    {
        // PERF: one comparison a frame; the text changes only when a mission starts at another difficulty.
        if (_text == null || _difficulty == null || _shown == _difficulty.Current) return;
        _shown = _difficulty.Current;
        _text.Content = DifficultyNames.Label(_difficulty.Current);
    }
}
