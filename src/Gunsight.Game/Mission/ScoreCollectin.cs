using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The score text: enemies destroyed out of those the level requires.</summary>
public class ScoreCollectin : Behaviour
{
    public static int score;
}
