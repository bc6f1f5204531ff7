using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gunsight.CommandLine;
using Gunsight.Demo;
using Gunsight.Game;
using Gunsight.Platform;
using Gunsight.Rendering;
using Raylib_cs;

namespace Gunsight.Desktop;

/// <summary>
/// <c>--bench</c>: times the start to the first drawn menu frame, then draws the busiest view —
/// level 9 of the battlefield — through our renderer, and in alternating blocks the references:
/// a bare raylib loop over the same meshes in our window (culled per draw, raylib's shader or ours),
/// and <see cref="BenchReference"/> in a process and window of its own (the same bare loop, and the
/// floor of clear + present and of one full-window layer of our lit shader). Prints milliseconds per
/// frame side by side, the hand-over ways side by side, the start-up times and the peak memory, then
/// scripted kills (<see cref="BenchKills"/>), and ends with the <c>render …</c> and <c>worst …</c>
/// lines of the headline figures.
/// </summary>
internal static class BenchMode
{
    private const int BlockFrames = 90, Blocks = 5, WarmupFrames = 30, StartRuns = 3;

    /// <summary>Frames the battlefield runs after it loads before it is measured (the reference steps as many).</summary>
    public const int SettleFrames = 5 + WarmupFrames;

    public static int Run(DesktopHost host, GameOptions options, StopSignal stop)
    {
        const float step = 1f / 60f;
        var session = GameSession.Start(new GameOptions { DataDir = options.DataDir, Seed = options.Seed ?? 1, Demo = options.Demo, Bench = true, Mute = true }, step);
        var engine = session.Engine;
        host.ApplyAntiAliasing(options.AntiAliasing ?? AntiAliasing.Auto, engine.Log);
        host.DrawAndMaybeCapture(engine, capture: false, step);
        double firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

        // The independent reference builds its scene while this one warms up.
        using var reference = options.Demo ? null : ReferenceProcess.Start(host.RenderWidth, host.RenderHeight, options);

        string sceneLabel;
        if (options.Demo) sceneLabel = "the busy stand-in scene (--demo)";
        else
        {
            GameSession.StartLevel(engine, 9, step);
            for (int i = 0; i < SettleFrames - WarmupFrames; i++) engine.Frame(step);
            if (engine.Rendering.Renderers.Count >= 50) sceneLabel = "the battlefield, level 9";
            else
            {
                engine.Scenes.Register(DemoScene.Name, e => DemoScene.Build(e, busy: true));
                engine.Scenes.LoadImmediately(DemoScene.Name);
                sceneLabel = "the busy stand-in scene (the battlefield has no content yet)";
            }
        }
        for (int i = 0; i < WarmupFrames && !stop.Requested; i++) { engine.Frame(step); host.DrawAndMaybeCapture(engine, false, step); }
        string? referenceProblem = reference?.WaitReady();

        var bare = new BareLoop(host, engine, host.Scene.LitShader);
        var bareDefault = new BareLoop(host, engine, null);
        var ours = new List<double>();
        var oursOnce = new List<double>();   // every block
        var oursNone = new List<double>();
        var oursFull = new List<double>();
        var bareLit = new List<double>();
        var bareDefaultMs = new List<double>();
        var refBare = new List<double>();
        var refClear = new List<double>();
        var refQuad = new List<double>();
        long viewPeak = 0;
        // Alternating blocks: a slow spell of the shared machine lands on every kind alike.
        for (int b = 0; b < Blocks && !stop.Requested; b++)
        {
            ours.Add(Time(() => host.DrawAndMaybeCapture(engine, false, step)));
            if (referenceProblem == null) referenceProblem = reference?.Block("bare", BlockFrames, refBare);
            oursFull.Add(Time(() => { engine.Frame(step); host.DrawAndMaybeCapture(engine, false, step); }));
            if (referenceProblem == null) referenceProblem = reference?.Block("quad", BlockFrames, refQuad);
            // The loops over the same meshes in our window draw more than the game does (no culling);
            // the game's own peak is taken before the first of them.
            if (b == 0) viewPeak = Process.GetCurrentProcess().PeakWorkingSet64;
            bareLit.Add(Time(bare.DrawFrame));
            if (referenceProblem == null) referenceProblem = reference?.Block("clear", BlockFrames, refClear);
            bareDefaultMs.Add(Time(bareDefault.DrawFrame));
            // The two fixed ways of handing meshes over side by side with the measured choice, in the same alternation.
            host.FixedHandOver = true;
            host.Scene.HandOver = HandOverPolicy.EveryBlock;
            oursOnce.Add(Time(() => host.DrawAndMaybeCapture(engine, false, step)));
            host.Scene.HandOver = HandOverPolicy.None;
            oursNone.Add(Time(() => host.DrawAndMaybeCapture(engine, false, step)));
            host.FixedHandOver = false;
        }
        bare.Dispose();
        reference?.Quit();
        // Allocation of one drawn frame of an unchanged scene (meshes already uploaded).
        host.DrawAndMaybeCapture(engine, false, step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) host.DrawAndMaybeCapture(engine, false, step);
        long drawBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        int steadyDrawn = host.Scene.DrawnMeshes;   // the steady view's, before the kills turn the gun
        int steadyMerged = host.Scene.MeshesMerged;
        // The worst frames: kills on the same battlefield, after the steady figures are taken.
        var worst = options.Demo || stop.Requested ? null : BenchKills.Run(host, engine, step);
        double o = Median(ours), of = Median(oursFull), bl = Median(bareLit), bd = Median(bareDefaultMs);
        double rb = Median(refBare), rc = Median(refClear), rq = Median(refQuad);
        var levelStarts = options.Demo ? [] : TimeLevelStarts(options);
        double levelStart = Median(levelStarts);

        Console.WriteLine($"Render benchmark, {host.RenderWidth}×{host.RenderHeight}, {sceneLabel}, {host.Samples}× samples per pixel ({AntiAliasingNames.Label(options.AntiAliasing ?? AntiAliasing.Auto)})");
        Console.WriteLine($"  meshes live: {engine.Rendering.Renderers.Count}, draws after culling: {steadyDrawn} ({steadyMerged} small meshes drawn merged by material), uploaded: {host.Cache.MeshCount}");
        Console.WriteLine($"  milliseconds per frame, medians of {ours.Count} alternating blocks of {BlockFrames} frames (fastest–slowest block):");
        Row("ours, drawing only", ours);
        Row("ours, game frame + draw", oursFull);
        Row("ours, hand-over every 20", oursOnce, $"({PairedRatio(oursOnce, ours):F2}× ours, median of paired blocks; ours chose {host.HandOverChooser.Chosen} in its last of {host.HandOverChooser.Trials} trials)");
        Row("ours, no hand-over", oursNone, $"({PairedRatio(oursNone, ours):F2}× ours)");
        Row("in our window, our lit shader", bareLit, $"({bare.Drawn} of {bare.Count} draws of the same meshes after culling; no sky or interface)");
        Row("in our window, raylib's shader", bareDefaultMs);
        if (referenceProblem != null) Console.WriteLine($"  reference: {referenceProblem}");
        else
        {
            Row("bare raylib, own window", refBare, $"({reference!.Description}, raylib's default shader, culled alike, no multisampling)");
            Row("floor: clear + present", refClear);
            Row("floor: clear + lit quad", refQuad, "(one full-window layer of our lit shader)");
            Console.WriteLine($"  ratio, bare ÷ ours:       {bd / o,8:F2}  (the bare loop in our window; target at least 1.3 at 1280×720, 1.0 at 1920×1080)");
            Console.WriteLine($"  own window ÷ our window:  {rb / bd,8:F2}  (the same bare loop in a process of its own)");
            Console.WriteLine($"  floor ratio, ours ÷ floor:{o / rq,8:F2}  (target at most 2.5 at 1280×720, 2.0 at 1920×1080, on a quiet machine)");
        }
        Console.WriteLine($"  managed bytes per drawn frame: {drawBytes} (unchanged scene)");
        Console.WriteLine($"  first menu frame drawn:   {firstFrame,8:F2} s after process start (target at most 0.6 s)");
        if (levelStarts.Count > 0) Console.WriteLine($"  --level 9 first frame:    {levelStart,8:F2} s after process start, median of {levelStarts.Count} runs (target at most 1.0 s)");
        Console.WriteLine($"  peak memory, our view:    {viewPeak / (1024.0 * 1024.0),8:F0} MB (the game's own view drawn and played; target at most 250 MB)");
        Console.WriteLine($"  peak memory, whole run:   {peak / (1024.0 * 1024.0),8:F0} MB (with the loops over the same meshes in our window)");
        if (referenceProblem == null && !options.Demo)
            Console.WriteLine(FormattableString.Invariant($"render level=9 size={host.RenderWidth}x{host.RenderHeight} ours_ms={o:F2} bare_ms={rb:F2} same_window_ms={bd:F2} floor_ms={rq:F2} ratio={bd / o:F2} floor_ratio={o / rq:F2}"));
        if (worst != null)
        {
            Console.WriteLine($"  kills scripted: {worst.Kills} (a tank, a guard post, the ground){(worst.Note.Length > 0 ? "; " + worst.Note : "")}; milliseconds per frame, game frame + draw:");
            foreach (var k in worst.Each)
                Console.WriteLine(FormattableString.Invariant($"    {k.What + ":",-12} steady {k.SteadyMs,6:F2}, the second after: p90 {k.P90Ms,6:F2}, slowest {k.MaxMs,6:F2} ({k.P90Ms / k.SteadyMs:F2}×)"));
            Console.WriteLine(FormattableString.Invariant($"worst level=9 size={host.RenderWidth}x{host.RenderHeight} steady_ms={worst.SteadyMs:F2} kill_p90_ms={worst.KillP90Ms:F2} kill_max_ms={worst.KillMaxMs:F2} ratio={worst.Ratio:F2}"));
        }
        session.Close();
        return 0;
    }

