using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Counts what happens in one mission for its report, from the battlefield's
/// <see cref="MissionEvents"/>: shells fired, hits, enemies destroyed, the armour left after the
/// last hit taken, and the time to the first ending. It sits on "CanvasGameOver", which is active
/// through the mission, and learns the level and the armour given when the mission starts (a win
/// moves the current level on before the panel reads it). It only listens; no rule reads it.
/// </summary>
public sealed class MissionTally : Behaviour
{
    private int _level;
    private Difficulty _difficulty;
    private double _startSeconds;
    private double? _endSeconds;
    private int _shots, _hits, _destroyed;
    private float _armourGiven = -1f;
    private float? _armourLeft;

    protected override void Awake()
    {
        var events = MissionEvents.For(Engine);
        events.ShotFired.Add(_ => Shot(), this);
        events.EnemyStruck.Add(_ => Struck(), this);
        events.EnemyDestroyed.Add(_ => Destroyed(), this);
        events.PlayerStruck.Add(e => _armourLeft = e.ArmourLeft, this);
        events.MissionEnded.Add(_ => Ended(), this);
    }

    protected override void Start()
    {
        _level = GameLoader.CurretnLevel;
        _startSeconds = Time.Time;
    }

    protected override void Update()
    {
        // Every start-up has run by the first frame: the tank's rules and the mission start have set
        // the level's armour at the mission's difficulty.
        if (_armourGiven >= 0f) return;
        _armourGiven = GameOver.PlayerHealth_;
        _difficulty = MissionDifficulty.For(Engine).Current;
    }

    /// <summary>The level of this mission.</summary>
    public int Level => _level;

    /// <summary>A shell was fired.</summary>
    public void Shot() => _shots++;

    /// <summary>A shell took a point of an enemy's health.</summary>
    public void Struck() => _hits++;

    /// <summary>An enemy was destroyed.</summary>
    public void Destroyed() => _destroyed++;

    /// <summary>A rule ended the mission; the first ending stops the clock.</summary>
    public void Ended() => _endSeconds ??= Time.Time;

    /// <summary>The mission's figures, at the difficulty it was played at, with the outcome as the result panel states it.</summary>
    public MissionFigures Figures()
    {
        bool won = !GameOver.isGameOver && GameOver.isLevelFinish;
        string reason = GameOver.isGameOver ? GameOver.strReason4GameOver ?? "" : "";
        int index = Math.Clamp(_level, 1, PPs.TOTAL_LEVEL) - 1;
        var need = GameLoader.LevelFinishNeedShoot;
        float seconds = (float)((_endSeconds ?? Time.Time) - _startSeconds);
        float given = _armourGiven < 0f ? GameOver.PlayerHealth_ : _armourGiven;
        return new MissionFigures(_level, _difficulty, won, reason, MathF.Max(0f, seconds), _shots, _hits, _destroyed,
            index < need.Length ? need[index] : 0, MathF.Max(0f, _armourLeft ?? given), given);
    }
}
