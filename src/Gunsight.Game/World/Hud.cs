using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The battlefield's canvases: the controls, the gun sight, the result panel and the video offer.</summary>
internal static class Hud
{
    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// "CanvasInput": child 0 the controls panel, child "Canvas" with the level number. Everything
    /// sits along the left edge, clear of the gun sight's circle at every interface size up to
    /// 150 % and every window shape: in the lower-left corner, where a drag does not turn the view,
    /// the fire button with the zoom slider beside it and, stacked above it, the shells, the alarm
    /// and the "+ SHELLS" buttons; armour, time, the score and the level in a strip at the top left.
    /// The lower group keeps within 178 reference pixels of the left edge, which the circle leaves
    /// free at 150 % at any window shape (its narrowest margin is about 1280 × 794); the top strip
    /// reaches further right only where the circle curves away from the corner. On the 1280 × 720
    /// reference at 100 % it all covers about a sixteenth of the view (a tenth with the radar).
    /// </summary>
    public static void BuildControls(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasInput", 0, capAtFit: false);
        var panel = UiKit.Stretch(canvas, "ControlsPanel");

        var fire = UiKit.Button(panel, "btnshoot", "", BottomLeft, new Vector2(14, 14), new Vector2(112, 112), Art.FireButton);
        UiKit.Label(fire, "Text", "FIRE", 18, new Vector2(0.5f, 0f), new Vector2(0, 5), new Vector2(80, 24), bold: true);

        // The zoom slider: sliding up narrows the view. Its green part grows from the bottom as the
        // view narrows (the dark "fill" covers the wide end), and its label sits above the handle's
        // highest place.
        var zoom = UiKit.Slider(panel, "sliderZoom", BottomLeft, new Vector2(136, 22), new Vector2(26, 172), 15f, 60f, 60f, Color.White, true, SliderDirection.TopToBottom);
        ShowZoomAsNarrowing(zoom, new Color(0.6f, 0.85f, 0.5f));
        UiKit.SceneLabel(panel, "lblZoom", "ZOOM", 14, BottomLeft, new Vector2(124, 220), new Vector2(50, 20), bold: true);

        var shells = UiKit.Element(panel, "imgshells", BottomLeft, new Vector2(14, 136), new Vector2(104, 46));
        UiKit.AddImage(shells, Art.PanelBackground, null, raycast: false);
        UiKit.Label(shells, "lblshells", "SHELLS", 13, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(60, 22), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
        UiKit.Label(shells, "txtShootCount", "0", 22, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(40, 34), TextAnchor.MiddleRight, bold: true);
        UiKit.Button(panel, "btnOffAlarm", "ALARM OFF", BottomLeft, new Vector2(14, 190), new Vector2(104, 34), fontSize: 14);
        UiKit.Button(panel, "btnRewardVid", "+ SHELLS", BottomLeft, new Vector2(14, 230), new Vector2(104, 34), fontSize: 14);

        UiKit.SceneLabel(panel, "lblHealth", "ARMOUR", 14, TopLeft, new Vector2(16, -10), new Vector2(78, 22), TextAnchor.MiddleLeft, bold: true);
        UiKit.Slider(panel, "sliderHealth", TopLeft, new Vector2(96, -12), new Vector2(100, 18), 0f, 1f, 1f, new Color(0.35f, 0.85f, 0.35f), false);
        UiKit.SceneLabel(panel, "txtArmour", "", 16, TopLeft, new Vector2(202, -9), new Vector2(70, 24), TextAnchor.MiddleLeft, bold: true);
        UiKit.SceneLabel(panel, "lblTime", "TIME", 14, TopLeft, new Vector2(16, -36), new Vector2(78, 22), TextAnchor.MiddleLeft, bold: true);
        UiKit.Slider(panel, "sliderTime", TopLeft, new Vector2(96, -38), new Vector2(100, 18), 0f, 1f, 1f, new Color(0.95f, 0.75f, 0.3f), false);
        UiKit.SceneLabel(panel, "txtTime", "", 16, TopLeft, new Vector2(202, -35), new Vector2(70, 24), TextAnchor.MiddleLeft, bold: true);

        var score = UiKit.Element(panel, "imgscore", TopLeft, new Vector2(14, -64), new Vector2(208, 44));
        UiKit.AddImage(score, Art.PanelBackground, null, raycast: false);
        UiKit.Label(score, "lblscore", "DESTROYED", 13, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(96, 22), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
        UiKit.Label(score, "txtscore", "0/0", 22, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(58, 34), TextAnchor.MiddleLeft, bold: true);
        var music = UiKit.Button(score, "btntogglebgmusic", "", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(32, 32), Art.MusicOn);
        var bgm = music.AddComponent<AudioSource>();
        bgm.Clip = Sounds.BackgroundMusic;
        bgm.Loop = true;
        bgm.Group = AudioGroup.Music;
        bgm.Volume = 0.55f;

        var top = UiKit.Stretch(canvas, "Canvas");
        var levelDisp = UiKit.Element(top, "imgLevelDisp", TopLeft, new Vector2(14, -114), new Vector2(116, 34));
        UiKit.AddImage(levelDisp, Art.PanelBackground, null, raycast: false);
        UiKit.Label(levelDisp, "lblLevel", "LEVEL", 14, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(56, 24), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
        UiKit.Label(levelDisp, "txtlevelno", " 1", 20, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(40, 28), TextAnchor.MiddleRight, bold: true);
        // The difficulty of the mission, small, under the level.
        var difficulty = UiKit.SceneLabel(top, "txtDifficulty", "", 13, TopLeft, new Vector2(16, -150), new Vector2(74, 18), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
        difficulty.AddComponent<DifficultyLabel>();
    }

    /// <summary>
    /// The slider keeps its value (the field of view) and its handle; only its look turns round: the
    /// bar is green, and the slider's fill, dark and edge to edge, covers it from the wide end.
    /// </summary>
    private static void ShowZoomAsNarrowing(Slider slider, Color green)
    {
        var bar = slider.Transform.Find("Background")!.GameObject.GetComponent<Image>()!;
        bar.Sprite = Art.BarFill;
        bar.Type = ImageType.Sliced;
        bar.Color = green;
        var area = slider.Transform.Find("Fill Area")!.GameObject.GetComponent<RectTransform>()!;
        area.SizeDelta = Vector2.Zero;
        var fill = slider.FillRect!.GameObject.GetComponent<Image>()!;
        fill.Sprite = Art.BarBackground;
        fill.Type = ImageType.Sliced;
        fill.Color = new Color(0.2f, 0.22f, 0.18f, 1f);
    }

    /// <summary>
    /// "CanvasCues": the battlefield's cues over the view and the sight, under the result panel.
    /// Its elements are laid out by the cues of <see cref="CanvasCues"/> each frame in screen pixels.
    /// </summary>
    public static void BuildCues(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasCues", 5, capAtFit: false);
        var ring = UiKit.Element(canvas, "imgFocusRing", Centre, Vector2.Zero, new Vector2(92, 92));
        var ringImage = UiKit.AddImage(ring, CueArt.FocusRing, new Color(1f, 0.85f, 0.3f, 0.95f), raycast: false);
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillAmount = 0f;
        // Large enough that its strokes stay clear of the crosshair's open centre down to 75 %.
        UiKit.AddImage(UiKit.Element(canvas, "imgHitMarker", Centre, Vector2.Zero, new Vector2(96, 96)), CueArt.HitMarker, null, raycast: false);
        UiKit.SceneLabel(canvas, "txtMiss", "MISS", 16, Centre, new Vector2(0, -62), new Vector2(120, 24), color: new Color(0.85f, 0.85f, 0.85f, 0.9f), bold: true);
        UiKit.SceneLabel(canvas, "txtSpotted", "SPOTTED", 30, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(320, 44), bold: true);
        UiKit.SceneLabel(canvas, "txtLowTime", "TIME RUNNING OUT", 24, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(420, 36), color: new Color(1f, 0.78f, 0.25f), bold: true);
        var arrows = UiKit.Element(canvas, "Arrows", BottomLeft, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < 8; i++)
            UiKit.AddImage(UiKit.Element(arrows, $"imgArrow{i}", Centre, Vector2.Zero, new Vector2(34, 34)), CueArt.EdgeArrow, null, raycast: false);
        var arcs = UiKit.Element(canvas, "Arcs", BottomLeft, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < 3; i++)
            UiKit.AddImage(UiKit.Element(arcs, $"imgHurtArc{i}", Centre, Vector2.Zero, new Vector2(300, 112)), CueArt.HurtArc, null, raycast: false);
    }

    /// <summary>
    /// "CanvasHints": the first mission's hints, a plate of three lines low in the middle of the
    /// view, above "TIME RUNNING OUT" and below the crosshair at every interface size. Inactive until
    /// <see cref="FirstMissionHints"/> shows it.
    /// </summary>
    public static void BuildHints(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasHints", 4, capAtFit: false);
        var plate = UiKit.Element(canvas, "HintPlate", new Vector2(0.5f, 0f), new Vector2(0, FirstMissionHints.PlateBottom), new Vector2(520, FirstMissionHints.PlateHeight(3)));
        UiKit.AddImage(plate, Art.PanelBackground, null, raycast: false);
        foreach (var name in (string[])["txtHintTurn", "txtHintZoom", "txtHintFire"])
            UiKit.Label(plate, name, "", 17, new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(500, FirstMissionHints.RowPixels), bold: true);
        plate.SetActive(false);
    }

    /// <summary>
    /// "CanvasSight": the zoomed sight, inactive until the zoom asks for it: a round lens that keeps
    /// its shape at every window shape, dark bars at its sides.
    /// </summary>
    public static void BuildSight(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasSight", -1);
        var img = UiKit.Element(canvas, "imgSight", Centre, Vector2.Zero, new Vector2(720, 720));
        UiKit.AddImage(img, Art.SightSprite, null, raycast: false);
        var dark = new Color(0.01f, 0.02f, 0.01f, 1f);
        UiKit.AddImage(UiKit.Element(canvas, "imgSightLeft", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(280, 720)), Art.White, dark, raycast: false);
        UiKit.AddImage(UiKit.Element(canvas, "imgSightRight", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(280, 720)), Art.White, dark, raycast: false);
        UiKit.AddImage(UiKit.Element(canvas, "imgSightTop", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(720, 0)), Art.White, dark, raycast: false);
        UiKit.AddImage(UiKit.Element(canvas, "imgSightBottom", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(720, 0)), Art.White, dark, raycast: false);
        canvas.AddComponent<SightLayout>();
        canvas.SetActive(false);
    }

    /// <summary>Size of the result panel's frame, in reference pixels.</summary>
    internal static readonly Vector2 ResultFrameSize = new(720, 640);

    /// <summary>
    /// "CanvasGameOver": child 0 the result panel, inactive until a mission ends: the game's outcome
    /// lines, the mission report under them (a loss in plain words, the figures in two columns, the
    /// stars and their rules) and the buttons.
    /// </summary>
    public static void BuildResult(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasGameOver", 10);
        var panel = UiKit.Stretch(canvas, "ResultPanel");
        UiKit.AddImage(panel, Art.White, new Color(0, 0, 0, 0.55f));
        var frame = UiKit.Element(panel, "Frame", Centre, Vector2.Zero, ResultFrameSize);
        UiKit.AddImage(frame, Art.PanelBackground, null, raycast: false);
        float top = ResultFrameSize.Y * 0.5f, inner = ResultFrameSize.X - 60f;
        UiKit.Label(panel, "txtTitle", "MISSION REPORT", 28, Centre, new Vector2(0, top - 34), new Vector2(inner, 40), color: UiKit.Gold, bold: true);
        UiKit.Label(panel, "txtgreeting", "", 44, Centre, new Vector2(0, 232), new Vector2(inner, 56), color: UiKit.Gold, bold: true);
        UiKit.Label(panel, "txtresult", "", 34, Centre, new Vector2(0, MissionReportPanel.LossResultY), new Vector2(inner, 48), bold: true);
        UiKit.Label(panel, "txtplain", "", 22, Centre, new Vector2(0, 142), new Vector2(inner, 32));

        var figures = UiKit.Element(panel, "Figures", Centre, Vector2.Zero, Vector2.Zero);
        Figure(figures, "Time", "TIME", -170, 50, withBest: true);
        Figure(figures, "Accuracy", "ACCURACY", 170, 50, withBest: true);
        Figure(figures, "Shells", "SHELLS FIRED", -170, 14, withBest: false);
        Figure(figures, "Hits", "HITS", 170, 14, withBest: false);
        Figure(figures, "Armour", "ARMOUR LEFT", -170, -22, withBest: false);
        Figure(figures, "BestTime", "BEST TIME", 170, -22, withBest: false);
        UiKit.Label(figures, "txtStars", "", 44, Centre, new Vector2(0, -70), new Vector2(200, 52), color: UiKit.Gold, bold: true);
        UiKit.Label(figures, "txtStarsBest", "", 16, Centre, new Vector2(150, -70), new Vector2(90, 24), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
        UiKit.Label(figures, "txtStarRules", "", 16, Centre, new Vector2(0, -114), new Vector2(inner, 40), color: new Color(0.85f, 0.83f, 0.75f));

        UiKit.Button(panel, "btnreplay", "REPLAY", Centre, new Vector2(-150, -176), new Vector2(250, 64), fontSize: 28);
        UiKit.Button(panel, "btnnextLevel", "NEXT LEVEL", Centre, new Vector2(-150, -176), new Vector2(250, 64), fontSize: 28);
        UiKit.Button(panel, "btnmainmenu", "MAIN MENU", Centre, new Vector2(150, -176), new Vector2(250, 64), fontSize: 28);
        UiKit.Button(panel, "btnshare", "SHARE", Centre, new Vector2(0, -246), new Vector2(200, 46), fontSize: 22);
        UiKit.Label(panel, "txtShareNote", "", 18, Centre, new Vector2(0, -288), new Vector2(inner, 26), color: UiKit.Gold, bold: true);
        panel.SetActive(false);
    }

    /// <summary>One figure of the report: its name on the left of a 320-wide cell, the value to its right, room for "NEW BEST".</summary>
    private static void Figure(GameObject holder, string name, string label, float centreX, float y, bool withBest)
    {
        UiKit.Label(holder, "lbl" + name, label, 18, Centre, new Vector2(centreX - 85, y), new Vector2(150, 30), TextAnchor.MiddleLeft, new Color(0.85f, 0.83f, 0.75f), bold: true);
        UiKit.Label(holder, "txt" + name, "", 22, Centre, new Vector2(centreX + 30, y), new Vector2(100, 30), TextAnchor.MiddleRight, bold: true);
        if (withBest) UiKit.Label(holder, "txt" + name + "Best", "", 16, Centre, new Vector2(centreX + 132, y), new Vector2(88, 24), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
    }

    /// <summary>"CanvasReward": child 0 the rewarded-video offer, inactive until the "+ SHELLS" button opens it.</summary>
    public static void BuildRewardOffer(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasReward", 20);
        var panel = UiKit.Stretch(canvas, "RewardPanel");
        UiKit.AddImage(panel, Art.White, new Color(0, 0, 0, 0.5f));
        var frame = UiKit.Element(panel, "Frame", Centre, Vector2.Zero, new Vector2(620, 330));
        UiKit.AddImage(frame, Art.PanelBackground, null, raycast: false);
        UiKit.Label(panel, "txtTitle", "NEED MORE SHELLS?", 36, Centre, new Vector2(0, 110), new Vector2(580, 50), color: UiKit.Gold, bold: true);
        UiKit.Label(panel, "txtOffer", "Watch a short video to load 5 more shells.", 26, Centre, new Vector2(0, 40), new Vector2(560, 70));
        UiKit.Button(panel, "btnwatch", "WATCH VIDEO", Centre, new Vector2(-140, -80), new Vector2(250, 70), fontSize: 26);
        UiKit.Button(panel, "btncancel", "NO THANKS", Centre, new Vector2(140, -80), new Vector2(250, 70), fontSize: 26);
        panel.SetActive(false);
    }
}
