using Gunsight.CommandLine;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Desktop;

/// <summary>
/// The game without a window: no window, drawing or sound call is made. The game is stepped at a
/// fixed step (1/60 s unless <c>--fixed-dt</c> says otherwise) until a mission's result panel has
/// frozen the game, <c>--frames</c>, the game's Quit(), or Ctrl+C.
/// </summary>
internal static class HeadlessHost
{
    /// <param name="resultLines">Where the mission result line goes; null for standard output.</param>
    /// <param name="scenes">Registers the build list; null for the game's own.</param>
    public static int Run(GameOptions options, StopSignal stop, TextWriter? resultLines = null, Action<Engine>? scenes = null)
    {
        float step = options.FixedDt ?? 1f / 60f;
        var session = GameSession.Start(options, step, resultLines, scenes);
        var report = MissionReport.For(session.Engine);
        var silent = new SilentAudio();
        int frames = 0;
        try
        {
            if (session.SceneBroken()) return 1;
            while (!stop.Requested && !session.Engine.QuitRequested && (options.Frames is not int max || frames < max))
            {
                session.Frame(step);
                if (session.SceneBroken()) return 1;
                if (!options.Mute) silent.Advance(session.Engine, step);
                frames++;
                // A mission has ended and its result line is out: a headless run is done.
                if (report.IsFrozen) break;
            }
            int objects = 0;
            foreach (var _ in session.Engine.AllObjects(includeInactive: true)) objects++;
            session.Engine.Log.Info($"Ran {frames} frames without a window; scene \"{session.Engine.Scenes.ActiveSceneName}\" with {objects} objects.");
            return 0;
        }
        finally { session.Close(); }
    }
}

/// <summary>
/// Ctrl+C, a termination request (SIGTERM) and a closed terminal (SIGHUP) end the run at the next
/// frame, cleanly: the final save and the log's last lines happen as on any other way out. A second
/// one, while the first is still waiting for a frame to end (the program is stuck in a call that
/// does not return), ends the program at once, as the system ends a program that does not handle it.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private volatile bool _requested;
    private int _count;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _registrations = new();

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, c => c.Cancel = Take()));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => _requested;

    /// <summary>Counts one signal. True when the program handles it (the first); false lets the system end the program.</summary>
    private bool Take()
    {
        _requested = true;
        return Interlocked.Increment(ref _count) == 1;
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e) => e.Cancel = Take();

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        foreach (var r in _registrations) r.Dispose();
    }
}
