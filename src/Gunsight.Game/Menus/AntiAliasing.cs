namespace Gunsight.Game;

/// <summary>How much multisampling the window's drawing asks for.</summary>
public enum AntiAliasing
{
    /// <summary>4× on a graphics card, none on a software rasteriser.</summary>
    Auto,
    Off,
    X2,
    X4,
}

/// <summary>The words the settings file, the command line and the settings panel use for <see cref="AntiAliasing"/>.</summary>
public static class AntiAliasingNames
{
    /// <summary>The choices in the order a settings row offers them.</summary>
    public static readonly AntiAliasing[] All = [AntiAliasing.Auto, AntiAliasing.Off, AntiAliasing.X2, AntiAliasing.X4];

    /// <summary>"auto", "off", "2x" or "4x": what the settings file stores.</summary>
    public static string Name(AntiAliasing value) => value switch
    {
        AntiAliasing.Off => "off",
        AntiAliasing.X2 => "2x",
        AntiAliasing.X4 => "4x",
        _ => "auto",
    };

    /// <summary>"auto", "off", "2×" or "4×": what a player reads.</summary>
    public static string Label(AntiAliasing value) => value switch
    {
        AntiAliasing.Off => "off",
        AntiAliasing.X2 => "2×",
        AntiAliasing.X4 => "4×",
        _ => "auto",
    };

    /// <summary>Reads a stored or typed name (any case; "2", "2x" and "2×" alike); null when it is none of them.</summary>
    public static AntiAliasing? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => AntiAliasing.Auto,
        "off" or "0" or "1" or "1x" or "1×" or "none" => AntiAliasing.Off,
        "2" or "2x" or "2×" => AntiAliasing.X2,
        "4" or "4x" or "4×" => AntiAliasing.X4,
        _ => null,
    };

    /// <summary>Samples per pixel asked for; 0 for <see cref="AntiAliasing.Auto"/>, which the desktop program decides.</summary>
    public static int Samples(AntiAliasing value) => value switch
    {
        AntiAliasing.Off => 1,
        AntiAliasing.X2 => 2,
        AntiAliasing.X4 => 4,
        _ => 0,
    };
}
