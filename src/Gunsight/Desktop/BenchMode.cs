using System.Diagnostics;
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
/// level 9 of the battlefield, or the busy stand-in scene while the battlefield is not built —
/// through our renderer and through a bare raylib loop over the same uploaded meshes, in
/// alternating blocks, and prints frames per second side by side with the peak memory.
/// </summary>
internal static class BenchMode
{
    private const int BlockFrames = 120, Blocks = 3, WarmupFrames = 30;

    public static int Run(DesktopHost host, GameOptions options, StopSignal stop)
    {
        const float step = 1f / 60f;
        var session = GameSession.Start(new GameOptions { DataDir = options.DataDir, Seed = options.Seed ?? 1, Demo = options.Demo, Bench = true, Mute = true }, step);
        var engine = session.Engine;
        host.ApplyAntiAliasing(options.AntiAliasing ?? AntiAliasing.Auto, engine.Log);
        host.DrawAndMaybeCapture(engine, capture: false, step);
        double firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

        string sceneLabel;
        if (options.Demo) sceneLabel = "the busy stand-in scene (--demo)";
        else
        {
            GameSession.StartLevel(engine, 9, step);
            for (int i = 0; i < 5; i++) engine.Frame(step);
            if (engine.Rendering.Renderers.Count >= 50) sceneLabel = "the battlefield, level 9";
            else
            {
                engine.Scenes.Register(DemoScene.Name, e => DemoScene.Build(e, busy: true));
                engine.Scenes.LoadImmediately(DemoScene.Name);
                sceneLabel = "the busy stand-in scene (the battlefield has no content yet)";
            }
        }
        for (int i = 0; i < WarmupFrames && !stop.Requested; i++) { engine.Frame(step); host.DrawAndMaybeCapture(engine, false, step); }

        var bare = new BareLoop(host, engine, host.Scene.LitShader);
        var bareDefault = new BareLoop(host, engine, null);
        var ours = new List<double>();
        var oursFull = new List<double>();
        var bareFps = new List<double>();
        var bareDefaultFps = new List<double>();
        for (int b = 0; b < Blocks && !stop.Requested; b++)
        {
            ours.Add(Time(() => host.DrawAndMaybeCapture(engine, false, step)));
            bareFps.Add(Time(bare.DrawFrame));
            oursFull.Add(Time(() => { engine.Frame(step); host.DrawAndMaybeCapture(engine, false, step); }));
            bareDefaultFps.Add(Time(bareDefault.DrawFrame));
        }
        bare.Dispose();
        // Allocation of one drawn frame of an unchanged scene (meshes already uploaded).
        host.DrawAndMaybeCapture(engine, false, step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) host.DrawAndMaybeCapture(engine, false, step);
        long drawBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        double o = Median(ours), of = Median(oursFull), r = Median(bareFps), rd = Median(bareDefaultFps);
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        Console.WriteLine($"Render benchmark, {host.RenderWidth}×{host.RenderHeight}, {sceneLabel}");
        Console.WriteLine($"  meshes live: {engine.Rendering.Renderers.Count}, drawn after culling: {host.Scene.DrawnMeshes}, uploaded: {host.Cache.MeshCount}");
        Console.WriteLine($"  ours, drawing only:       {o,8:F1} fps  ({1000 / o:F2} ms)");
        Console.WriteLine($"  ours, game frame + draw:  {of,8:F1} fps  ({1000 / of:F2} ms)");
        Console.WriteLine($"  bare raylib loop:         {r,8:F1} fps  ({1000 / r:F2} ms)  ({bare.Count} draws, no frustum culling, no sky or interface, our lit shader)");
        Console.WriteLine($"  bare, raylib's shader:    {rd,8:F1} fps  ({1000 / rd:F2} ms)  (the same with raylib's default unlit shader)");
        Console.WriteLine($"  ours / bare:              {o / r,8:F2}  (target at least 0.9)");
        Console.WriteLine($"  ours / bare unlit:        {o / rd,8:F2}");
        Console.WriteLine($"  managed bytes per drawn frame: {drawBytes} (unchanged scene)");
        Console.WriteLine($"  first menu frame drawn:   {firstFrame,8:F2} s after process start (target at most 1.5 s)");
        Console.WriteLine($"  peak memory:              {peak / (1024.0 * 1024.0),8:F0} MB (target at most 400 MB)");
        session.Close();
        return 0;
    }

    private static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < BlockFrames; i++) frame();
        return BlockFrames / sw.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }

    /// <summary>The same uploaded meshes at their current poses, drawn by raylib's own camera and material, nothing else.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly Matrix4x4[] _matrices;
        private readonly Raylib_cs.Color[] _colors;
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
            var rs = engine.Rendering.Renderers;
            for (int i = 0; i < rs.Count; i++)
            {
                var r = rs[i];
                if (r.Mesh == null || r.Material == null || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
                var gm = host.Cache.Get(r.Mesh);
                if (gm == null) continue;
                foreach (var part in gm.Parts)
                {
                    meshes.Add(part);
                    mats.Add(Handedness.ToRaylib(Handedness.ModelToGpu(r.Transform.LocalToWorldMatrix)));
                    cols.Add(SceneRenderer.ToRaylib(r.Material.Color));
                }
            }
            _meshes = meshes.ToArray();
            _matrices = mats.ToArray();
            _colors = cols.ToArray();
            _material = Raylib.LoadMaterialDefault();
            if (shader is Shader lit) _material.Shader = lit;
            var t = cam.Transform;
            _camera = new Camera3D(Handedness.ToGpu(t.Position), Handedness.ToGpu(t.Position + t.Forward), Handedness.ToGpu(t.Up), cam.FieldOfView, CameraProjection.Perspective);
            _near = cam.NearClip;
            _far = cam.FarClip;
        }

        public unsafe void DrawFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 180, 220, 255));
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            Rlgl.SetCullFace(0); // the mirrored winding, as the renderer culls
            for (int i = 0; i < _meshes.Length; i++)
            {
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
