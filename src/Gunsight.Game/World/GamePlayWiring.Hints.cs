/*
 * Looks up the hint plate, its texts, the camera and the zoom slider by name and hands them to a
 * FirstMissionHints added to the canvas.
 */
using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>The first mission's hints: the plate of "CanvasHints", the view that turns and the zoom slider.</summary>
    public static void Hints(Engine engine)
    {
        var w = new SceneWiring(engine, GameScenes.GamePlay);
        var canvas = w.Path("CanvasHints");
        var plate = w.Path("CanvasHints/HintPlate");
        // Without the canvas or its plate, no hints component is added.
        if (canvas == null || plate == null) return;
        var hints = canvas.AddComponent<FirstMissionHints>();
        hints.plate = plate;
        // From here on, a missing object leaves its field null instead of stopping the wiring.
        hints.turnText = plate.Transform.Find("txtHintTurn")?.GameObject.GetComponent<Text>();
        hints.zoomText = plate.Transform.Find("txtHintZoom")?.GameObject.GetComponent<Text>();
        hints.fireText = plate.Transform.Find("txtHintFire")?.GameObject.GetComponent<Text>();
        hints.view = w.Path("Player/Main Camera")?.Transform;
        // Depends on the name ControlsPanel, whereas Combat takes CanvasInput's first child
        // whatever its name.
        hints.zoomSlider = w.Path("CanvasInput/ControlsPanel/sliderZoom")?.GetComponent<Slider>();
    }
}