    private static void Row(string label, List<double> ms, string note = "")
    {
        if (ms.Count == 0) return;
        double lo = double.MaxValue, hi = 0;
        foreach (var v in ms) { lo = Math.Min(lo, v); hi = Math.Max(hi, v); }
        Console.WriteLine($"  {label + ":",-31}{Median(ms),7:F2} ms  ({lo:F2}–{hi:F2})  {note}".TrimEnd());
    }

    /// <summary>Milliseconds per frame over one block.</summary>
    private static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < BlockFrames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / BlockFrames;
    }

    /// <summary>The median of block-by-block ratios a ÷ b (blocks of one round side by side).</summary>
    private static double PairedRatio(List<double> a, List<double> b)
    {
        var r = new List<double>();
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++) r.Add(a[i] / b[i]);
        return Median(r);
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var sorted = new List<double>(v);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Seconds from process start to the first drawn frame of a direct <c>--level 9</c> start, in
    /// fresh processes (the game logs that moment), each with an empty data folder of its own.
    /// </summary>
    private static List<double> TimeLevelStarts(GameOptions options)
    {
        var result = new List<double>();
        for (int run = 0; run < StartRuns; run++)
        {
            string folder = Path.Combine(Path.GetTempPath(), $"gunsight-bench-start-{Environment.ProcessId}-{run}");
            try
            {
                using var p = Process.Start(SelfStart(["--level", "9", "--frames", "1", "--mute", "--ads", "off", "--vsync", "off", "--data-dir", folder, "--width", options.Width.ToString(CultureInfo.InvariantCulture), "--height", options.Height.ToString(CultureInfo.InvariantCulture)], redirect: false));
                if (p == null || !p.WaitForExit(60_000)) continue;
                string log = Path.Combine(folder, "player.log");
                if (!File.Exists(log)) continue;
                foreach (var line in File.ReadLines(log))
                {
                    int at = line.IndexOf(DesktopHost.FirstFrameLine, StringComparison.Ordinal);
                    if (at < 0) continue;
                    var rest = line[(at + DesktopHost.FirstFrameLine.Length)..].Trim().Split(' ')[0];
                    if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out double s)) result.Add(s);
                }
            }
            catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException) { }
            finally
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return result;
    }

    /// <summary>This program again, with other arguments (through the same host when it runs as a library).</summary>
    private static ProcessStartInfo SelfStart(IEnumerable<string> args, bool redirect)
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardInput = redirect, RedirectStandardOutput = redirect, RedirectStandardError = redirect };
        // Under "dotnet Gunsight.dll" the program is the library beside the host's base folder (a
        // single-file program has no library path, and is its own process path).
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BenchMode).Assembly.GetName().Name + ".dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>The <see cref="BenchReference"/> process, asked for one block at a time.</summary>
    private sealed class ReferenceProcess : IDisposable
    {
        private readonly Process _process;
        public string Description { get; private set; } = "";

        private ReferenceProcess(Process p) => _process = p;

        public static ReferenceProcess? Start(int width, int height, GameOptions options)
        {
            var info = SelfStart(["--bench-reference", "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture), "--seed", (options.Seed ?? 1).ToString(CultureInfo.InvariantCulture), "--mute"], redirect: true);
            try
            {
                var p = Process.Start(info);
                if (p == null) return null;
                p.ErrorDataReceived += (_, _) => { }; // its sound and driver chatter is not ours to print
                p.BeginErrorReadLine();
                return new ReferenceProcess(p);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return null; }
        }

        /// <summary>Null once the reference is ready; else why it is not.</summary>
        public string? WaitReady()
        {
            while (_process.StandardOutput.ReadLine() is string line)
            {
                if (line.StartsWith(BenchReference.ReadyLine, StringComparison.Ordinal))
                {
                    Description = line[BenchReference.ReadyLine.Length..].Trim().Replace('=', ' ');
                    return null;
                }
                if (line.StartsWith("reference failed", StringComparison.Ordinal)) return line;
            }
            return "the reference process ended before it was ready";
        }

        /// <summary>Draws one block in the reference's window; null when it answered, else why not.</summary>
        public string? Block(string kind, int frames, List<double> into)
        {
            _process.StandardInput.WriteLine($"{kind} {frames}");
            _process.StandardInput.Flush();
            while (_process.StandardOutput.ReadLine() is string line)
            {
                var words = line.Split(' ');
                if (words.Length == 2 && words[0] == kind && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                {
                    into.Add(ms);
                    return null;
                }
            }
            return "the reference process ended during a block";
        }

        public void Quit()
        {
            try
            {
                _process.StandardInput.WriteLine("quit");
                _process.StandardInput.Flush();
                _process.WaitForExit(10_000);
            }
            catch (IOException) { }
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }

    /// <summary>The same uploaded meshes at their current poses, drawn by raylib's own camera and material, nothing else.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly Matrix4x4[] _matrices;
        private readonly Raylib_cs.Color[] _colors;
        private readonly Vector3[] _centers;
        private readonly float[] _radii;
        private readonly BenchFrustum _frustum;
        private Raylib_cs.Material _material;
        private readonly Camera3D _camera;
        private readonly float _near, _far;

        public int Count => _meshes.Length;

        public BareLoop(DesktopHost host, Engine engine, Shader? shader)
        {
            var cam = engine.Rendering.MainCamera ?? engine.Rendering.Cameras[0];
            var meshes = new List<Raylib_cs.Mesh>();
            var mats = new List<Matrix4x4>();
            var cols = new List<Raylib_cs.Color>();
            var centers = new List<Vector3>();
            var radii = new List<float>();
            var rs = engine.Rendering.Renderers;
            for (int i = 0; i < rs.Count; i++)
            {
                var r = rs[i];
                if (r.Mesh == null || r.Material == null || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
                var gm = host.Cache.Get(r.Mesh);
                if (gm == null) continue;
                var toGpu = Handedness.ModelToGpu(r.Transform.LocalToWorldMatrix);
                var (center, radius) = BenchFrustum.Sphere(r.Mesh.Bounds, toGpu);
                foreach (var part in gm.Parts)
                {
                    meshes.Add(part);
                    mats.Add(Handedness.ToRaylib(toGpu));
                    cols.Add(SceneRenderer.ToRaylib(r.Material.Color));
                    centers.Add(center);
                    radii.Add(radius);
                }
            }
            _meshes = meshes.ToArray();
            _matrices = mats.ToArray();
            _colors = cols.ToArray();
            _centers = centers.ToArray();
            _radii = radii.ToArray();
            _material = Raylib.LoadMaterialDefault();
            if (shader is Shader lit) _material.Shader = lit;
            var t = cam.Transform;
            _camera = new Camera3D(Handedness.ToGpu(t.Position), Handedness.ToGpu(t.Position + t.Forward), Handedness.ToGpu(t.Up), cam.FieldOfView, CameraProjection.Perspective);
            _near = cam.NearClip;
            _far = cam.FarClip;
            _frustum = new BenchFrustum(_camera.Position, _camera.Target, _camera.Up, _camera.FovY, host.RenderWidth / (float)host.RenderHeight, _near, _far);
            for (int i = 0; i < _meshes.Length; i++)
                if (_frustum.Visible(_centers[i], _radii[i])) Drawn++;
        }

        /// <summary>Draws left after culling against the benchmark's camera.</summary>
        public int Drawn { get; }

        public unsafe void DrawFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 180, 220, 255));
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            Rlgl.SetCullFace(0); // the mirrored winding, as the renderer culls
            for (int i = 0; i < _meshes.Length; i++)
            {
                if (!_frustum.Visible(_centers[i], _radii[i])) continue;
                _material.Maps[0].Color = _colors[i];
                Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
            }
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            Raylib.EndDrawing();
        }

        public void Dispose() => Rlgl.SetClipPlanes(0.01, 1000);
    }
}
