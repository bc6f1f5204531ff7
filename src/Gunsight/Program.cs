using Gunsight.CommandLine;
using Gunsight.Desktop;
using Gunsight.Game;
using Gunsight.Platform;

// Gunsight: read the command line, then run the game in a window (or headless) until it stops.
GraphicsLibrary.Install();
NativeHeap.KeepFreedMemory();

// The last resort: an error nothing else caught ends the program with its message and exit code 1, never an abort.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    try
    {
        Console.Error.WriteLine(GameLog.Escape($"gunsight: the game stopped on an error it did not expect: {(e.ExceptionObject as Exception)?.GetType().Name}: {(e.ExceptionObject as Exception)?.Message}"));
        foreach (var line in ((e.ExceptionObject as Exception)?.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Console.Error.WriteLine("    " + GameLog.Escape(line.Trim()));
    }
    catch (IOException) { }
    Environment.Exit(1);
};
var parsed = OptionParser.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine($"gunsight: {GameLog.Escape(parsed.Error!)}");
    return 2;
}
var options = parsed.Options!;
if (options.Help) { Console.WriteLine(OptionParser.Usage); return 0; }
if (options.Version) { Console.WriteLine($"Gunsight {GameVersion.Text}"); return 0; }
if (options.WriteIcon != null) return ProgramIcon.Write(options.WriteIcon);
if (options.DataDir != null)
{
    try { Directory.CreateDirectory(options.DataDir); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine(GameLog.Escape($"gunsight: --data-dir: the folder \"{OptionParser.Shown(options.DataDir)}\" cannot be used: {(e is PathTooLongException ? "the name is too long" : e.Message)}"));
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
// The benchmark's reference drawing (a child of --bench) touches no file of the data folder.
if (options.BenchReference) return BenchReference.Run(options, stop);

// One running copy per data folder: a second one would save its stale progress over the first's.
string dataFolder = options.DataDir!;
switch (DataFolderLock.TryTake(dataFolder, out var folderLock, out var lockProblem))
{
    case DataFolderLockState.InUse:
        Console.Error.WriteLine(GameLog.Escape($"gunsight: the game is already running with the data folder \"{dataFolder}\". Close that copy first, or start this one with another --data-dir."));
        return 1;
    case DataFolderLockState.Blocked:
        // Without the lock a second copy could run on the folder unseen: the file in the way must go first.
        Console.Error.WriteLine(GameLog.Escape($"gunsight: the data folder's lock cannot be taken: {lockProblem}. Remove it, or start the game with another --data-dir."));
        return 1;
    case DataFolderLockState.NotPossible:
        Console.Error.WriteLine(GameLog.Escape($"gunsight: the data folder \"{dataFolder}\" cannot hold the lock file ({lockProblem}); this copy runs without it, so start no second copy on that folder."));
        break;
}
using var heldFolder = folderLock;

if (options.Headless) return HeadlessHost.Run(options, stop);

// The battlefield's ground, scenery, sounds and pictures start on worker threads while the window opens.
if (!options.Demo) Gunsight.Game.GameAssets.WarmUp();
using var host = new DesktopHost(options);
string? problem = host.OpenWindow();
if (problem != null)
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage(problem));
    return 1;
}
return options.Bench ? BenchMode.Run(host, options, stop) : host.Run(stop);
