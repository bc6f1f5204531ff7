namespace Gunsight.Platform;

/// <summary>The two ad services the game calls; the desktop program puts its stand-ins here.</summary>
public sealed class AdServices
{
}
