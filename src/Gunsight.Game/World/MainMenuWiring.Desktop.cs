using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class MainMenuWiring
{
    /// <summary>Text of the message after RATE: the store page is a phone's; a computer has no store app to open it.</summary>
    public const string RateNote = "NO STORE APP ON THIS COMPUTER - THANK YOU FOR WANTING TO RATE!";

    /// <summary>
    /// The desktop's menu habits beside the game's rules: the back key closes the panel shown in
    /// place of the main panel, a press on a locked level says why nothing happens, and RATE says
    /// that there is no store to open here.
    /// </summary>
    public static void DesktopHabits(Engine engine)
    {
        var w = new SceneWiring(engine, GameScenes.MainMenu);
        var toastCanvas = w.Path("CanvToast");
        MenuToast? toast = null;
        if (toastCanvas != null)
        {
            toast = toastCanvas.AddComponent<MenuToast>();
            toast.message = toastCanvas.Transform.Find("imgToast/txtToast")?.GameObject.GetComponent<Text>();
            toast.plate = toastCanvas.Transform.Find("imgToast")?.GameObject;
        }

        w.Path("MainMneuCanv")?.AddComponent<MenuBackKey>();

        var levelPanel = w.Path("CanvLevels/LevelPanel");
        if (levelPanel != null) levelPanel.AddComponent<LockedLevelNotice>().toast = toast;

        var mainPanel = w.Path("MainMneuCanv/MainPanel");
        if (mainPanel != null && toast != null) w.Bind(mainPanel, "btnRate", () => toast.Show(RateNote));
    }
}
