using System.Diagnostics;
using Gunsight.CommandLine;
using Gunsight.Platform;
using Gunsight.Rendering;
using Gunsight.Game;
using Raylib_cs;

namespace Gunsight.Desktop;

/// <summary>
/// The game in a window: input → one engine frame → drawing (3D views, canvases, immediate-mode
/// commands, overlays) → sound, once per displayed frame, until the window closes, the game quits,
/// <c>--frames</c> is reached or Ctrl+C. Every raylib call happens on this thread.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private readonly GameOptions _options;
    private GpuCache? _cache;
    private SceneRenderer? _scene;
    private FontLibrary? _fonts;
    private UiRenderer? _ui;
    private OverlayPainter? _overlays;
    private Multisampling? _msaa;
    private readonly InputBridge _input = new();
    private bool _windowOpen;
    private int _drawnLoadCount = -1;
    private bool _collectBeforeNextDraw;
    private readonly HandOverChooser _handOver = new();

    /// <summary>How the opaque meshes go to the rasteriser, chosen by measurement while the game runs.</summary>
    internal HandOverChooser HandOverChooser => _handOver;

    /// <summary>The benchmark sets the renderer's way itself to compare them; the chooser then only watches.</summary>
    internal bool FixedHandOver { get; set; }

    public DesktopHost(GameOptions options) => _options = options;

    /// <summary>Starts the log line that says when the first frame was shown (the benchmark reads it).</summary>
    public const string FirstFrameLine = "First frame drawn";

    public int RenderWidth => Math.Max(1, Raylib.GetRenderWidth());
    public int RenderHeight => Math.Max(1, Raylib.GetRenderHeight());
    internal SceneRenderer Scene => _scene!;
    internal GpuCache Cache => _cache!;

    /// <summary>Opens the window. Null on success, else why not.</summary>
    public string? OpenWindow()
    {
        string? problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable, out var heldDisplay);
        if (problem != null) return problem;
        try
        {
            problem = StartWindow();
            if (problem != null) return problem;
        }
        finally
        {
            // The window holds its own connection now (or there is none to keep the server up for).
            heldDisplay?.Dispose();
        }
        Raylib.SetWindowMinSize(OptionParser.MinWidth, OptionParser.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        _msaa = new Multisampling();
        _cache = new GpuCache();
        _scene = new SceneRenderer(_cache);
        _fonts = new FontLibrary(FontSearch.FindOnMachine());
        _ui = new UiRenderer(_cache, _fonts);
        _overlays = new OverlayPainter(_cache, _fonts);
        ProgramIcon.DressWindow();
        return null;
    }

    /// <summary>
    /// The one place that opens the window, with one call and never again after a failure (raylib
    /// does not recover from a windowing library that could not start). The window asks for no samples;
    /// <see cref="Multisampling"/> draws into samples of its own when the setting asks for them.
    /// </summary>
    private string? StartWindow()
    {
        try
        {
            RaylibLog.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (DllNotFoundException e)
        {
            return $"the graphics library could not be loaded: {e.Message}";
        }
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync != false) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Gunsight");
        if (!Raylib.IsWindowReady()) return "the window could not be created (no usable OpenGL 3.3 display).";
        _windowOpen = true;
        return null;
    }

    /// <summary>The main loop. Returns the process exit code.</summary>
    public int Run(StopSignal stop)
    {
        float bootStep = _options.FixedDt ?? 1f / 60f;
        var session = GameSession.Start(_options, bootStep);
        var engine = session.Engine;
        engine.App.ClipboardWriter = text => Raylib.SetClipboardText(text);
        engine.Log.Info(_fonts!.FontFile != null ? $"Interface font: {_fonts.FontFile}" : "Interface font: raylib's built-in font (no TrueType font found).");
        var settings = DesktopSettings.For(engine);
        ApplySettings(settings, atStart: true, engine.Log);
        settings.Changed += s => ApplySettings(s, atStart: false, engine.Log);
        var audio = AudioOutput.Open(engine, _options.Mute);
        int frames = 0;
        int exit = 0;
        try
        {
            while (true)
            {
                // A scene that could not be built (at start or on a load) ends the run.
                if (session.SceneBroken()) { exit = 1; break; }
                bool closing = Raylib.WindowShouldClose() || stop.Requested;
                if (closing)
                {
                    // The last frame was already shown: draw it once more to keep it as the screenshot.
                    if (_options.Screenshot != null && frames > 0) exit = DrawAndMaybeCapture(engine, capture: true, 0);
                    break;
                }
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                    settings.Fullscreen = IsFullscreen;
                }
                bool focused = Raylib.IsWindowFocused();
                if (focused != _hadFocus && frames > 0) engine.App.SetFocused(focused);
                _hadFocus = focused;
                if (Raylib.IsWindowMinimized()) { Raylib.WaitTime(0.05); }

                float real = Raylib.GetFrameTime();
                float dt = _options.FixedDt ?? real;
                _input.Update(engine, RenderWidth, RenderHeight);
                if (engine.Ads.Screen.CardShowing)
                {
                    // A full-window ad covers the game: the game waits behind it, as it would behind a
                    // real one, and only the card's countdown runs. The attract mode's gunner cannot
                    // reach the card's buttons, so it closes a card as soon as the card allows.
                    if (session.Gunner != null) engine.Ads.Screen.PressClose();
                    engine.Ads.Pump(real);
                }
                else session.Frame(dt);
                frames++;
                bool last = engine.QuitRequested || (_options.Frames is int max && frames >= max);
                exit = DrawAndMaybeCapture(engine, capture: last && _options.Screenshot != null, real);
                if (frames == 1) engine.Log.Info(FormattableString.Invariant($"{FirstFrameLine} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after the process started."));
                audio.Pump(engine, _options.FixedDt ?? real);
                if (last) break;
            }
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, "the main loop");
            exit = 1;
        }
        finally
        {
            try { settings.SaveIfChanged(); }
            catch (Exception e) { engine.Log.Exception(e, "saving the desktop settings"); }
            session.Close();
            audio.Dispose();
        }
        return exit;
    }

    private bool _hadFocus = true;

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Follows the saved desktop settings: fullscreen and vsync as stored, unless the command line
    /// chose them for this run; later changes (the settings panel) apply at once.
    /// </summary>
    private void ApplySettings(DesktopSettings settings, bool atStart, GameLog log)
    {
        if (!(atStart && _options.Fullscreen) && settings.Fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
        bool vsync = atStart && _options.VSync is bool chosen ? chosen : settings.VSync;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        ApplyAntiAliasing(atStart && _options.AntiAliasing is AntiAliasing aa ? aa : settings.AntiAliasing, log);
    }

    /// <summary>Multisampling from now on (the command line's choice, else the saved setting); says in the log what it chose.</summary>
    internal void ApplyAntiAliasing(AntiAliasing setting, GameLog log) => _msaa!.Apply(setting, log);

    /// <summary>Samples per pixel of the frames drawn now (1: none).</summary>
    internal int Samples => _msaa!.Samples;

    private void HandBackGarbage(Engine engine)
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // What a long run keeps from scene to scene, for the log file: it should not climb.
        engine.Log.Info(FormattableString.Invariant($"Memory at scene load {engine.Scenes.LoadCount}: managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB, process {Environment.WorkingSet / 1048576.0:F0} MB; on the graphics card {_cache!.MeshCount} meshes, {_cache.TextureCount} textures."));
    }

    /// <summary>Draws one frame of what the engine holds; with <paramref name="capture"/>, saves it before showing it.</summary>
    internal int DrawAndMaybeCapture(Engine engine, bool capture, float realSeconds)
    {
        int exit = 0;
        if (_collectBeforeNextDraw)
        {
            // The first scene's garbage (its build, the start's own) goes once its first frame is
            // shown: a direct level start's peak 11-15 MB lower, and the start does not wait on it.
            _collectBeforeNextDraw = false;
            HandBackGarbage(engine);
        }
        if (engine.Scenes.LoadCount != _drawnLoadCount)
        {
            // Building a scene leaves tens of megabytes of garbage; handing it back before the new
            // scene's first draw uploads its meshes keeps the peak of a mission 12-16 MB lower, for
            // about 20 ms once per scene change. Not before the very first frame: the start waits on
            // it, so that one is handed back before the second frame.
            if (_drawnLoadCount >= 0) HandBackGarbage(engine);
            else _collectBeforeNextDraw = true;
            _drawnLoadCount = engine.Scenes.LoadCount;
            _cache!.Prepare(Gunsight.Game.GameAssets.CuePictures);
            _scene!.PrepareStates();
            _handOver.TrialSoon(afterFrames: 60);
        }
        bool measured = !FixedHandOver;
        long started = Stopwatch.GetTimestamp();
        if (measured) _scene!.HandOver = _handOver.BeginFrame();
        Raylib.BeginDrawing();
        _msaa!.Begin(RenderWidth, RenderHeight);
        DrawWorld(engine);
        _msaa.Resolve();
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            exit = Screenshot.Save(_options.Screenshot!, engine.Log) ? 0 : 1;
        }
        Raylib.EndDrawing();
        if (measured) _handOver.EndFrame(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return exit;

        void DrawWorld(Engine e)
        {
            int w = RenderWidth, h = RenderHeight;
            // One clear a frame: the first view clears the window itself when it has a sky or a colour.
            if (!SceneRenderer.FirstViewClearsWindow(e)) SceneRenderer.Clear(Gunsight.Platform.Rendering.Color.Black, colour: true);
            _cache!.NextFrame();
            // The canvases behind the inset views (negative order: the gun sight) go between the
            // full-window views and the insets, so the radar shows through the sight's surround.
            _scene!.Draw(e, w, h, CameraViews.FullWindow);
            _ui!.DrawCanvases(e, w, h, maxOrder: -1);
            _scene.Draw(e, w, h, CameraViews.Insets);
            _ui.DrawCanvases(e, w, h, minOrder: 0);
            e.Ui.Gui.Begin();
            e.RunGui();
            _ui.DrawGuiCommands(e);
            _overlays!.DrawAll(e, w, h, _input.Pointer, realSeconds);
        }
    }

    public void Dispose()
    {
        if (!_windowOpen) return;
        _scene?.Dispose();
        _msaa?.Dispose();
        _fonts?.Dispose();
        _cache?.Dispose();
        _input.Dispose();
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}

/// <summary>Saves what is drawn so far in this frame as a PNG.</summary>
internal static unsafe class Screenshot
{
    public static bool Save(string path, GameLog log)
    {
        string full = Path.GetFullPath(path);
        byte[] png;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Encoded in memory and written by the game, which never writes through a link or into a pipe.
            int size = 0;
            byte* data;
            fixed (byte* type = ".png"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                log.Error($"The screenshot could not be encoded for \"{full}\".");
                return false;
            }
            try { png = new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
        if (OutputFile.Write(full, png) is string problem)
        {
            log.Error($"The screenshot could not be saved: {problem}.");
            return false;
        }
        log.Info($"Screenshot saved: {full}");
        return true;
    }
}
