using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The level panel (the first child of "CanvLevels"): one button per level under "btnb",
/// unlocked up to the highest level reached, and the start of the chosen level.
/// </summary>
public class UILevels : Behaviour
{
    private GameObject? canvTrans;
    public Sprite? levelLock;

    protected override void Start()
    {
        canvTrans = GameObject;
        setLevelAccessible();
    }

    /// <summary>
    /// Makes the buttons of levels 1 to <see cref="GameLoader.MaxLevel"/> interactable and puts
    /// <see cref="levelLock"/> on every button still locked. Buttons are never locked again here.
    /// </summary>
    public void setLevelAccessible()
    {
        var btnb = Panel.Transform.Find("btnb");
        if (btnb == null)
        {
            Log.Error("The level panel has no \"btnb\" holding the level buttons.");
            return;
        }
        // The first level is always playable, whatever a damaged store holds; and never more
        // buttons than there are.
        int unlocked = Math.Clamp(GameLoader.MaxLevel, 1, btnb.ChildCount);
        for (int i = 0; i < unlocked; i++)
        {
            var button = btnb.GetChild(i).GameObject.GetComponent<Button>();
            if (button != null) button.Interactable = true;
        }
        for (int i = 0; i < btnb.ChildCount; i++)
        {
            var child = btnb.GetChild(i).GameObject;
            var button = child.GetComponent<Button>();
            if (button != null && button.Interactable) continue;
            var image = child.GetComponent<Image>();
            if (image != null) image.Sprite = levelLock;
        }
    }

    /// <summary>Back to the main panel.</summary>
    public void OnclickBack()
    {
        if (!MenuPanels.Show(Engine, "MainMneuCanv")) return;
        Panel.SetActive(false);
    }

    /// <summary>
    /// Chooses level <paramref name="Levelno"/> (from 1), stores it and saves the store, then
    /// starts loading the battlefield with the loading panel shown.
    /// </summary>
    public void OnClickLevelSelection(int Levelno)
    {
        GameLoader.CurretnLevel = Levelno;
        Store.SetInt(PPs.PPCURR_LEVEL, Levelno);
        Store.Save();
        var load = Scenes.LoadSceneAsync(GameScenes.GamePlay);
        var loader = MenuPanels.Panel(Engine, "CanvLoader");
        if (loader != null)
        {
            loader.SetActive(true);
            var progress = loader.GetComponent<UILoadingPanel>();
            if (progress != null) progress.Operation = load;
        }
        if (load.IsDone) Scenes.LoadScene(GameScenes.GamePlay);
    }

    private GameObject Panel => canvTrans ?? GameObject;
}
