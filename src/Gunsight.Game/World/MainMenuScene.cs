/*
 * Creates the main menu in code: a 3D backdrop with camera and light, then one canvas for each
 * panel. BuildTree makes the named objects, and the MainMenuWiring passes afterwards find them by
 * those names or paths to attach components and button handlers. The names are therefore a
 * contract between the two classes: one changed on one side alone leaves that part logged as
 * missing or quietly skipped. The main panel starts visible, while the other panels and the toast
 * plate are built hidden.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Builds the main-menu scene: its object tree, then the components of each part of the game.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// Used as the anchor for most controls, so their offsets count from the middle of the parent
    /// with y upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Engine engine)
    {
        // The tree (names, layout, art) comes first; each part of the game then attaches its components.
        BuildTree(engine);
        MainMenuWiring.Mission(engine);
        MainMenuWiring.Menus(engine);
        // Looks for a root named "Admob_DnD" that has no wrapper yet, so it needs the bare object
        // BuildTree makes last.
        MainMenuWiring.Ads(engine);
        // Must follow Menus: it fetches the UILoadingPanel that Menus adds, and without that
        // component the plain loading slider is never replaced by the segmented bar.
        MainMenuWiring.UiEffects(engine);
        // Adds a second listener to btnRate, beside the one Menus binds, so both run on a press.
        MainMenuWiring.DesktopHabits(engine);
    }

    /// <summary>The menu's objects, with the boot's authored level values; no other game component.</summary>
    public static void BuildTree(Engine engine)
    {
        GameAssets.WarmUp();
        BuildBackdrop(engine);

        // UiEffects finds this object by name to put the menu's clock on it.
        var boot = new GameObject(engine, "GameLoader");
        var loader = boot.AddComponent<GameLoader>();
        // The four arrays are cloned so that a change made through the loader cannot reach the
        // shared LevelDesign tables and carry over into the next build of the menu.
        loader.shootlimit = (int[])LevelDesign.shootlimit.Clone();
        loader.timelimit = (int[])LevelDesign.timelimit.Clone();
        loader.Buletlimit = (int[])LevelDesign.Buletlimit.Clone();
        loader.Healthlimit = (int[])LevelDesign.Healthlimit.Clone();

        BuildMainPanel(engine);
        BuildLevelPanel(engine);
        BuildInstructions(engine);
        BuildAchievements(engine);
        BuildSettings(engine);
        BuildLoader(engine);
        BuildMoreApps(engine);
        BuildPause(engine);
        BuildToast(engine);
        new GameObject(engine, "Admob_DnD");
    }

    // ---------- the 3D backdrop: a tank on a grassy rise under a clear sky ----------

    private static readonly Lazy<Mesh> LazyGround = new(() =>
    {
        // Runs on the first read of Value only; later menu builds share the same finished mesh.
        var m = MeshBuilder.Plane(400, 400, new Color(0.3f, 0.42f, 0.18f), 40, "menuGround");
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var p = m.Positions[i];
            // Noise of 0.5 gives height 0, and values either side make dips and bumps. Beyond z =
            // 40 the ground also climbs 0.08 per unit, so z = 140 adds 8.
            float h = 6f * (Noise.Fbm(p.X / 60f, p.Z / 60f, 3) - 0.5f) + MathF.Max(0, p.Z - 40f) * 0.08f;
            m.Positions[i] = new Vector3(p.X, h, p.Z);
            // Reads the position just written, so it must come after the height is set. The same
            // upward vector is passed for each vertex, so the colour does not depend on the slope.
            m.Colors[i] = Terrain.GroundColour(m.Positions[i], Vector3.UnitY) * 1.05f;
        }
        return m;
    });

    private static void BuildBackdrop(Engine engine)
    {
        var rs = engine.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.62f, 0.70f, 0.78f);
        rs.FogDensity = 0.006f;
        rs.Skybox = Skies.SkySunny2;

        var cam = new GameObject(engine, "Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(-12f, 5.0f, -20f);
        // Comes after the position is set, because the direction is worked out from where the
        // camera stands.
        cam.Transform.LookAt(new Vector3(-3f, 3.4f, 8f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 800f;
        cam.AddComponent<Skybox>().Material = Skies.SkySunny2;

        var sun = new GameObject(engine, "Directional Light");
        sun.Transform.Rotation = MathUtil.FromEuler(40, 30, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var backdrop = new GameObject(engine, "MenuBackdrop");
        GamePlayScene.Render(backdrop.AddChild("Ground"), LazyGround.Value, Models.Lit);
        var tank = backdrop.AddChild("Tank");
        tank.Transform.Position = new Vector3(20f, 0.2f, 20f);
        tank.Transform.Rotation = MathUtil.FromEuler(0, -60f, 0);
        GamePlayScene.Render(tank.AddChild("Hull"), Models.PlayerHull, Models.Lit);
        var turret = tank.AddChild("Turret");
        // The turret is a child of the tank, so its turn adds to the tank's: -60 and -115 degrees
        // make a heading of -175, nearly straight back along z towards the camera's side.
        turret.Transform.LocalPosition = new Vector3(0, 3.9f, 0);
        // The gun swung out to the right, towards the viewer; the tank stands back on the rise, above and right of the buttons at every window shape.
        turret.Transform.LocalRotation = MathUtil.FromEuler(0, -115f, 0);
        GamePlayScene.Render(turret, Models.PlayerTurret, Models.Lit);
        // A child of the turret, so the gun swings with it and needs only its rest offset.
        var barrel = turret.AddChild("Barrel");
        barrel.Transform.LocalPosition = ModelAnimations.BarrelRest;
        GamePlayScene.Render(barrel, Models.PlayerBarrel, Models.Lit);
        // The fixed seed gives the same wood at each build. The draws are taken in sequence, so
        // one more or one fewer inside the loop moves the trees that follow.
        var rng = new System.Random(5);
        // Counts attempts, not trees: a rejected spot is not tried again, so there can be fewer
        // than 26 and the numbers in their names can have gaps.
        for (int i = 0; i < 26; i++)
        {
            // Any direction, at a distance from 25 up to 105.
            float a = (float)rng.NextDouble() * MathF.Tau, d = 25f + (float)rng.NextDouble() * 80f;
            // The ring is centred on (10, 40), so z can fall anywhere from about -65 to 145 before
            // the test below.
            var p = new Vector3(MathF.Sin(a) * d + 10f, 0, MathF.Cos(a) * d + 40f);
            // Drops spots nearer than z = 18, which keeps the foreground clear, and spots within
            // 16 of the tank. It skips before the scale is drawn, so a rejected spot uses two
            // random numbers and a kept one three.
            if (p.Z < 18f || Vector3.Distance(p, tank.Transform.Position) < 16f) continue;
            var tree = backdrop.AddChild($"Tree{i}");
            tree.Transform.Position = p;
            tree.Transform.LocalScale = new Vector3(0.9f + (float)rng.NextDouble() * 0.5f);
            GamePlayScene.Render(tree, i % 3 == 0 ? Models.Broadleaf : Models.Pine, Models.Lit);
        }
    }

    // ---------- panels ----------

    private static GameObject Frame(GameObject panel, Vector2 size, string title)
    {
        UiKit.AddImage(panel, Art.White, new Color(0, 0, 0, 0.45f));
        // UiEffects finds "Frame" by name in the level and missions panels to make it grow.
        var frame = UiKit.Element(panel, "Frame", Centre, Vector2.Zero, size);
        UiKit.AddImage(frame, Art.PanelBackground, null, raycast: false);
        // Parented to the panel, not the frame, so it is not a child of the object that grows. A
        // frame 660 high puts the title's centre at 330 - 44 = 286 above the middle.
        UiKit.Label(panel, "txtTitle", title, 40, Centre, new Vector2(0, size.Y * 0.5f - 44), new Vector2(size.X - 60, 56), color: UiKit.Gold, bold: true);
        return frame;
    }

    /// <summary>
    /// Sits 50 above the frame's lower edge: a height of 660 gives y = -280. The default name is
    /// the one Menus binds, so a panel that passes another name needs its own binding.
    /// </summary>
    private static GameObject Back(GameObject panel, Vector2 frameSize, string name = "btnBack", string label = "BACK") =>
        UiKit.Button(panel, name, label, Centre, new Vector2(0, -frameSize.Y * 0.5f + 50), new Vector2(220, 64), fontSize: 28);

    private static void BuildMainPanel(Engine engine)
    {
        // The wiring's paths use this same spelling, so the name can only be changed together with
        // them. The numbers given to the canvases set which lies in front: 0 here is the rearmost,
        // 50 for the pause panel the foremost.
        var canvas = UiKit.Canvas(engine, "MainMneuCanv", 0);
        var panel = UiKit.Stretch(canvas, "MainPanel");

        var title = UiKit.Element(panel, "imgTitle", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(640, 150));
        UiKit.AddImage(title, Art.PanelBackground, null, raycast: false);
        UiKit.Label(title, "txtTitle", "GUNSIGHT", 88, Centre, new Vector2(0, 14), new Vector2(600, 100), color: UiKit.Gold, bold: true);
        UiKit.Label(title, "txtSubtitle", "TANK GUNNER", 26, Centre, new Vector2(0, -48), new Vector2(600, 34), bold: true);

        UiKit.Button(panel, "btnPlay", "PLAY", Centre, new Vector2(0, 30), new Vector2(360, 88), fontSize: 44);
        // The first item of each pair is the name Menus binds a handler to, the second the text
        // shown. The loop below reads exactly three from each row.
        var rowA = new[] { ("btnLevels", "LEVELS"), ("btnAchivements", "MISSIONS"), ("btnInfo", "HOW TO PLAY") };
        var rowB = new[] { ("btnSetting", "SETTINGS"), ("btnRate", "RATE"), ("btnExit", "EXIT") };
        for (int i = 0; i < 3; i++)
        {
            // Columns stand at x = -250, 0 and 250; a width of 230 leaves gaps of 20.
            UiKit.Button(panel, rowA[i].Item1, rowA[i].Item2, Centre, new Vector2((i - 1) * 250f, -80), new Vector2(230, 66), fontSize: 26);
            UiKit.Button(panel, rowB[i].Item1, rowB[i].Item2, Centre, new Vector2((i - 1) * 250f, -165), new Vector2(230, 66), fontSize: 26);
        }
        UiKit.Button(panel, "btnSound", "", new Vector2(1f, 1f), new Vector2(-28, -28), new Vector2(96, 96), Art.SoundOn);
        // Starts empty; Menus puts a TotalStarsView on it.
        UiKit.SceneLabel(panel, "txtTotalStars", "", 26, Centre, new Vector2(0, 118), new Vector2(360, 36), color: UiKit.Gold, bold: true);
        UiKit.Label(panel, "txtVersion", GameVersion.Label, 18, new Vector2(0, 0), new Vector2(16, 10), new Vector2(120, 26), TextAnchor.MiddleLeft);
    }

    private static void BuildLevelPanel(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvLevels", 1);
        var panel = UiKit.Stretch(canvas, "LevelPanel");
        var size = new Vector2(760, 660);
        Frame(panel, size, "SELECT LEVEL");
        // Holds level buttons only, in level order: Menus binds child i to level i + 1, and
        // UiEffects gives each child the locked-level blink. Any other child added here would be
        // taken for a level.
        var grid = UiKit.Element(panel, "btnb", Centre, new Vector2(0, 10), new Vector2(600, 480));
        // The nine levels stand 3 × 3 in a box of 512 × 452: buttons of 132, 190 apart across and
        // 160 down (room for each best time under its button). More levels take a nearly square
        // grid of more columns and rows in the same box, with buttons shrunk as far as the grid
        // needs and spaced no wider than the nine.
        int count = PPs.TOTAL_LEVEL;
        // Rounds both counts up: 9 levels give 3 × 3, 12 give 4 columns and (12 + 3) / 4 = 3 rows.
        // The count must be at least 1, since zero columns would make the integer division throw.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count)), rows = (count + columns - 1) / columns;
        const float Side = 132f, Across = 190f, Down = 160f, BoxWidth = 2 * Across + Side, BoxHeight = 2 * Down + Side;
        // The tighter direction sets the scale, and it never exceeds 1. With 12 levels the full
        // width would be 3 × 190 + 132 = 702, so k = 512 / 702, about 0.73, although the three
        // rows would fit at full size.
        float k = MathF.Min(1f, MathF.Min(BoxWidth / ((columns - 1) * Across + Side), BoxHeight / ((rows - 1) * Down + Side)));
        // Shares out the width left after one button, so the outer edges meet the box: for 12
        // levels (512 - 96) / 3, about 139. A single column has no gap to divide by and takes 0.
        float across = columns > 1 ? MathF.Min(Across, (BoxWidth - Side * k) / (columns - 1)) : 0f;
        float down = rows > 1 ? MathF.Min(Down, (BoxHeight - Side * k) / (rows - 1)) : 0f;
        for (int i = 0; i < count; i++)
        {
            int col = i % columns, row = i / columns;
            // Centres the grid on the parent with row 0 at the top. For nine levels, level 1 is at
            // (-190, 160), level 5 at (0, 0) and level 9 at (190, -160).
            var at = new Vector2((col - (columns - 1) * 0.5f) * across, ((rows - 1) * 0.5f - row) * down);
            var b = UiKit.Button(grid, $"btnLevel{i + 1}", "", Centre, at, new Vector2(Side, Side) * k, Art.ButtonBackground, interactable: false);
            UiKit.Label(b, "Text", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Scaled(54, k), Centre, new Vector2(0, 4) * k, new Vector2(120, 72) * k, bold: true);
            UiKit.Label(b, "Caption", "LEVEL", Scaled(16, k), new Vector2(0.5f, 0f), new Vector2(0, 8) * k, new Vector2(120, 22) * k, color: UiKit.Gold, bold: true);
            // The level's record at the chosen difficulty: its best stars on the button, its best time under it.
            UiKit.Label(b, "Stars", "", Scaled(20, k), new Vector2(0.5f, 1f), new Vector2(0, -16) * k, new Vector2(120, 24) * k, color: UiKit.Gold, bold: true);
            UiKit.Label(b, "Best", "", Scaled(16, k), new Vector2(0.5f, 0f), new Vector2(0, -13) * k, new Vector2(150, 22) * k, bold: true);
        }
        Back(panel, size);
        // Hidden after it is filled; the wiring can still reach it, because SceneWiring.Path finds
        // inactive objects too.
        panel.SetActive(false);
    }

    /// <summary>
    /// Font sizes are whole numbers, so the scaled size is rounded to the nearest: at k = 0.73, 54
    /// becomes 39 and 16 becomes 12.
    /// </summary>
    private static int Scaled(int fontSize, float k) => (int)MathF.Round(fontSize * k);

    /// <summary>
    /// Plain fixed text: the keys, the 60 % accuracy and the half armour named here are not read
    /// from the game's values, so a change to those rules must be repeated here by hand.
    /// </summary>
    internal const string HowToPlay =
        "Aim: hold the right mouse button and move the mouse, or drag with the left button outside the controls. " +
        "A, D, W, S or the arrow keys turn and tilt; hold Shift to aim finely.\n" +
        "Zoom: mouse wheel, E and Q, or the ZOOM slider; zoomed right in you look through the gun sight.\n" +
        "Fire: FIRE, Space, F or Enter. A shell goes where the crosshair points.\n" +
        "Pad: right stick aims, left trigger zooms in, left shoulder out, right trigger or A fires, Start pauses.\n" +
        "Rest the crosshair on an enemy and it notices you and fires back. " +
        "Tanks break off after a few seconds, guard towers never do.\n" +
        "Destroy as many enemies as the level asks before the clock, your shells or your armour run out. " +
        "Never let a tank roll into you.\n" +
        "The radar top right shows the enemies around you. Esc pauses.\n" +
        "Difficulty (SETTINGS): Regular is the game as made. Recruit gives more armour, and enemies take longer to notice you. " +
        "Veteran gives less armour, enemies notice you sooner, and an enemy you wound without destroying it fires back at once.\n" +
        "Stars: ★ for a win, ★★ with at least half your armour left, ★★★ with that, 60 % accuracy and a time under the level's par.";

    private static void BuildInstructions(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvInstruction", 2);
        var panel = UiKit.Stretch(canvas, "InstructionPanel");
        var size = new Vector2(900, 600);
        Frame(panel, size, "HOW TO PLAY");
        // The box spans y = -200 to 220, between the title's lower edge at 228 and the back
        // button's upper edge at -218. Longer text has little room to grow into.
        UiKit.Label(panel, "txtInstructions", HowToPlay, 22, Centre, new Vector2(0, 10), new Vector2(820, 420), TextAnchor.UpperLeft);
        Back(panel, size);
        panel.SetActive(false);
    }

    private static void BuildAchievements(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvMissionAchivements", 3);
        var panel = UiKit.Stretch(canvas, "AchievementsPanel");
        var size = new Vector2(1000, 620);
        Frame(panel, size, "MISSIONS");
        var rows = UiKit.Element(panel, "Rows", Centre, new Vector2(0, 10), new Vector2(920, 420));
        // One row per level, 46 apart for the nine; more levels close the rows up to stay in the frame.
        float k = MathF.Min(1f, 420f / (46f * PPs.TOTAL_LEVEL));
        // Nine rows need 9 × 46 = 414 of the 420 available, so k stays 1. Twelve would need 552,
        // which gives k of about 0.76 and rows 35 apart.
        for (int i = 0; i < PPs.TOTAL_LEVEL; i++)
        {
            // A text per column, each at its own place, so the columns line up from row to row.
            var row = UiKit.Element(rows, $"txtLevelRow{i + 1}", new Vector2(0, 1), new Vector2(10, -i * 46f * k), new Vector2(900, 42 * k));
            // The cells are matched to the columns by index, so RowCells must return at least as
            // many entries as Columns has.
            var cells = AchievementsBoard.RowCells(i + 1);
            for (int c = 0; c < AchievementsBoard.Columns.Length; c++)
            {
                var (name, x, width, align) = AchievementsBoard.Columns[c];
                UiKit.Label(row, name, cells[c], Scaled(22, k), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 42 * k), align);
            }
        }
        Back(panel, size);
        // Attached here and not by MainMenuWiring, so the panel has it even when only BuildTree is
        // run.
        panel.AddComponent<AchievementsBoard>();
        panel.SetActive(false);
    }

    private static void BuildSettings(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvSetting", 4);
        var panel = UiKit.Stretch(canvas, "SettingPanel");
        var size = new Vector2(700, 440);
        Frame(panel, size, "SETTINGS");
        // The label ends at x = -100 and the slider starts at -90, so widening either one makes
        // them overlap.
        UiKit.Label(panel, "lblMusic", "MUSIC", 26, Centre, new Vector2(-200, 60), new Vector2(200, 40), TextAnchor.MiddleLeft, bold: true);
        UiKit.Slider(panel, "sliderMusic", Centre, new Vector2(90, 60), new Vector2(360, 30), 0f, 1f, 1f, new Color(0.6f, 0.85f, 0.5f), true);
        UiKit.Label(panel, "lblEffects", "EFFECTS", 26, Centre, new Vector2(-200, -20), new Vector2(200, 40), TextAnchor.MiddleLeft, bold: true);
        UiKit.Slider(panel, "sliderEffects", Centre, new Vector2(90, -20), new Vector2(360, 30), 0f, 1f, 1f, new Color(0.95f, 0.75f, 0.3f), true);
        Back(panel, size);
        panel.SetActive(false);
    }

    private static void BuildLoader(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvLoader", 30);
        var panel = UiKit.Stretch(canvas, "LoaderPanel");
        UiKit.AddImage(panel, Art.White, new Color(0.03f, 0.04f, 0.03f, 0.92f));
        UiKit.Label(panel, "txtLoading", "LOADING BATTLEFIELD…", 40, Centre, new Vector2(0, 30), new Vector2(800, 60), color: UiKit.Gold, bold: true);
        // Menus first gives this slider to the UILoadingPanel. UiEffects then hides it and puts
        // the segmented bar at its position, 20 wider and 4 higher, so moving or resizing it here
        // still moves or resizes the bar.
        UiKit.Slider(panel, "sliderLoading", Centre, new Vector2(0, -40), new Vector2(500, 26), 0f, 1f, 0.9f, new Color(0.6f, 0.85f, 0.5f), false);
        panel.SetActive(false);
    }

    private static void BuildMoreApps(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvMoreApps", 25);
        var panel = UiKit.Stretch(canvas, "MoreAppsPanel");
        var size = new Vector2(640, 380);
        // Must run before the colour is set below, because Frame adds the Image that line reads.
        Frame(panel, size, "MORE GAMES");
        // It opens over the main panel, which stays shown beneath: nothing of it may show through.
        panel.GetComponent<Image>()!.Color = new Color(0.03f, 0.04f, 0.03f, 1f);
        UiKit.Label(panel, "txtMoreApps", "Thanks for playing Gunsight!\nNew battlefields are on their way.", 26, Centre, new Vector2(0, 20), new Vector2(560, 120));
        // Named apart from btnBack because its handler only hides this panel, while the btnBack
        // handlers in Menus also show the main panel again.
        Back(panel, size, "btnClose", "CLOSE");
        panel.SetActive(false);
    }

    /// <summary>"CanvToast": a one-line message over every menu panel, hidden until something is said.</summary>
    private static void BuildToast(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvToast", 40);
        // Only this plate is hidden, not its canvas: DesktopHabits puts the MenuToast on the
        // canvas and gives it the plate and the text, found by these names.
        var note = UiKit.Element(canvas, "imgToast", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(820, 52));
        UiKit.AddImage(note, Art.PanelBackground, null, raycast: false);
        UiKit.Label(note, "txtToast", "", 22, Centre, Vector2.Zero, new Vector2(780, 44), bold: true);
        note.SetActive(false);
    }

    private static void BuildPause(Engine engine)
    {
        // A copy kept from an earlier load can exist beside this one under the same name.
        // SceneWiring.Path searches the newest roots first, so the wiring reaches the canvas made
        // here.
        var canvas = UiKit.Canvas(engine, "PlayPauseExit", 50);
        var panel = UiKit.Stretch(canvas, "PausePanel");
        var size = new Vector2(560, 380);
        Frame(panel, size, "PAUSED");
        UiKit.Button(panel, "btnResume", "RESUME", Centre, new Vector2(0, 20), new Vector2(300, 76), fontSize: 32);
        // Shares its name with the main panel's exit button; Bind searches only under the panel it
        // is given, so the two do not clash.
        UiKit.Button(panel, "btnExit", "EXIT TO MENU", Centre, new Vector2(0, -80), new Vector2(300, 76), fontSize: 28);
        panel.SetActive(false);
    }
}
