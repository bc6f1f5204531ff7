/*
 * Fills an engine with a repeatable test scene in one pass: Build sets the render settings,
 * generates the meshes and the target picture in code, then creates the objects, two cameras and
 * the interface. Whatever stands on the ground takes its height from the same Height function that
 * shapes the terrain mesh, so the two agree as long as world positions are shifted into terrain
 * coordinates first. After Build returns, DemoTurner keeps turning the main camera from its
 * Update, and DemoStrip, held in the engine's overlay list, draws itself and counts its clicks.
 * Each call of Build creates new objects, but the strip is added only once per engine.
 */
using System.Numerics;
using Gunsight.Platform;
using PColor = Gunsight.Platform.Rendering.Color;

namespace Gunsight.Demo;

/// <summary>
/// The desktop program's own test scene (<c>--demo</c>): a hilly height field under a sky with a
/// sun and fog, boxes standing in for tanks and tents, a line, a particle fire, an overhead view in
/// a corner that sees only its own layer, and a canvas with a text and an image. It exercises every
/// kind of drawing without the game's scenes. The busy variant fills the field for the benchmark.
/// </summary>
internal static class DemoScene
{
    public const string Name = "DesktopDemo";

    /// <summary>
    /// Removes nothing that is already in the engine, and overwrites its render settings. With busy
    /// set, the terrain has 256 instead of 96 cells a side, there are 700 tanks of four boxes
    /// instead of 40 of three, and the main camera stands still.
    /// </summary>
    public static void Build(Engine engine, bool busy)
    {
        var rs = engine.RenderSettings;
        rs.Fog = true;
        // Close to the sky's Horizon colour below, so distant hills fade towards the sky instead
        // of ending in a visible edge; change the two together.
        rs.FogColor = new PColor(0.72f, 0.78f, 0.85f);
        rs.FogDensity = 0.006f;
        rs.AmbientLight = new PColor(0.38f, 0.4f, 0.45f);
        rs.Skybox = new SkyMaterial
        {
            Zenith = new PColor(0.18f, 0.38f, 0.78f),
            Horizon = new PColor(0.75f, 0.83f, 0.92f),
            Ground = new PColor(0.36f, 0.34f, 0.3f),
            SunDirection = Vector3.Normalize(new Vector3(-0.2f, 0.35f, 1f)),
        };

        var sun = new GameObject(engine, "Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        // Set separately from the sky's SunDirection: turning the light does not move the sun
        // given to the sky.
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);

        var terrainMesh = HeightField(busy ? 256 : 96, 600f);
        var ground = new GameObject(engine, "Terrain");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = terrainMesh;
        gr.Material = new Platform.Rendering.Material("ground", PColor.White);
        // The mesh runs from 0 to 600 on both axes, so this shift centres it on the world origin.
        // Height takes mesh coordinates, hence the + 300 wherever an object is placed: world (15,
        // 30) looks up Height(315, 330). Moving the terrain means changing all of those calls.
        ground.Transform.Position = new Vector3(-300, 0, -300);

        var box = Box();
        // The fixed seed gives the same field on each run. Each tank draws x, z and heading in
        // that order, so an extra draw inside the loop would move all the tanks after it.
        var rnd = new System.Random(7);
        int count = busy ? 700 : 40;
        var tankColor = new Platform.Rendering.Material("tank", new PColor(0.35f, 0.4f, 0.25f));
        var tentColor = new Platform.Rendering.Material("tent", new PColor(0.75f, 0.7f, 0.55f));
        for (int i = 0; i < count; i++)
        {
            // x runs from -200 to 200 and z from -100 to 300, which puts more of the field ahead
            // of the camera than behind it and stays within the terrain's -300 to 300.
            float x = (float)(rnd.NextDouble() * 400 - 200), z = (float)(rnd.NextDouble() * 400 - 100);
            float y = Height(x + 300, z + 300);
            var tank = new GameObject(engine, $"Tank{i}");
            tank.Transform.Position = new Vector3(x, y, z);
            tank.Transform.Rotation = MathUtil.FromEuler(0, (float)rnd.NextDouble() * 360, 0);
            // The box is a unit cube, so the last vector is the part's size in world units and the
            // one before it is its centre. The body, 1.2 high and centred at 0.6, rests exactly on
            // the tank's origin. One body in five takes the tent colour; the turret and gun do
            // not.
            AddBox(tank, "Body", box, i % 5 == 0 ? tentColor : tankColor, new Vector3(0, 0.6f, 0), new Vector3(3, 1.2f, 4.5f));
            AddBox(tank, "Turret", box, tankColor, new Vector3(0, 1.5f, -0.3f), new Vector3(1.8f, 0.7f, 2f));
            // Reaches from z = 0.5 to 3.1, so its rear end is hidden in the turret, which ends at
            // 0.7, and its muzzle stands clear of the body, which ends at 2.25.
            AddBox(tank, "Gun", box, tankColor, new Vector3(0, 1.5f, 1.8f), new Vector3(0.25f, 0.25f, 2.6f));
            if (busy) AddBox(tank, "Tracks", box, new Platform.Rendering.Material("tracks", new PColor(0.15f, 0.15f, 0.15f)), new Vector3(0, 0.25f, 0), new Vector3(3.3f, 0.5f, 4.7f));
        }

        // Red, yellow and blue markers straight ahead, to the right and to the left of the start view.
        AddBox(new GameObject(engine, "AheadMarker") { Transform = { Position = new Vector3(0, Height(300, 330) + 2, 30) } }, "Cube", box, new Platform.Rendering.Material("red", new PColor(0.9f, 0.15f, 0.1f)), Vector3.Zero, new Vector3(2));
        // The marker colours tell left from right, so a mirrored picture shows at once. A cube of
        // size 2 centred 2 above the ground floats 1 above it.
        AddBox(new GameObject(engine, "RightMarker") { Transform = { Position = new Vector3(15, Height(315, 330) + 2, 30) } }, "Cube", box, new Platform.Rendering.Material("yellow", new PColor(0.95f, 0.85f, 0.1f)), Vector3.Zero, new Vector3(2));
        AddBox(new GameObject(engine, "LeftMarker") { Transform = { Position = new Vector3(-15, Height(285, 330) + 2, 30) } }, "Cube", box, new Platform.Rendering.Material("blue", new PColor(0.15f, 0.3f, 0.95f)), Vector3.Zero, new Vector3(2));
        var glow = new GameObject(engine, "Glow") { Transform = { Position = new Vector3(6, Height(306, 345) + 3, 45) } };
        AddBox(glow, "Cube", box, new Platform.Rendering.Material("glow", new PColor(0.2f, 0.2f, 0.2f)) { Emission = new PColor(0.2f, 0.9f, 0.4f) }, Vector3.Zero, new Vector3(1.5f));
        var glass = new GameObject(engine, "Glass") { Transform = { Position = new Vector3(-6, Height(294, 325) + 2.5f, 25) } };
        AddBox(glass, "Cube", box, new Platform.Rendering.Material("glass", new PColor(0.6f, 0.8f, 1f, 0.45f)) { Transparent = true }, Vector3.Zero, new Vector3(3));

        // A laser streak and a fire.
        var laser = new GameObject(engine, "Laser");
        var lr = laser.AddComponent<LineRenderer>();
        lr.PositionCount = 2;
        lr.SetPosition(0, new Vector3(-20, Height(280, 320) + 1, 20));
        lr.SetPosition(1, new Vector3(8, Height(308, 360) + 1.5f, 60));
        lr.Width = 0.3f;
        lr.Color = new PColor(1f, 0.25f, 0.1f);
        var fire = new GameObject(engine, "Fire") { Transform = { Position = new Vector3(12, Height(312, 340) + 0.5f, 40) } };
        var ps = fire.AddComponent<ParticleSystem>();
        // At 60 particles a second living 1.2 seconds each, the steady stream keeps about 72
        // alive, besides the burst.
        ps.Loop = true; ps.Duration = 1; ps.Burst = 20; ps.RateOverTime = 60; ps.StartLifetime = 1.2f; ps.StartSpeed = 3;
        ps.StartSize = 1.2f; ps.EndSize = 2.5f; ps.SpreadDegrees = 20; ps.Additive = true; ps.Seed = 3;
        // The end colour has zero alpha, so particles fade out as they age instead of vanishing at
        // full strength.
        ps.StartColor = new PColor(1f, 0.6f, 0.15f, 0.9f); ps.EndColor = new PColor(0.6f, 0.1f, 0.05f, 0f);

        // The main view, turning slowly; an overhead view in the top-right corner that draws only its layer.
        var cam = new GameObject(engine, "Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, Height(300, 300) + 6, 0);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60;
        // Well past the farthest terrain corner, about 424 units from the camera, so the ground is
        // not cut off.
        c.FarClip = 1200;
        // 6 degrees a second makes a full turn in a minute. At 0 the busy scene keeps the same
        // view in each frame, so frame times can be compared.
        cam.AddComponent<DemoTurner>().DegreesPerSecond = busy ? 0 : 6;

        int radarLayer = Layers.Radar;
        var overhead = new GameObject(engine, "Overhead");
        overhead.Transform.Position = new Vector3(0, 80, 30);
        overhead.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        var oc = overhead.AddComponent<Camera>();
        oc.Orthographic = true; oc.OrthographicSize = 60; oc.Depth = 1;
        // Fractions of the screen: 0.78 + 0.2 and 0.7 + 0.28 both end at 0.98, leaving a 2% margin
        // at the top and right.
        oc.Rect = new ViewportRect(0.78f, 0.7f, 0.2f, 0.28f);
        oc.ClearFlags = CameraClear.SolidColor; oc.BackgroundColor = new PColor(0.05f, 0.15f, 0.08f);
        // The mask holds one bit per layer, so this camera sees the radar layer and nothing else.
        oc.CullingMask = 1 << radarLayer;
        for (int i = 0; i < 12; i++)
        {
            var blip = new GameObject(engine, $"Blip{i}") { Layer = radarLayer };
            // Sine and cosine keep the blips within 40 units of (0, 30), the point right below the
            // overhead camera; the first lands at (0, 70).
            blip.Transform.Position = new Vector3(MathF.Sin(i) * 40, 0, 30 + MathF.Cos(i * 1.7f) * 40);
            // The layer must be passed on as well: the renderer sits on the child AddBox creates,
            // which would otherwise get layer 0 whatever the blip's own layer is.
            AddBox(blip, "Dot", box, new Platform.Rendering.Material("blip", new PColor(1, 0.2f, 0.2f), lit: false), Vector3.Zero, new Vector3(4, 1, 4), radarLayer);
        }

        // The interface: a title text and an image with a filled bar.
        var canvasGo = new GameObject(engine, "DemoCanvas") { Layer = Layers.UI };
        canvasGo.AddComponent<Canvas>();
        var title = new GameObject(engine, "Title", canvasGo.Transform) { Layer = Layers.UI };
        var trt = title.AddComponent<RectTransform>();
        trt.AnchorMin = new Vector2(0, 1); trt.AnchorMax = new Vector2(1, 1); trt.Pivot = new Vector2(0.5f, 1);
        trt.SizeDelta = new Vector2(-40, 80); trt.AnchoredPosition = new Vector2(0, -20);
        var text = title.AddComponent<Text>();
        text.Content = "Gunsight desktop check — 3D, sky, fog, lines, particles, text";
        text.FontSize = 30; text.Alignment = TextAnchor.UpperLeft; text.Color = PColor.White;

        var panel = new GameObject(engine, "Panel", canvasGo.Transform) { Layer = Layers.UI };
        var prt = panel.AddComponent<RectTransform>();
        prt.AnchorMin = prt.AnchorMax = new Vector2(0, 0); prt.Pivot = new Vector2(0, 0);
        prt.AnchoredPosition = new Vector2(20, 20); prt.SizeDelta = new Vector2(360, 120);
        panel.AddComponent<Image>().Color = new PColor(0, 0, 0, 0.45f);
        var icon = new GameObject(engine, "Icon", panel.Transform) { Layer = Layers.UI };
        var irt = icon.AddComponent<RectTransform>();
        irt.AnchorMin = irt.AnchorMax = new Vector2(0, 0.5f); irt.Pivot = new Vector2(0, 0.5f);
        irt.AnchoredPosition = new Vector2(10, 0); irt.SizeDelta = new Vector2(100, 100);
        icon.AddComponent<Image>().Sprite = new Sprite(Target(64), "target");
        var bar = new GameObject(engine, "Bar", panel.Transform) { Layer = Layers.UI };
        var brt = bar.AddComponent<RectTransform>();
        brt.AnchorMin = new Vector2(0, 0.5f); brt.AnchorMax = new Vector2(1, 0.5f);
        brt.Pivot = new Vector2(0, 0.5f);
        // The anchors span the panel's width and the size is added to that span: 360 - 140 gives a
        // bar 220 wide. Starting at 125, it clears the icon, which ends at 110, and stops 15 short
        // of the panel's right edge.
        brt.AnchoredPosition = new Vector2(125, -25); brt.SizeDelta = new Vector2(-140, 22);
        var bi = bar.AddComponent<Image>();
        // The label below spells out the same 70% as fixed text, so change both together.
        bi.Color = new PColor(0.2f, 0.85f, 0.3f); bi.Type = ImageType.Filled; bi.FillAmount = 0.7f;
        var label = new GameObject(engine, "Label", panel.Transform) { Layer = Layers.UI };
        var lrt = label.AddComponent<RectTransform>();
        lrt.AnchorMin = new Vector2(0, 0.5f); lrt.AnchorMax = new Vector2(1, 1);
        lrt.Pivot = new Vector2(0, 1); lrt.AnchoredPosition = new Vector2(125, -10); lrt.SizeDelta = new Vector2(-140, 0);
        var lt = label.AddComponent<Text>();
        lt.Content = "Health 70%"; lt.FontSize = 26; lt.Alignment = TextAnchor.MiddleLeft;

        // A strip drawn through the overlay API, as the ad stand-ins draw theirs.
        for (int i = 0; i < engine.Overlays.Count; i++) if (engine.Overlays[i] is DemoStrip) return;
        // Reached only when the loop above found no strip. A second Build on the same engine
        // returns there and keeps the existing strip with its count, so any step that must run on
        // each Build belongs before that loop.
        engine.Overlays.Add(new DemoStrip());
    }

    /// <summary>A banner-like strip at the bottom right with a button that counts its clicks.</summary>
    private sealed class DemoStrip : IScreenOverlay
    {
        private int _clicks;
        /// <summary>
        /// Kept as a field and rebuilt only on a click, so drawing a frame does not build a new
        /// string.
        /// </summary>
        private string _label = "Overlay strip · clicks 0";
        /// <summary>
        /// Within this class Height means the strip's height and hides the terrain function of the
        /// same name.
        /// </summary>
        private const float Width = 420, Height = 64;

        public bool Visible => true;

        /// <summary>
        /// Worked out afresh from the screen size for both hit testing and drawing, so the two
        /// agree after a resize. On a 1280 × 720 screen the strip covers x 840 to 1260 and y 636 to
        /// 700.
        /// </summary>
        private static GuiRect Area(int w, int h) => new(w - Width - 20, h - Height - 20, Width, Height);

        public bool Captures(Vector2 point, int screenWidth, int screenHeight)
        {
            var a = Area(screenWidth, screenHeight);
            // The left and top edges count as inside, the right and bottom edges do not.
            return point.X >= a.X && point.X < a.X + a.Width && point.Y >= a.Y && point.Y < a.Y + a.Height;
        }

        public void Draw(IOverlayPainter p)
        {
            var a = Area(p.ScreenWidth, p.ScreenHeight);
            p.FillRect(a, new PColor(0.1f, 0.1f, 0.15f, 0.85f));
            p.OutlineRect(a, 2, new PColor(1, 0.8f, 0.3f));
            p.DrawText(_label, new GuiRect(a.X + 14, a.Y, 250, a.Height), 20, PColor.White, TextAnchor.MiddleLeft);
            // The button ends 14 short of the strip's right edge, with 12 above and below it. The
            // label is drawn before the click is handled, so a new count first shows in the next
            // Draw.
            if (p.Button(new GuiRect(a.X + a.Width - 130, a.Y + 12, 116, 40), "CLICK", new PColor(0.8f, 0.35f, 0.1f), PColor.White, 20))
                _label = $"Overlay strip · clicks {++_clicks}";
        }
    }

    private static void AddBox(GameObject parent, string name, Mesh box, Platform.Rendering.Material material, Vector3 at, Vector3 size, int layer = 0)
    {
        // The scale goes on a child of its own, so one part's size does not stretch its siblings.
        // Mesh and material are used as passed, and callers share them between many boxes.
        var go = new GameObject(parent.Engine, name, parent.Transform) { Layer = layer };
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = box;
        r.Material = material;
    }

    /// <summary>
    /// Ground height at terrain coordinates, not world ones: a sum of three waves that stays within
    /// 6 + 3 + 12 = 21 units of zero. It depends on nothing but x and z, which lets the mesh and
    /// the placed objects use it independently. Between grid points the mesh is flat, so an object
    /// can sit slightly above or below the drawn surface.
    /// </summary>
    private static float Height(float x, float z) =>
        6f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 3f * MathF.Sin(x * 0.05f + z * 0.04f) + 12f * MathF.Sin(z * 0.006f) * MathF.Sin(x * 0.007f);

    /// <summary>A grid of n × n cells over size × size world units, coloured from grass to rock by height.</summary>
    private static Mesh HeightField(int n, float size)
    {
        // n cells need n + 1 vertices along each side. The busy grid has 257 × 257 = 66049, more
        // than 16-bit indices can address.
        int v = n + 1;
        var pos = new Vector3[v * v];
        var nrm = new Vector3[v * v];
        var col = new PColor[v * v];
        var uv = new Vector2[v * v];
        float step = size / n;
        for (int j = 0; j < v; j++)
            for (int i = 0; i < v; i++)
            {
                float x = i * step, z = j * step;
                float h = Height(x, z);
                pos[j * v + i] = new Vector3(x, h, z);
                // Samples half a unit to either side lie one unit apart, so the difference is the
                // slope itself and needs no division. It comes from the function rather than from
                // neighbouring vertices, so the grid's border needs no special case.
                var dx = Height(x + 0.5f, z) - Height(x - 0.5f, z);
                var dz = Height(x, z + 0.5f) - Height(x, z - 0.5f);
                nrm[j * v + i] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                // Heights from -10 to 20 map to 0 to 1, and anything outside is clamped; a height
                // of 5 gives an even mix of both colours.
                float t = Math.Clamp((h + 10) / 30f, 0, 1);
                col[j * v + i] = PColor.Lerp(new PColor(0.32f, 0.45f, 0.2f), new PColor(0.55f, 0.5f, 0.4f), t);
                uv[j * v + i] = new Vector2(i / (float)n, j / (float)n);
            }
        var idx = new int[n * n * 6];
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // The cell's corners: b is one step along x from a, c one step along z, and d is
                // opposite a. Both triangles are wound so that the cross product of their edges
                // points up, the same rule Box follows for its outward faces; reversing the order
                // would turn the ground's faces downwards.
                int a = j * v + i, b = a + 1, c = a + v, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return new Mesh("demo terrain") { Positions = pos, Normals = nrm, Colors = col, TexCoords = uv, Indices = idx };
    }

    /// <summary>A unit cube centred on the origin, one normal per face.</summary>
    private static Mesh Box()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Any axis across the normal will do. The Y faces need X here, because crossing Y with
            // itself gives zero and would collapse the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            // Corners are not shared between faces, since each face needs its own normal: 6 × 4 =
            // 24 vertices, and b is where this face's four begin.
            int b = pos.Count;
            pos.Add((n - u - w) * 0.5f); pos.Add((n + u - w) * 0.5f); pos.Add((n + u + w) * 0.5f); pos.Add((n - u + w) * 0.5f);
            for (int i = 0; i < 4; i++) nrm.Add(n);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh("demo box") { Positions = pos.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A round target picture with transparent corners.</summary>
    private static Texture2D Target(int size)
    {
        var t = new Texture2D(size, size, "target");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the picture's centre to the pixel's centre, hence the 0.5, as a
                // share of the radius: 1 is the rim, and pixels beyond it are left unset.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                if (d > 1) continue;
                // Cuts the radius into five equal bands, with red for bands 0, 2 and 4: a distance
                // of 0.5 falls in band 2 and is red, 0.7 in band 3 and is white.
                bool ring = ((int)(d * 5)) % 2 == 0;
                t.SetPixel(x, y, ring ? new PColor(0.9f, 0.2f, 0.15f) : PColor.White);
            }
        // A mark in the top-left quarter shows which way up the picture is drawn.
        for (int y = 4; y < 14; y++) for (int x = 4; x < 14; x++) t.SetPixel(x, y, new PColor(0.1f, 0.3f, 1f));
        t.Apply();
        return t;
    }
}

/// <summary>Turns its object about the world's up axis at a steady rate (the demo's slow pan).</summary>
internal sealed class DemoTurner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 6;

    protected internal override void Update()
    {
        // At 0 the rotation is left untouched. Otherwise the step is scaled by the frame time, so
        // the speed does not depend on the frame rate, and any roll is reset to 0.
        if (DegreesPerSecond == 0) return;
        var e = Transform.EulerAngles;
        Transform.Rotation = MathUtil.FromEuler(e.X, e.Y + DegreesPerSecond * Time.DeltaTime, 0);
    }
}
