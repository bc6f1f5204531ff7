using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The main panel of the main menu (the first child of "MainMneuCanv"): the sound button, the
/// buttons that open the other panels, the rate button and quit.
/// </summary>
public class UIMainmenu : Behaviour
{
    private GameObject? canv_trans;
    public Sprite? sprtOnAudio;
    public Sprite? sprtOffAudio;

    protected override void Start()
    {
        canv_trans = GameObject;
        SetAudioToggle();
    }

    /// <summary>Applies the stored sound toggle to the listener volume and to the sound button's picture.</summary>
    public void SetAudioToggle()
    {
        Sprite? chosen;
        if (Store.GetInt(PPs.PPAUDIO_TOGGLE) == 1)
        {
            Listener.Volume = 1f;
            chosen = sprtOnAudio;
        }
        else
        {
            // Off, absent, or a value the game never stores: shown as sound off.
            Listener.Volume = 0f;
            chosen = sprtOffAudio;
        }
        SetSoundSprite(chosen);
    }

    /// <summary>Flips the stored sound toggle between 1 and 0; any other stored value is left alone. Saves the store.</summary>
    public void OnClickAudioToggle()
    {
        int toggle = Store.GetInt(PPs.PPAUDIO_TOGGLE);
        if (toggle == 1)
        {
            Listener.Volume = 0f;
            Store.SetInt(PPs.PPAUDIO_TOGGLE, 0);
            SetSoundSprite(sprtOffAudio);
        }
        else if (toggle == 0)
        {
            Listener.Volume = 1f;
            Store.SetInt(PPs.PPAUDIO_TOGGLE, 1);
            SetSoundSprite(sprtOnAudio);
        }
        Store.Save();
    }

    public void OnClickPlay() => ShowPanel("CanvLevels");
    public void OnClickLevels() => ShowPanel("CanvLevels");
    public void OnClickInfo() => ShowPanel("CanvInstruction");
    public void OnClickAchivements() => ShowPanel("CanvMissionAchivements");
    public void OnClickSettingButton() => ShowPanel("CanvSetting");

    /// <summary>Opens the game's page in the store through the platform; a failure to open it is logged by the platform.</summary>
    public void OnClickRateUs()
    {
        Log.Info("package::" + App.Identifier);
        App.OpenUrl("market://details?id=" + App.Identifier);
    }

    public void OnClickExit() => App.Quit();

    private GameObject Panel => canv_trans ?? GameObject;

    private void SetSoundSprite(Sprite? sprite)
    {
        var button = Panel.Transform.Find("btnSound");
        var image = button?.GameObject.GetComponent<Image>();
        if (image == null)
        {
            Log.Error("The main panel has no \"btnSound\" with an image; the sound button cannot show the sound state.");
            return;
        }
        image.Sprite = sprite;
    }

    private void ShowPanel(string holderName)
    {
        if (!MenuPanels.Show(Engine, holderName)) return;
        Panel.SetActive(false);
    }
}

/// <summary>The menus' one shared rule: a panel is the first child of a named scene object.</summary>
internal static class MenuPanels
{
    /// <summary>The first child of the active object <paramref name="holderName"/>, or null (logged) when the scene lacks it.</summary>
    public static GameObject? Panel(Engine engine, string holderName)
    {
        var holder = engine.Find(holderName);
        if (holder == null || holder.Transform.ChildCount == 0)
        {
            engine.Log.Error($"The scene has no active \"{holderName}\" with a panel as its first child.");
            return null;
        }
        return holder.Transform.GetChild(0).GameObject;
    }

    /// <summary>Activates the panel of <paramref name="holderName"/>; false when the scene lacks it.</summary>
    public static bool Show(Engine engine, string holderName)
    {
        var panel = Panel(engine, holderName);
        panel?.SetActive(true);
        return panel != null;
    }
}
