using System.Numerics;
using System.Runtime.InteropServices;
using Gunsight.Platform;
using Raylib_cs;
using PCamera = Gunsight.Platform.Rendering.Camera;
using PColor = Gunsight.Platform.Rendering.Color;
using Transform = Gunsight.Platform.Core.Transform;
using RColor = Raylib_cs.Color;

namespace Gunsight.Rendering;

/// <summary>
/// Draws the 3D views: every enabled camera by depth into its viewport with its culling mask —
/// the clear or the sky, opaque meshes with the lit shader, lines, particles, then transparent
/// meshes from far to near. Main thread only.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuCache _cache;
    private Shader _unlit;
    // The sky's gradient, the sun's quad over it, and the two in one pass.
    private readonly SkyProgram _sky, _sun, _skySun;
    // The lit surfaces' two programs: with a texture, and without one (every opaque surface of the battlefield).
    private readonly LitProgram _lit, _litPlain;
    private Raylib_cs.Material _material;
    private Raylib_cs.Texture2D _white;
    private Raylib_cs.Texture2D _particleDisc;

    private int _locUnlitViewPos, _locUnlitFogColor, _locUnlitFogDensity, _locUnlitAdditive;
    // The fog density of the camera being drawn.
    private float _cameraFog;

    /// <summary>A sky program's uniform locations (−1 for those it does not have, which GL then ignores).</summary>
    private sealed class SkyProgram
    {
        public readonly Shader Shader;
        private readonly int _inverseViewProjection, _zenith, _horizon, _ground, _overcast, _sunDirection, _sunColor, _sunCosine;

        public SkyProgram(string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, fragment);
            _inverseViewProjection = Raylib.GetShaderLocation(Shader, "inverseViewProjection");
            _zenith = Raylib.GetShaderLocation(Shader, "zenithColor");
            _horizon = Raylib.GetShaderLocation(Shader, "horizonColor");
            _ground = Raylib.GetShaderLocation(Shader, "groundColor");
            _overcast = Raylib.GetShaderLocation(Shader, "overcast");
            _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            _sunCosine = Raylib.GetShaderLocation(Shader, "sunCosine");
        }

        /// <summary>Sends the sky's values this program reads and draws its quad over part of the screen (normalised −1 to 1).</summary>
        public void Draw(SkyMaterial sky, in Matrix4x4 inverseViewProjection, float x0, float y0, float x1, float y1)
        {
            Raylib.SetShaderValueMatrix(Shader, _inverseViewProjection, inverseViewProjection);
            SetVec3(Shader, _zenith, ToVec3(sky.Zenith));
            SetVec3(Shader, _horizon, ToVec3(sky.Horizon));
            SetVec3(Shader, _ground, ToVec3(sky.Ground));
            SetFloat(Shader, _overcast, sky.Overcast);
            if (_sunDirection >= 0)   // a program with the sun (there is one in the sky when it draws)
            {
                SetVec3(Shader, _sunDirection, Handedness.ToGpu(Vector3.Normalize(sky.SunDirection)));
                SetVec3(Shader, _sunColor, ToVec3(sky.SunColor));
                SetFloat(Shader, _sunCosine, MathF.Cos(sky.SunSizeDegrees * MathUtil.Deg2Rad));
            }
            Raylib.BeginShaderMode(Shader);
            ScreenQuad(x0, y0, x1, y1);
            Raylib.EndShaderMode();
        }
    }

    /// <summary>A lit program's uniform locations, and its per-draw values last sent, so unchanged ones are not sent again.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, Emission, Lit, ViewPos, FogColor, FogDensity;
        public int SentLit = -1;
        public float SentFog = -1f;   // the fog density it holds now (0 for an unfogged material)
        public Vector3 SentEmission = new(-1);

        public LitProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            // Raylib fills the matrix locations from its default names; the normal matrix is ours to ask for.
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Lit = Raylib.GetShaderLocation(Shader, "lit");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        }

        /// <summary>The values every draw of a view shares.</summary>
        public void BeginView(Vector3 viewPosition, Vector3 fogColor, float fogDensity, Vector3 ambient, Vector3 lightDirection, Vector3 lightColor)
        {
            SetVec3(Shader, ViewPos, viewPosition);
            SetVec3(Shader, FogColor, fogColor);
            SetFloat(Shader, FogDensity, fogDensity);
            SetVec3(Shader, Ambient, ambient);
            SetVec3(Shader, LightDir, lightDirection);
            SetVec3(Shader, LightColor, lightColor);
            SentFog = fogDensity;
            SentLit = -1;
            SentEmission = new Vector3(-1);
        }

        public void Set(Platform.Rendering.Material mat, float cameraFog)
        {
            int lit = mat.Lit ? 1 : 0;
            if (lit != SentLit) { SetInt(Shader, Lit, lit); SentLit = lit; }
            float fog = mat.Fogged ? cameraFog : 0f;
            if (fog != SentFog) { SetFloat(Shader, FogDensity, fog); SentFog = fog; }
            var emission = ToVec3(mat.Emission);
            if (emission != SentEmission) { SetVec3(Shader, Emission, emission); SentEmission = emission; }
        }
    }

    private readonly List<PCamera> _cameraOrder = new(8);
    private TransparentDraw[] _transparent = new TransparentDraw[64];
    private int _transparentCount;
    private OpaqueDraw[] _opaque = new OpaqueDraw[128];
    private int _opaqueCount;
    private OpaqueDraw[] _marks = new OpaqueDraw[32];
    private int _markCount;
    private readonly MergedMeshes _merged = new();
    // The merged groups' vertex buffers: each is written once a frame, in the order the groups are drawn.
    private readonly List<MergedBuffer> _mergedBuffers = new();
    private int _mergedBuffersUsed;
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>
    /// Opaque meshes drawn between hand-overs to the rasteriser. A software rasteriser starts on
    /// what it was handed while the next meshes are still being submitted; in blocks of 20 the
    /// level-9 view drew in 0.83–0.94 of the time of one hand-over per view (10: slower; 40: alike).
    /// </summary>
    internal const int MeshesPerHandOver = 20;

    /// <summary>Whether the opaque meshes are handed to the rasteriser in blocks or at the view's end (<see cref="HandOverChooser"/> picks).</summary>
    internal HandOverPolicy HandOver { get; set; } = HandOverPolicy.EveryBlock;
    private int _sinceHandOver;

    /// <summary>An opaque draw of the view: a mesh on its own, or a merged group (<see cref="Group"/> ≥ 0).</summary>
    private struct OpaqueDraw
    {
        public GpuMesh? Mesh;
        public Platform.Rendering.Material Material;
        public Matrix4x4 LocalToWorld;
        public float Distance;
        public int Group;
    }

    private sealed class MergedBuffer
    {
        public Raylib_cs.Mesh Mesh;
        public int VertexCapacity, IndexCapacity;
    }

    private struct TransparentDraw
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public float DistanceSquared;
    }

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        _lit = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        _litPlain = new LitProgram(Shaders.LitVertexPlain, Shaders.LitFragmentPlain);
        _unlit = Raylib.LoadShaderFromMemory(Shaders.UnlitVertex, Shaders.UnlitFragment);
        _sky = new SkyProgram(Shaders.SkyFragment);
        _sun = new SkyProgram(Shaders.SunFragment);
        _skySun = new SkyProgram(Shaders.SkyWithSunFragment);
        _locUnlitViewPos = Raylib.GetShaderLocation(_unlit, "viewPosition");
        _locUnlitFogColor = Raylib.GetShaderLocation(_unlit, "fogColor");
        _locUnlitFogDensity = Raylib.GetShaderLocation(_unlit, "fogDensity");
        _locUnlitAdditive = Raylib.GetShaderLocation(_unlit, "additive");

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _particleDisc = MakeDisc(64);
    }

    /// <summary>A soft round spot: particles look like puffs and sparks, not squares.</summary>
    private static Raylib_cs.Texture2D MakeDisc(int size)
    {
        var img = Raylib.GenImageColor(size, size, new RColor(255, 255, 255, 0));
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3 - 2 * a);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor(255, 255, 255, (int)(a * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>The lit shader, for the benchmark's bare loop (its scene uniforms stay as the last frame set them).</summary>
    public Shader LitShader => _lit.Shader;

    /// <summary>Mesh draws of the last frame (after culling; a merged group is one), for the benchmark.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Meshes of the last frame drawn within a merged group.</summary>
    public int MeshesMerged { get; private set; }

    /// <summary>
    /// Draws the enabled cameras of the engine that <paramref name="views"/> names, by depth, into a
    /// render area of the given pixel size. The window draws the full-window views first and the
    /// inset views (a camera with a smaller viewport, such as the radar) after the canvases that lie
    /// behind them, so the gun sight's dark surround does not hide the radar.
    /// </summary>
    public void Draw(Engine engine, int renderWidth, int renderHeight, CameraViews views)
    {
        if (views == CameraViews.FullWindow)
        {
            // The insets' meshes count into the same frame.
            DrawnMeshes = 0;
            MeshesMerged = 0;
            _mergedBuffersUsed = 0;
        }
        ViewsToDraw(engine, views, _cameraOrder);
        if (_cameraOrder.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        for (int i = 0; i < _cameraOrder.Count; i++) DrawCamera(engine, _cameraOrder[i], renderWidth, renderHeight);

        // Back to raylib's 2D state for the interface.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Whether the first full-window view of the frame clears the whole window's colour and depth
    /// itself (a sky or a solid colour), so the window need not clear it before.
    /// </summary>
    public static bool FirstViewClearsWindow(Engine engine)
    {
        // Some full-window view clears the whole window; the views before it are not drawn.
        var cams = engine.Rendering.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.IsActiveAndEnabled && !IsInset(c) && ClearsColour(c)) return true;
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the enabled views of the pass in drawing order (by depth,
    /// stable for equal depths). Of the full-window views only the last that clears the window's
    /// colour and depth and those after it are kept: every view before it would be painted over
    /// whole (the shake camera takes the main camera's place for its jolt, and the main camera's
    /// picture would be drawn only to be cleared, doubling the frame).
    /// </summary>
    internal static void ViewsToDraw(Engine engine, CameraViews views, List<PCamera> into)
    {
        var cams = engine.Rendering.Cameras;
        // PERF: insertion sort into a reused list.
        into.Clear();
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled) continue;
            if (IsInset(c) != (views == CameraViews.Insets)) continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
        if (views != CameraViews.FullWindow) return;
        for (int i = into.Count - 1; i > 0; i--)
        {
            if (!ClearsColour(into[i])) continue;
            into.RemoveRange(0, i);
            return;
        }
    }

    private static bool ClearsColour(PCamera camera) => camera.ClearFlags is CameraClear.Skybox or CameraClear.SolidColor;

    /// <summary>A camera that draws into part of the window only.</summary>
    public static bool IsInset(PCamera camera)
    {
        var r = camera.Rect;
        return r.X > 0f || r.Y > 0f || r.Width < 1f || r.Height < 1f;
    }

    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Meshes are wound with cross(b − a, c − a) pointing out of the surface. The Z mirror into GPU
    /// space turns that into clockwise-from-outside, so the faces to drop are GL's "front" ones.
    /// </summary>
    private static void CullHiddenFaces()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private void DrawCamera(Engine engine, PCamera cam, int renderWidth, int renderHeight)
    {
        var (vx, vy, vw, vh) = ViewportMath.PixelRect(cam.Rect, renderWidth, renderHeight);
        if (vw <= 0 || vh <= 0) return;
        var settings = engine.RenderSettings;

        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);

        var camT = cam.Transform;
        var camPos = camT.Position;
        var camRot = camT.Rotation;
        var view = Handedness.ViewMatrix(camPos, camRot);
        var proj = Handedness.Projection(cam, vw, vh);
        Rlgl.SetMatrixProjection(Handedness.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Handedness.ToRaylib(view));

        SkyMaterial? sky = null;
        switch (cam.ClearFlags)
        {
            case CameraClear.Skybox:
                sky = cam.GameObject.GetComponent<Skybox>() is { Enabled: true, Material: { } own } ? own : settings.Skybox;
                Clear(sky?.Horizon ?? cam.BackgroundColor, colour: true);
                break;
            case CameraClear.SolidColor:
                Clear(cam.BackgroundColor, colour: true);
                break;
            case CameraClear.DepthOnly:
                Clear(PColor.Black, colour: false);
                break;
        }

        // Scene-wide values for the lit shader.
        var gpuCamPos = Handedness.ToGpu(camPos);
        float fogDensity = cam.FogDensityFor(settings);
        _cameraFog = fogDensity;
        var fogColor = ToVec3(settings.FogColor);
        PickLight(engine, out var lightDir, out var lightColor);
        _lit.BeginView(gpuCamPos, fogColor, fogDensity, ToVec3(settings.AmbientLight), Handedness.ToGpu(lightDir), lightColor);
        _litPlain.BeginView(gpuCamPos, fogColor, fogDensity, ToVec3(settings.AmbientLight), Handedness.ToGpu(lightDir), lightColor);

        // Frustum planes in the game's world space: clip = p × (Mirror · view · projection).
        ExtractPlanes(Handedness.Mirror * view * proj);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        CullHiddenFaces();
        int mask = cam.CullingMask;
        _transparentCount = 0;
        _opaqueCount = 0;
        _markCount = 0;
        _merged.Begin();
        _sinceHandOver = 0;
        // A zoomed view magnifies the far ground: it keeps its detail as if that much nearer.
        float lodScale = cam.Orthographic ? 1f : MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad) / MathF.Tan(30f * MathUtil.Deg2Rad);
        // Pixels one world unit spans at one unit's distance (perspective) or anywhere (orthographic).
        float pixelsPerUnit = cam.Orthographic
            ? vh / (2f * MathF.Max(cam.OrthographicSize, 1e-6f))
            : vh / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));

        // PERF: index loop over the live renderers; one cache lookup and one matrix per drawn mesh.
        var renderers = engine.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var mat = r.Material;
            if (mesh == null || mat == null) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            // A mesh with stand-ins is looked at by its bounding sphere first: it goes to the GPU only if drawn itself.
            var gm = mesh.Coarser != null ? _cache.Bounds(mesh) : _cache.Get(mesh);
            if (gm == null) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var center = Vector3.Transform(gm.Center, m);
            float radius = gm.Radius * MathUtil.MaxScale(m);
            if (!InFrustum(center, radius)) continue;
            float distance = Vector3.Distance(center, camPos);
            if (TooSmallToSee(radius, cam.Orthographic ? 1f : distance, pixelsPerUnit)) continue;
            if (mesh.Coarser != null)
            {
                bool atItsPlace = AtItsPlace(mesh, m, camPos);
                var coarser = PickCoarser(mesh, LodDistance(mesh, distance, radius, atItsPlace) * lodScale, atItsPlace);
                gm = (coarser != null ? _cache.Get(coarser) : null) ?? _cache.Uploaded(gm, mesh);
            }
            if (mat.Transparent || mat.Color.A < 0.999f)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = new TransparentDraw { Renderer = r, Mesh = gm, DistanceSquared = distance * distance };
                continue;
            }
            if (Rendering.MergedMeshes.Mergeable(mesh, mat))
            {
                _merged.Add(mat, mesh, m, distance);
                continue;
            }
            var draw = new OpaqueDraw { Mesh = gm, Material = mat, LocalToWorld = m, Distance = distance, Group = -1 };
            if (mat.Fogged) AddOpaque(draw);
            else
            {
                // A mark of the interface (a health bar: rim, back and fill a hundredth of a unit
                // apart): drawn after the others in the order it was made, so where the far depth
                // cannot tell its layers apart the later one still wins, as it always did.
                if (_markCount == _marks.Length) Array.Resize(ref _marks, _marks.Length * 2);
                _marks[_markCount++] = draw;
            }
        }
        for (int g = 0; g < _merged.Count; g++)
        {
            var group = _merged[g];
            AddOpaque(new OpaqueDraw { Material = group.Material, LocalToWorld = Matrix4x4.Identity, Distance = group.Nearest, Group = g });
            MeshesMerged += group.Members;
        }

        // Near to far: the gun and hull in front of the view hide a third of the ground, whose
        // pixels the depth test then drops before they are shaded.
        _opaque.AsSpan(0, _opaqueCount).Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        DrawOpaque(_opaque, _opaqueCount);
        DrawOpaque(_marks, _markCount);

        // The sky after the opaque surfaces: the depth test leaves it only the uncovered pixels.
        // Sky, lines and particles are flat quads facing the camera: no face culling for them.
        Rlgl.DisableBackfaceCulling();
        if (sky != null) DrawSky(sky, view, proj, camT.Forward);

        BeginUnlit(gpuCamPos, fogColor, fogDensity, additive: false);
        DrawLines(engine, mask, camPos, camT.Forward, cam.Orthographic);
        EndUnlit();
        DrawParticles(engine, mask, gpuCamPos, fogColor, fogDensity, cam, vw, vh);
        if (_warmStates) WarmStates(gpuCamPos, fogColor, fogDensity, camT);

        if (_transparentCount > 0)
        {
            // Far to near, with depth writes off so nearer glass does not hide what lies behind it.
            _transparent.AsSpan(0, _transparentCount).Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
            Rlgl.DisableDepthMask();
            CullHiddenFaces();
            for (int i = 0; i < _transparentCount; i++)
            {
                var d = _transparent[i];
                DrawMesh(d.Mesh, d.Renderer.Material!, d.Renderer.Transform.LocalToWorldMatrix);
                _transparent[i] = default;
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// A mesh whose bounding sphere spans less than this many pixels across is not drawn: it can
    /// cover no pixel's centre. The game hides a dark warning lamp or a scorch not yet shown by
    /// scaling it to almost nothing; those cost a draw each in every frame otherwise.
    /// </summary>
    internal const float MinPixelsAcross = 0.25f;

    /// <summary>Whether a bounding sphere of <paramref name="radius"/> at <paramref name="distance"/> from the eye spans less than <see cref="MinPixelsAcross"/>.</summary>
    internal static bool TooSmallToSee(float radius, float distance, float pixelsPerUnit)
    {
        if (distance <= radius) return false;   // the eye is inside it
        return 2f * radius * pixelsPerUnit / distance < MinPixelsAcross;
    }

    /// <summary>
    /// How near <paramref name="mesh"/> comes to the camera, for choosing its detail: its bounding
    /// sphere's nearest point, or, when the mesh was gathered to be seen from near the camera's
    /// place, the nearest its parts come to such a view if that is farther.
    /// </summary>
    internal static float LodDistance(Platform.Rendering.Mesh mesh, in Matrix4x4 localToWorld, Vector3 cameraPosition, float centreDistance, float radius) =>
        LodDistance(mesh, centreDistance, radius, AtItsPlace(mesh, localToWorld, cameraPosition));

    private static float LodDistance(Platform.Rendering.Mesh mesh, float centreDistance, float radius, bool atItsPlace)
    {
        float d = centreDistance - radius;
        if (atItsPlace) d = MathF.Max(d, mesh.SeenFrom!.Value.Nearest);
        return d;
    }

    /// <summary>Whether the camera stands within reach of the place <paramref name="mesh"/> was gathered to be seen from.</summary>
    internal static bool AtItsPlace(Platform.Rendering.Mesh mesh, in Matrix4x4 localToWorld, Vector3 cameraPosition) =>
        mesh.SeenFrom is { } seen && Vector3.DistanceSquared(Vector3.Transform(seen.Place, localToWorld), cameraPosition) <= seen.Within * seen.Within;

    /// <summary>
    /// The coarsest stand-in of <paramref name="mesh"/> whose distance allows it; null when the mesh
    /// itself is drawn. Cards turned towards the mesh's place are taken only <paramref name="atItsPlace"/>.
    /// </summary>
    internal static Platform.Rendering.Mesh? PickCoarser(Platform.Rendering.Mesh mesh, float distance, bool atItsPlace = false)
    {
        Platform.Rendering.Mesh? pick = null;
        for (var m = mesh; m.Coarser != null && distance > m.CoarserBeyond && (atItsPlace || !m.Coarser.FacesPlace); m = m.Coarser) pick = m.Coarser;
        return pick;
    }

    /// <summary>Draws the first <paramref name="count"/> draws in order, letting go of what they held.</summary>
    private void DrawOpaque(OpaqueDraw[] draws, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref var d = ref draws[i];
            if (d.Group >= 0) DrawMerged(_merged[d.Group]);
            else DrawMesh(d.Mesh!, d.Material, d.LocalToWorld);
            d = default;
            CountTowardsHandOver();
        }
    }

    private void CountTowardsHandOver()
    {
        if (++_sinceHandOver == MeshesPerHandOver && HandOver != HandOverPolicy.None)
        {
            _sinceHandOver = 0;
            GlFunctions.Instance?.Flush();
        }
    }

    private void AddOpaque(in OpaqueDraw draw)
    {
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        _opaque[_opaqueCount++] = draw;
    }

    private void DrawMesh(GpuMesh gm, Platform.Rendering.Material mat, in Matrix4x4 localToWorld)
    {
        SetMaterial(mat);
        var model = Handedness.ToRaylib(Handedness.ModelToGpu(localToWorld));
        var parts = gm.Parts;
        for (int p = 0; p < parts.Length; p++) Raylib.DrawMesh(parts[p], _material, model);
        DrawnMeshes++;
    }

    /// <summary>A merged group in one draw: its vertices already stand in the world, so the model matrix is the identity.</summary>
    private void DrawMerged(MergedGroup group)
    {
        if (group.IndexCount == 0) return;
        var buffer = MergedBufferFor(group.VertexCount, group.IndexCount);
        var mesh = buffer.Mesh;
        fixed (float* p = group.Positions) Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, p, group.VertexCount * 3 * sizeof(float), 0);
        fixed (float* t = group.TexCoords) Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, t, group.VertexCount * 2 * sizeof(float), 0);
        fixed (float* n = group.Normals) Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexNormals, n, group.VertexCount * 3 * sizeof(float), 0);
        fixed (byte* c = group.Colors) Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, c, group.VertexCount * 4, 0);
        fixed (ushort* i = group.Indices) Rlgl.UpdateVertexBufferElements(mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices], i, group.IndexCount * sizeof(ushort), 0);
        mesh.TriangleCount = group.IndexCount / 3;
        SetMaterial(group.Material);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        DrawnMeshes++;
    }

    /// <summary>The next unused merged-group buffer of this frame, grown (never shrunk) to hold the group.</summary>
    private MergedBuffer MergedBufferFor(int vertices, int indices)
    {
        if (_mergedBuffersUsed == _mergedBuffers.Count) _mergedBuffers.Add(new MergedBuffer());
        var buffer = _mergedBuffers[_mergedBuffersUsed++];
        if (buffer.VertexCapacity >= vertices && buffer.IndexCapacity >= indices) return buffer;
        if (buffer.VertexCapacity > 0) Raylib.UnloadMesh(buffer.Mesh);
        int vcap = (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 1024)), Rendering.MergedMeshes.MaxGroupVertices);
        int icap = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(indices, 3072));
        icap -= icap % 3;
        if (icap < indices) icap += 3;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = vcap,
            TriangleCount = icap / 3,
            Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vcap * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.AllocZeroed((nuint)(vcap * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(vcap * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vcap * 4)),
            // Raylib draws indexed while the mesh keeps its index pointer, and frees it on unload.
            Indices = (ushort*)Raylib.MemAlloc((uint)(icap * sizeof(ushort))),
        };
        new Span<ushort>(m.Indices, icap).Clear();
        Raylib.UploadMesh(ref m, true);
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        buffer.Mesh = m;
        buffer.VertexCapacity = vcap;
        buffer.IndexCapacity = icap;
        return buffer;
    }

    private void SetMaterial(Platform.Rendering.Material mat)
    {
        // A surface without a texture reads none: the plain program leaves out the white texel's
        // read, which a software rasteriser pays at every pixel.
        var program = mat.Texture != null ? _lit : _litPlain;
        program.Set(mat, _cameraFog);
        _material.Shader = program.Shader;
        _material.Maps[0].Texture = mat.Texture != null ? _cache.Get(mat.Texture, repeat: true) : _white;
        _material.Maps[0].Color = ToRaylib(mat.Color);
    }

    private const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400;

    /// <summary>
    /// Clears the depth (and with <paramref name="colour"/> the colour) of the viewport's pixels, and
    /// the stencil with them: the window's depth buffer shares each pixel's word with its stencil,
    /// and a clear of the depth alone makes the software rasteriser keep the stencil's bits pixel by
    /// pixel (a seventh of its threads' time). The game draws nothing with the stencil.
    /// </summary>
    internal static void Clear(PColor color, bool colour)
    {
        Rlgl.ClearColor(color.R8, color.G8, color.B8, 255);
        if (GlFunctions.Instance is { } gl)
        {
            gl.Clear((colour ? GlColorBufferBit : 0) | GlDepthBufferBit | GlStencilBufferBit);
            return;
        }
        if (!colour) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (!colour) Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// How far below the horizon line the sky is still drawn, in normalised screen height (−1 to 1):
    /// the ground covers the view below it, and the window's clear (the horizon's colour) any gap.
    /// </summary>
    internal const float SkyBelowHorizon = 0.1f;

    /// <summary>
    /// The lowest screen line (normalised, −1 bottom to 1 top) the sky needs: a little under the
    /// horizon line of a view that does not roll, or the whole view when it looks straight up or down.
    /// </summary>
    internal static float SkyBottom(Vector3 forward, in Matrix4x4 gameToClip)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return -1f;
        // The horizon straight ahead: a point at infinity in the level direction of the view.
        var clip = Vector4.Transform(new Vector4(Vector3.Normalize(flat), 0f), gameToClip);
        if (clip.W <= 1e-6f) return -1f;
        return Math.Clamp(clip.Y / clip.W - SkyBelowHorizon, -1f, 1f);
    }

    private void DrawSky(SkyMaterial sky, in Matrix4x4 view, in Matrix4x4 proj, Vector3 forward)
    {
        // The sky only where it can show: from a little under the horizon up.
        var gameToClip = Handedness.Mirror * view * proj;
        float bottom = SkyBottom(forward, gameToClip);
        if (bottom >= 1f) return;
        // The shader takes raylib's column-vector layout: transpose the inverse of view × projection.
        Matrix4x4.Invert(view * proj, out var inverse);
        var inverseRaylib = Handedness.ToRaylib(inverse);
        float widest = MathF.Atan(MathF.Sqrt(1f / (proj.M11 * proj.M11) + 1f / (proj.M22 * proj.M22)));
        var area = SunArea(sky, forward, gameToClip, widest, bottom);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        if (area is { } wide && !SunInOwnQuad(wide, bottom))
        {
            // The glow covers much of the sky: sky and sun in one pass.
            _skySun.Draw(sky, inverseRaylib, -1, bottom, 1, 1);
        }
        else
        {
            _sky.Draw(sky, inverseRaylib, -1, bottom, 1, 1);
            // The sun over the sky, only where its disc or glow can change a pixel.
            if (area is { } small)
            {
                Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
                _sun.Draw(sky, inverseRaylib, small.X0, small.Y0, small.X1, small.Y1);
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The largest share of the sky's area the sun's own quad may cover; beyond it the sun is
    /// worked out in the sky's pass. On level 1, whose low sun's glow covers about half the sky,
    /// a second pass over it drew the frame in 1.024× the time of one.
    /// </summary>
    internal const float SunQuadShareOfSky = 0.25f;

    /// <summary>Whether the sun's <paramref name="area"/> is small enough beside the sky above <paramref name="skyBottom"/> to be drawn as a quad of its own.</summary>
    internal static bool SunInOwnQuad((float X0, float Y0, float X1, float Y1) area, float skyBottom) =>
        (area.X1 - area.X0) * (area.Y1 - area.Y0) <= SunQuadShareOfSky * 2f * (1f - Math.Max(skyBottom, -1f));

    /// <summary>A quad in normalised screen space (−1 to 1), at the depth the sky's vertex shader gives it.</summary>
    private static void ScreenQuad(float x0, float y0, float x1, float y1)
    {
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(x0, y0, 0);
        Rlgl.Vertex3f(x1, y0, 0);
        Rlgl.Vertex3f(x1, y1, 0);
        Rlgl.Vertex3f(x0, y1, 0);
        Rlgl.End();
    }

    /// <summary>
    /// The angle from the sun's centre beyond which neither its disc nor its glow (c^64 × 0.35 of
    /// the sun's colour, c the cosine of the angle, both dimmed by the overcast) can move a pixel by
    /// half a level of 255; null when the sky shows no sun.
    /// </summary>
    internal static float? SunReachRadians(SkyMaterial sky)
    {
        float clear = 1f - Math.Clamp(sky.Overcast, 0f, 1f);
        if (sky.SunSizeDegrees <= 0 || clear <= 0 || sky.SunDirection.LengthSquared() <= 0) return null;
        var c = sky.SunColor;
        float brightest = MathF.Max(c.R, MathF.Max(c.G, c.B));
        if (brightest <= 0) return null;
        float discCos = MathF.Cos(sky.SunSizeDegrees * MathUtil.Deg2Rad) - 0.00015f;
        float glowLevel = 0.5f / 255f / (0.35f * clear * brightest);
        float glowCos = glowLevel >= 1f ? 1f : MathF.Pow(glowLevel, 1f / 64f);
        return MathF.Acos(Math.Clamp(MathF.Min(discCos, glowCos), -1f, 1f));
    }

    /// <summary>
    /// The part of the screen (normalised, −1 to 1) the sun can change: the box round its reach
    /// (<see cref="SunReachRadians"/>) as the view projects it, cut to the sky's area above
    /// <paramref name="skyBottom"/>; null when none of it is in view. <paramref name="widest"/> is
    /// the angle from the view's axis to its corners.
    /// </summary>
    internal static (float X0, float Y0, float X1, float Y1)? SunArea(SkyMaterial sky, Vector3 forward, in Matrix4x4 gameToClip, float widest, float skyBottom)
    {
        if (SunReachRadians(sky) is not float reach) return null;
        var sun = Vector3.Normalize(sky.SunDirection);
        // An octagon round the reach's circle on the plane touching the sky's sphere at the sun:
        // a view projects it to a convex shape whose box holds the whole reach, while it lies in front.
        var side = Vector3.Cross(sun, MathF.Abs(sun.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, sun);
        float spread = MathF.Tan(reach) / MathF.Cos(MathF.PI / 8f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool behind = false;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var dir = sun + (side * MathF.Cos(a) + up * MathF.Sin(a)) * spread;
            var clip = Vector4.Transform(new Vector4(dir, 0f), gameToClip);
            if (clip.W <= 1e-4f) { behind = true; break; }
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (behind)
        {
            // The reach crosses the plane of the eye: the whole sky, unless the reach lies wholly
            // behind the view's widest angle.
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(sun, Vector3.Normalize(forward)), -1f, 1f));
            if (off > reach + widest) return null;
            (x0, y0, x1, y1) = (-1f, -1f, 1f, 1f);
        }
        x0 = MathF.Max(x0, -1f); x1 = MathF.Min(x1, 1f);
        y0 = MathF.Max(y0, MathF.Max(skyBottom, -1f)); y1 = MathF.Min(y1, 1f);
        if (x0 >= x1 || y0 >= y1) return null;
        return (x0, y0, x1, y1);
    }

    private static void PickLight(Engine engine, out Vector3 direction, out Vector3 color)
    {
        var lights = engine.Rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            direction = l.Transform.Forward;
            color = ToVec3(l.Color) * MathF.Max(0, l.Intensity);
            return;
        }
        // No light in the scene: a soft light from above so lit surfaces still show their shape.
        direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        color = new Vector3(0.6f);
    }

    private void BeginUnlit(Vector3 gpuCamPos, Vector3 fogColor, float fogDensity, bool additive)
    {
        SetVec3(_unlit, _locUnlitViewPos, gpuCamPos);
        SetVec3(_unlit, _locUnlitFogColor, fogColor);
        SetFloat(_unlit, _locUnlitFogDensity, fogDensity);
        SetInt(_unlit, _locUnlitAdditive, additive ? 1 : 0);
        Raylib.BeginShaderMode(_unlit);
    }

    private static void EndUnlit() => Raylib.EndShaderMode();

    /// <summary>Each segment as a ribbon turned towards the camera, its width in world units.</summary>
    private static void DrawLines(Engine engine, int mask, Vector3 camPos, Vector3 camForward, bool orthographic)
    {
        var lines = engine.Rendering.Lines;
        // PERF: index loops; quads go straight into raylib's batch.
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if ((mask & (1 << line.GameObject.Layer)) == 0) continue;
            var pts = line.Positions;
            if (pts.Length < 2) continue;
            var c = line.Color;
            float half = MathF.Max(0.001f, line.Width * 0.5f);
            var toWorld = line.Transform.LocalToWorldMatrix;
            for (int k = 0; k + 1 < pts.Length; k++)
            {
                var a = line.UseWorldSpace ? pts[k] : Vector3.Transform(pts[k], toWorld);
                var b = line.UseWorldSpace ? pts[k + 1] : Vector3.Transform(pts[k + 1], toWorld);
                var along = b - a;
                if (along.LengthSquared() < 1e-10f) continue;
                var toCam = orthographic ? -camForward : camPos - (a + b) * 0.5f;
                var side = Vector3.Cross(along, toCam);
                if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(along, Vector3.UnitY);
                if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX;
                side = Vector3.Normalize(side) * half;
                Quad(Handedness.ToGpu(a - side), Handedness.ToGpu(b - side), Handedness.ToGpu(b + side), Handedness.ToGpu(a + side), c, textured: false);
            }
        }
    }

    /// <summary>A particle never spans more than this share of its view's height.</summary>
    internal const float MaxParticleViewHeight = 0.25f;

    /// <summary>
    /// All particles of a view together cover at most this many views' worth of pixels: beyond it
    /// every particle is drawn smaller by the same factor. Each covered pixel is a blend, and an
    /// explosion close by otherwise covered the view twice over (the frame rate halved).
    /// </summary>
    internal const float ParticleViewBudget = 0.6f;

    private void DrawParticles(Engine engine, int mask, Vector3 gpuCamPos, Vector3 fogColor, float fogDensity, PCamera cam, int vw, int vh)
    {
        var systems = engine.Rendering.ParticleSystems;
        if (systems.Count == 0) return;
        var camT = cam.Transform;
        var camPos = camT.Position;
        var forward = camT.Forward;
        var right = camT.Right;
        var up = camT.Up;
        // Pixels a particle of one unit spans at one unit in front of the camera (0: no bound, orthographic).
        float pixelsPerUnit = cam.Orthographic ? 0f : vh / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        float maxPixels = MaxParticleViewHeight * vh;
        float near = MathF.Max(cam.NearClip, 0.01f);
        float areaScale = 1f;
        if (pixelsPerUnit > 0)
        {
            // PERF: one pass to weigh the pixels the particles cover, before drawing them.
            float covered = 0f;
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if ((mask & (1 << ps.GameObject.Layer)) == 0) continue;
                var particles = ps.Particles;
                for (int k = 0; k < particles.Length; k++)
                {
                    float depth = Vector3.Dot(particles[k].Position - camPos, forward);
                    if (depth < near) continue;
                    float px = MathF.Min(particles[k].Size * pixelsPerUnit / depth, maxPixels);
                    covered += px * px;
                }
            }
            float views = covered / ((float)vw * vh);
            if (views > ParticleViewBudget) areaScale = MathF.Sqrt(ParticleViewBudget / views);
        }
        Rlgl.DisableDepthMask();
        // PERF: index loops over systems and their particle spans; one batch per system.
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if ((mask & (1 << ps.GameObject.Layer)) == 0) continue;
            var particles = ps.Particles;
            if (particles.Length == 0) continue;
            BeginUnlit(gpuCamPos, fogColor, fogDensity, ps.Additive);
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_particleDisc.Id);
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                float size = p.Size;
                if (pixelsPerUnit > 0)
                {
                    float depth = Vector3.Dot(p.Position - camPos, forward);
                    if (depth < near - size) continue;   // wholly behind the camera
                    float px = size * pixelsPerUnit / MathF.Max(depth, near);
                    if (px > maxPixels) size *= maxPixels / px;
                    size *= areaScale;
                }
                float h = size * 0.5f;
                var rx = right * h;
                var uy = up * h;
                Quad(Handedness.ToGpu(p.Position - rx - uy), Handedness.ToGpu(p.Position + rx - uy),
                     Handedness.ToGpu(p.Position + rx + uy), Handedness.ToGpu(p.Position - rx + uy), p.Color, textured: true);
            }
            Rlgl.SetTexture(0);
            EndUnlit();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Asks for the rasteriser's drawing states of the first shot once, right after a scene is
    /// built, with invisible specks: a software rasteriser compiles its code for each blend and
    /// texture state the first time it meets it, which would otherwise land in the frame of the
    /// first muzzle flash, spark or explosion.
    /// </summary>
    public void PrepareStates() => _warmStates = true;

    private bool _warmStates;

    private void WarmStates(Vector3 gpuCamPos, Vector3 fogColor, float fogDensity, Transform camT)
    {
        _warmStates = false;
        var at = camT.Position + camT.Forward * 2f;
        // A speck of no area: the state is set up and compiled, and no pixel is touched.
        var rx = Vector3.Zero;
        var uy = Vector3.Zero;
        var clear = new PColor(1f, 1f, 1f, 0f);
        Rlgl.DisableDepthMask();
        for (int additive = 0; additive < 2; additive++)
        {
            BeginUnlit(gpuCamPos, fogColor, fogDensity, additive == 1);
            Rlgl.SetBlendMode(additive == 1 ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_particleDisc.Id);
            Quad(Handedness.ToGpu(at - rx - uy), Handedness.ToGpu(at + rx - uy), Handedness.ToGpu(at + rx + uy), Handedness.ToGpu(at - rx + uy), clear, textured: true);
            Rlgl.SetTexture(0);
            EndUnlit();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableDepthMask();
        // The laser's ribbon: untextured, with depth writes.
        BeginUnlit(gpuCamPos, fogColor, fogDensity, additive: false);
        Quad(Handedness.ToGpu(at - rx - uy), Handedness.ToGpu(at + rx - uy), Handedness.ToGpu(at + rx + uy), Handedness.ToGpu(at - rx + uy), clear, textured: false);
        EndUnlit();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, PColor color, bool textured)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.Normal3f(0, 1, 0);
        if (textured) Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        if (textured) Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        if (textured) Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        if (textured) Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    // ---------- frustum ----------

    private void ExtractPlanes(in Matrix4x4 m)
    {
        // Rows of the column-vector form are the columns here (clip = p × m).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Normalise(c4 + c1);
        _planes[1] = Normalise(c4 - c1);
        _planes[2] = Normalise(c4 + c2);
        _planes[3] = Normalise(c4 - c2);
        _planes[4] = Normalise(c4 + c3);
        _planes[5] = Normalise(c4 - c3);
    }

    private static Vector4 Normalise(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
    }

    private bool InFrustum(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    // ---------- uniforms ----------

    private static void SetVec3(Shader s, int loc, Vector3 v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    private static void SetFloat(Shader s, int loc, float v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }

    private static void SetInt(Shader s, int loc, int v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);
    }

    private static Vector3 ToVec3(PColor c) => new(c.R, c.G, c.B);
    internal static RColor ToRaylib(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var b in _mergedBuffers) if (b.VertexCapacity > 0) Raylib.UnloadMesh(b.Mesh);
        _mergedBuffers.Clear();
        Raylib.UnloadTexture(_particleDisc);
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_litPlain.Shader);
        Raylib.UnloadShader(_unlit);
        Raylib.UnloadShader(_sky.Shader);
        Raylib.UnloadShader(_sun.Shader);
        Raylib.UnloadShader(_skySun.Shader);
    }
}

/// <summary>How often a view's opaque meshes are handed to the rasteriser while they are submitted.</summary>
internal enum HandOverPolicy
{
    /// <summary>After every <see cref="SceneRenderer.MeshesPerHandOver"/> meshes.</summary>
    EveryBlock,
    /// <summary>Only at the end of the view.</summary>
    None,
}

/// <summary>Which cameras a scene pass draws.</summary>
internal enum CameraViews { FullWindow, Insets }
