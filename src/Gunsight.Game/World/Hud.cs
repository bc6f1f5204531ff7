using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The battlefield's canvases: the controls, the gun sight, the result panel and the video offer.</summary>
internal static class Hud
{
    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// "CanvasInput": child 0 the controls panel, laid out inside the lower-left quarter where a
    /// drag does not turn the view; child "Canvas" with the level number at the top.
    /// </summary>
    public static void BuildControls(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasInput", 0);
        var panel = UiKit.Stretch(canvas, "ControlsPanel");

        var fire = UiKit.Button(panel, "btnshoot", "", BottomLeft, new Vector2(28, 28), new Vector2(176, 176), Art.FireButton);
        UiKit.Label(fire, "Text", "FIRE", 24, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(120, 30), bold: true);

        // Above the handle's highest place (zoomed right in), so the handle never covers it.
        UiKit.Label(panel, "lblZoom", "ZOOM", 20, BottomLeft, new Vector2(212, 323), new Vector2(64, 26), bold: true);
        UiKit.Slider(panel, "sliderZoom", BottomLeft, new Vector2(226, 36), new Vector2(36, 256), 15f, 60f, 60f, new Color(0.6f, 0.85f, 0.5f), true, SliderDirection.TopToBottom);

        UiKit.Label(panel, "lblHealth", "ARMOUR", 20, BottomLeft, new Vector2(292, 296), new Vector2(96, 28), TextAnchor.MiddleLeft, bold: true);
        UiKit.Slider(panel, "sliderHealth", BottomLeft, new Vector2(392, 298), new Vector2(228, 24), 0f, 1f, 1f, new Color(0.35f, 0.85f, 0.35f), false);
        UiKit.Label(panel, "lblTime", "TIME", 20, BottomLeft, new Vector2(292, 258), new Vector2(96, 28), TextAnchor.MiddleLeft, bold: true);
        UiKit.Slider(panel, "sliderTime", BottomLeft, new Vector2(392, 260), new Vector2(228, 24), 0f, 1f, 1f, new Color(0.95f, 0.75f, 0.3f), false);

        var score = UiKit.Element(panel, "imgscore", BottomLeft, new Vector2(290, 132), new Vector2(330, 112));
        UiKit.AddImage(score, Art.PanelBackground);
        UiKit.Label(score, "lblscore", "DESTROYED", 20, new Vector2(0, 1), new Vector2(18, -10), new Vector2(200, 28), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
        UiKit.Label(score, "txtscore", "0/0", 44, new Vector2(0, 0), new Vector2(18, 10), new Vector2(200, 60), TextAnchor.MiddleLeft, bold: true);
        var music = UiKit.Button(score, "btntogglebgmusic", "", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(84, 84), Art.MusicOn);
        var bgm = music.AddComponent<AudioSource>();
        bgm.Clip = Sounds.BackgroundMusic;
        bgm.Loop = true;
        bgm.Group = AudioGroup.Music;
        bgm.Volume = 0.55f;

        var shells = UiKit.Element(panel, "imgshells", BottomLeft, new Vector2(290, 28), new Vector2(160, 92));
        UiKit.AddImage(shells, Art.PanelBackground);
        UiKit.Label(shells, "lblshells", "SHELLS", 18, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(140, 24), TextAnchor.MiddleCenter, UiKit.Gold, bold: true);
        UiKit.Label(shells, "txtShootCount", "0", 40, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(140, 54), bold: true);

        UiKit.Button(panel, "btnOffAlarm", "ALARM OFF", BottomLeft, new Vector2(462, 76), new Vector2(158, 44), fontSize: 20);
        UiKit.Button(panel, "btnRewardVid", "+ SHELLS", BottomLeft, new Vector2(462, 28), new Vector2(158, 42), fontSize: 20);

        var top = UiKit.Stretch(canvas, "Canvas");
        var levelDisp = UiKit.Element(top, "imgLevelDisp", new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(230, 62));
        UiKit.AddImage(levelDisp, Art.PanelBackground, null, raycast: false);
        UiKit.Label(levelDisp, "lblLevel", "LEVEL", 26, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(110, 44), TextAnchor.MiddleLeft, UiKit.Gold, bold: true);
        UiKit.Label(levelDisp, "txtlevelno", " 1", 36, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(80, 48), TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>"CanvasSight": the zoomed sight over the whole view, inactive until the zoom asks for it.</summary>
    public static void BuildSight(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasSight", -1);
        var img = UiKit.Stretch(canvas, "imgSight");
        UiKit.AddImage(img, Art.SightSprite, null, raycast: false);
        canvas.SetActive(false);
    }

    /// <summary>"CanvasGameOver": child 0 the result panel, inactive until a mission ends.</summary>
    public static void BuildResult(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "CanvasGameOver", 10);
        var panel = UiKit.Stretch(canvas, "ResultPanel");
        UiKit.AddImage(panel, Art.White, new Color(0, 0, 0, 0.55f));
        var frame = UiKit.Element(panel, "Frame", Centre, Vector2.Zero, new Vector2(660, 430));
        UiKit.AddImage(frame, Art.PanelBackground, null, raycast: false);
        UiKit.Label(panel, "txtTitle", "MISSION REPORT", 30, Centre, new Vector2(0, 165), new Vector2(600, 44), color: UiKit.Gold, bold: true);
        UiKit.Label(panel, "txtgreeting", "", 48, Centre, new Vector2(0, 95), new Vector2(600, 64), color: UiKit.Gold, bold: true);
        UiKit.Label(panel, "txtresult", "", 36, Centre, new Vector2(0, 30), new Vector2(600, 56), bold: true);
        UiKit.Button(panel, "btnreplay", "REPLAY", Centre, new Vector2(-150, -80), new Vector2(250, 74), fontSize: 30);
        UiKit.Button(panel, "btnnextLevel", "NEXT LEVEL", Centre, new Vector2(-150, -80), new Vector2(250, 74), fontSize: 30);
        UiKit.Button(panel, "btnmainmenu", "MAIN MENU", Centre, new Vector2(150, -80), new Vector2(250, 74), fontSize: 30);
        UiKit.Button(panel, "btnshare", "SHARE", Centre, new Vector2(0, -168), new Vector2(200, 54), fontSize: 24);
        panel.SetActive(false);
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
