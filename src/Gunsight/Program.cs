using Gunsight.CommandLine;
using Gunsight.Desktop;

// Gunsight: read the command line, then run the game in a window (or headless) until it stops.
var parsed = OptionParser.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine($"gunsight: {parsed.Error}");
    return 2;
}
var options = parsed.Options!;
if (options.Help) { Console.WriteLine(OptionParser.Usage); return 0; }
if (options.Version) { Console.WriteLine($"Gunsight {typeof(OptionParser).Assembly.GetName().Version?.ToString(3)}"); return 0; }
if (options.DataDir != null)
{
    try { Directory.CreateDirectory(options.DataDir); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"gunsight: --data-dir: the folder \"{options.DataDir}\" cannot be used: {e.Message}");
        return 2;
    }
}
else
{
    // The engine never guesses a folder (without one it keeps everything in memory): the per-user one is chosen here.
    string? folder = UserDataFolder.Resolve(out var missing);
    string? unusable = folder == null ? UserDataFolder.CannotCreate(null, missing!) : UserDataFolder.Prepare(folder);
    if (unusable != null)
    {
        Console.Error.WriteLine(unusable);
        return 1;
    }
    options.DataDir = folder;
}

using var stop = new StopSignal();
if (options.Headless) return HeadlessHost.Run(options, stop);

using var host = new DesktopHost(options);
string? problem = host.OpenWindow();
if (problem != null)
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage(problem));
    return 1;
}
return options.Bench ? BenchMode.Run(host, options, stop) : host.Run(stop);
