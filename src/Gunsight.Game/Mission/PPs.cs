namespace Gunsight.Game;

/// <summary>
/// Names of the stored entries, each the application identifier followed by a suffix, and the
/// number of levels. Formed from the identifier the platform reports; the boot hands it over
/// before any key is read.
/// </summary>
public static class PPs
{
    public const string DefaultIdentifier = "org.gunsight.game";

    public static string BNDLID { get; private set; } = DefaultIdentifier;
    public static string PPAUDIO_TOGGLE { get; private set; } = "";
    public static string PPINPUT_TOGGLE { get; private set; } = "";
    public static string PPCURR_LEVEL { get; private set; } = "";
    public static string PPMAX_LEVEL { get; private set; } = "";
    public static string PPSHSCORECMN { get; private set; } = "";
    public static string PPCAMERA_TOG { get; private set; } = "";
    public static string PPINTALLCOUNT { get; private set; } = "";
    public static string PPADSTATUS { get; private set; } = "";

    /// <summary>
    /// The number of levels (nine): the rows of <see cref="LevelTable.Levels"/>, so a level added
    /// to the table is counted by the boot's tables, the level buttons, the mission board, the
    /// scenery holders, the result panel's progress and the command line's <c>--level</c> range.
    /// </summary>
    public static int TOTAL_LEVEL => LevelTable.Levels.Length;

    static PPs() => Init(DefaultIdentifier);

    /// <summary>Forms every key from <paramref name="applicationIdentifier"/>; the keys are kept, not rebuilt per read.</summary>
    public static void Init(string applicationIdentifier)
    {
        BNDLID = applicationIdentifier;
        PPAUDIO_TOGGLE = BNDLID + ".auio_toggle";
        PPINPUT_TOGGLE = BNDLID + ".input_toggle";
        PPCURR_LEVEL = BNDLID + ".curr_level";
        PPMAX_LEVEL = BNDLID + ".max_level";
        PPSHSCORECMN = BNDLID + ".hsl";
        PPCAMERA_TOG = BNDLID + ".camtogl";
        PPINTALLCOUNT = BNDLID + ".ppinstallcount";
        PPADSTATUS = BNDLID + ".adstatus";
    }
}
