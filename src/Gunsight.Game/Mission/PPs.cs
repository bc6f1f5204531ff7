namespace Gunsight.Game;

/// <summary>
/// Names of the stored entries, each the application identifier followed by a suffix, and the
/// number of levels. Computed once, from the identifier of the first engine that asks.
/// </summary>
public static class PPs
{
    public static string BNDLID { get; private set; } = "org.gunsight.game";
    public static string PPAUDIO_TOGGLE => BNDLID + ".auio_toggle";
    public static string PPINPUT_TOGGLE => BNDLID + ".input_toggle";
    public static string PPCURR_LEVEL => BNDLID + ".curr_level";
    public static string PPMAX_LEVEL => BNDLID + ".max_level";
    public static string PPSHSCORECMN => BNDLID + ".hsl";
    public static string PPCAMERA_TOG => BNDLID + ".camtogl";
    public static string PPINTALLCOUNT => BNDLID + ".ppinstallcount";
    public static string PPADSTATUS => BNDLID + ".adstatus";
    public const int TOTAL_LEVEL = 9;

    /// <summary>Takes the identifier the platform reports; called by the boot before any key is read.</summary>
    public static void Init(string applicationIdentifier) => BNDLID = applicationIdentifier;
}
