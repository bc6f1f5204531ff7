using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Starts a mission: ad cadence, flags, clock, level setup and music.</summary>
public partial class GampPlayLoader : Behaviour
{
    public static float timer;

    // Ad cadence, for the whole process.
    private static int incrementShowAds;
    private static int min1 = 1;
    private static int max1 = 3;
    private static int isAdsTurn = 1;
    public static int vidAdIncrement;

    public static bool isbgmscPlay = true;

    internal static void ResetStatics()
    {
        timer = 0;
        incrementShowAds = 0;
        min1 = 1;
        max1 = 3;
        isAdsTurn = 1;
        vidAdIncrement = 0;
        isbgmscPlay = true;
    }
}
