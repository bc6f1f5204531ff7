using System.Diagnostics;
using System.Numerics;
using Gunsight.CommandLine;
using Gunsight.Platform;
using Gunsight.Rendering;
using Raylib_cs;

namespace Gunsight.Desktop;

/// <summary>
/// The benchmark's references, in a process and a window of their own that share none of the
/// game's drawing choices: the window is opened plainly (no multisampling, no vsync) at the size
/// the benchmark names, and nothing of the game's renderer, mesh cache or frame is used.
/// It builds the same battlefield view headless, uploads its meshes with raylib's own upload
/// and then answers the benchmark on standard input, one block at a time:
/// <c>bare N</c> draws the meshes N times with raylib's default shader and material, each draw
/// culled against the camera's view (<see cref="BenchFrustum"/>),
/// <c>clear N</c> only clears and presents, <c>quad N</c> clears and covers the window once
/// with the game's lit shader (the least a frame of the lit view can cost); each answers with
/// its milliseconds per frame. <c>quit</c> (or the end of input) closes the window.
/// </summary>
internal static unsafe class BenchReference
{
    /// <summary>The line the reference prints once its window and meshes are ready.</summary>
    public const string ReadyLine = "reference ready";

    public static int Run(GameOptions options, StopSignal stop)
    {
        string? problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable, out var heldDisplay);
        if (problem != null) { Console.WriteLine($"reference failed: {problem}"); return 1; }
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(options.Width, options.Height, "Gunsight reference");
        heldDisplay?.Dispose(); // held until the window has its own connection, as the game's window does
        if (!Raylib.IsWindowReady()) { Console.WriteLine("reference failed: the window could not be created."); return 1; }
        try
        {
            var scene = Build(options);
            Console.WriteLine($"{ReadyLine} draws={scene.Drawn} triangles={scene.DrawnTriangles} of draws={scene.Count} triangles={scene.Triangles}");
            while (!stop.Requested && Console.ReadLine() is string line)
            {
                var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (words.Length == 0) continue;
                if (words[0] == "quit") break;
                int frames = words.Length > 1 && int.TryParse(words[1], out int n) && n > 0 ? n : 60;
                Action? draw = words[0] switch { "bare" => scene.Draw, "clear" => ClearOnly, "quad" => scene.LitQuad, _ => null };
                if (draw == null) { Console.WriteLine($"reference: unknown block \"{words[0]}\""); continue; }
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < frames; i++) draw();
                Console.WriteLine(FormattableString.Invariant($"{words[0]} {sw.Elapsed.TotalMilliseconds / frames:F4}"));
            }
            scene.Dispose();
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }

    private static readonly Raylib_cs.Color Sky = new(150, 180, 220, 255);

    // The floor clears as the game does (depth and stencil together), the least a frame can clear.
    private static readonly Platform.Rendering.Color FloorSky = new(Sky.R / 255f, Sky.G / 255f, Sky.B / 255f);

    private static void ClearOnly()
    {
        Raylib.BeginDrawing();
        Gunsight.Rendering.SceneRenderer.Clear(FloorSky, colour: true);
        Raylib.EndDrawing();
    }

    /// <summary>The battlefield as the benchmark draws it: level 9, the same seed and the same frames stepped.</summary>
    private static Scene Build(GameOptions options)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gunsight-reference-" + Environment.ProcessId);
        try
        {
            const float step = 1f / 60f;
            var session = GameSession.Start(new GameOptions { DataDir = folder, Seed = options.Seed ?? 1, Ads = options.Ads, Mute = true, Bench = true }, step);
            var engine = session.Engine;
            GameSession.StartLevel(engine, 9, step);
            for (int i = 0; i < BenchMode.SettleFrames; i++) engine.Frame(step);
            var scene = new Scene(engine);
            session.Close();
            return scene;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Scene : IDisposable
    {
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Colour, Vector3 Center, float Radius)> _draws = new();
        private readonly BenchFrustum _frustum;
        private readonly Dictionary<int, Raylib_cs.Mesh[]> _uploaded = new();
        private Raylib_cs.Material _material;
        private readonly Camera3D _camera;
        private readonly double _near, _far;
        private readonly Shader _lit;

        public int Count => _draws.Count;
        public int Triangles { get; }

        /// <summary>Draws and triangles left after culling against the benchmark's camera.</summary>
        public int Drawn { get; }
        public int DrawnTriangles { get; }

        public Scene(Engine engine)
        {
            var cam = engine.Rendering.MainCamera ?? engine.Rendering.Cameras[0];
            var rs = engine.Rendering.Renderers;
            for (int i = 0; i < rs.Count; i++)
            {
                var r = rs[i];
                if (r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
                if (!_uploaded.TryGetValue(r.Mesh.Id, out var parts)) _uploaded[r.Mesh.Id] = parts = Upload(r.Mesh);
                var toGpu = Handedness.ModelToGpu(r.Transform.LocalToWorldMatrix);
                var model = Matrix4x4.Transpose(toGpu);
                var (center, radius) = BenchFrustum.Sphere(r.Mesh.Bounds, toGpu);
                var c = r.Material.Color;
                foreach (var p in parts)
                {
                    _draws.Add((p, model, new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8), center, radius));
                    Triangles += p.TriangleCount;
                }
            }
            _material = Raylib.LoadMaterialDefault();
            var t = cam.Transform;
            _camera = new Camera3D(Handedness.ToGpu(t.Position), Handedness.ToGpu(t.Position + t.Forward), Handedness.ToGpu(t.Up), cam.FieldOfView, CameraProjection.Perspective);
            _near = cam.NearClip;
            _far = cam.FarClip;
            _frustum = new BenchFrustum(_camera.Position, _camera.Target, _camera.Up, _camera.FovY, Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight()), cam.NearClip, cam.FarClip);
            for (int i = 0; i < _draws.Count; i++)
                if (_frustum.Visible(_draws[i].Center, _draws[i].Radius)) { Drawn++; DrawnTriangles += _draws[i].Mesh.TriangleCount; }
            _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            int fog = Raylib.GetShaderLocation(_lit, "fogDensity");
            float density = engine.RenderSettings.Fog ? engine.RenderSettings.FogDensity : 0f;
            if (fog >= 0) Raylib.SetShaderValue(_lit, fog, &density, ShaderUniformDataType.Float);
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Sky);
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            Rlgl.SetCullFace(0); // the mirror into GPU space turns the winding
            for (int i = 0; i < _draws.Count; i++)
            {
                var (mesh, model, colour, center, radius) = _draws[i];
                if (!_frustum.Visible(center, radius)) continue;
                _material.Maps[0].Color = colour;
                Raylib.DrawMesh(mesh, _material, model);
            }
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            Raylib.EndDrawing();
        }

        public void LitQuad()
        {
            Raylib.BeginDrawing();
            Gunsight.Rendering.SceneRenderer.Clear(FloorSky, colour: true);
            Raylib.BeginShaderMode(_lit);
            Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Raylib.EndDrawing();
        }

        /// <summary>Raylib's own upload of a mesh: positions, normals, colours, in 16-bit indexed parts.</summary>
        private static Raylib_cs.Mesh[] Upload(Platform.Rendering.Mesh src)
        {
            var pos = src.Positions;
            var indices = src.Indices;
            if (indices.Length < 3)
            {
                indices = new int[pos.Length - pos.Length % 3];
                for (int i = 0; i < indices.Length; i++) indices[i] = i;
            }
            var split = MeshSplitter.Split(indices, pos.Length, ushort.MaxValue);
            var result = new Raylib_cs.Mesh[split.Count];
            for (int k = 0; k < split.Count; k++)
            {
                var (verts, idx) = split[k];
                var m = new Raylib_cs.Mesh { VertexCount = verts.Length, TriangleCount = idx.Length / 3 };
                m.Vertices = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
                m.Normals = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
                m.Colors = (byte*)Raylib.MemAlloc((uint)(verts.Length * 4));
                m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
                for (int v = 0; v < verts.Length; v++)
                {
                    int s = verts[v];
                    var p = Handedness.ToGpu(pos[s]);
                    var n = s < src.Normals.Length ? Handedness.ToGpu(src.Normals[s]) : Vector3.UnitY;
                    var c = s < src.Colors.Length ? src.Colors[s] : Platform.Rendering.Color.White;
                    m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
                    m.Normals[v * 3] = n.X; m.Normals[v * 3 + 1] = n.Y; m.Normals[v * 3 + 2] = n.Z;
                    m.Colors[v * 4] = c.R8; m.Colors[v * 4 + 1] = c.G8; m.Colors[v * 4 + 2] = c.B8; m.Colors[v * 4 + 3] = c.A8;
                }
                for (int i = 0; i < idx.Length; i++) m.Indices[i] = idx[i];
                Raylib.UploadMesh(ref m, false);
                result[k] = m;
            }
            return result;
        }

        public void Dispose()
        {
            foreach (var parts in _uploaded.Values) foreach (var p in parts) Raylib.UnloadMesh(p);
            Raylib.UnloadShader(_lit);
            Rlgl.SetClipPlanes(0.01, 1000);
        }
    }
}
