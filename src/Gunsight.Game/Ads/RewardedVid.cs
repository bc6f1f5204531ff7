using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The rewarded-video offer panel.</summary>
public class RewardedVid : Behaviour
{
    public static bool hasOfferedRewarede;
}
