using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Watches the back key (escape) in every scene: it pauses a running mission on the battlefield
/// and opens the more-apps panel from the main menu's main panel. Its object is kept across
/// scene loads; its first child is the pause panel. The first instance lives for the whole
/// process, and the copy that every later load of the main menu brings removes itself.
/// </summary>
public class PlayPauseExit : Behaviour
{
    private static PlayPauseExit? PPE_obj;

    /// <summary>The one live instance, or null.</summary>
    internal static PlayPauseExit? Instance => PPE_obj;

    protected override void Awake()
    {
        if (IsLive(PPE_obj) && PPE_obj != this)
            Destroy(GameObject);
        else
            PPE_obj = this;
        DontDestroyOnLoad(GameObject);
    }

    private bool IsLive(PlayPauseExit? instance) =>
        instance != null && !instance.IsDestroyed && !instance.GameObject.IsDestroyed && instance.Engine == Engine;

    protected override void Update()
    {
        // A copy that arrived with a scene load goes at the end of this frame; it must not answer the key meanwhile.
        if (PPE_obj != this) return;
        if (!Input.GetKeyDown(Key.Escape)) return;
        OnBackKey();
    }

    /// <summary>What the back key does: pause the running mission, or open the more-apps panel from the main panel.</summary>
    public void OnBackKey()
    {
        if (PauseMission()) return;
        if (Scenes.ActiveSceneName == GameScenes.MainMenu)
        {
            var mainPanel = MainPanel();
            if (mainPanel == null || !mainPanel.ActiveInHierarchy) return;
            Log.Info("-->More Apps.. I Quite");
            MenuPanels.Show(Engine, "CanvMoreApps");
        }
    }

    /// <summary>
    /// The pause of the back key: on the battlefield, while the mission is not lost, show the pause
    /// panel, mute (when the sound toggle is on) and freeze game time. False anywhere else.
    /// </summary>
    public bool PauseMission()
    {
        if (Scenes.ActiveSceneName != GameScenes.GamePlay || GameOver.isGameOver) return false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        if (Store.GetInt(PPs.PPAUDIO_TOGGLE) == 1) Listener.Volume = 0f;
        Time.TimeScale = 0f;
        return true;
    }

    /// <summary>
    /// The window lost focus: a running mission pauses the way the back key pauses it, when the
    /// "pause on focus loss" setting is on. Elsewhere (the main menu, a lost mission) nothing happens.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || PPE_obj != this) return;
        if (DesktopSettings.For(Engine).PauseOnFocusLoss) PauseMission();
    }

    private GameObject? MainPanel()
    {
        var holder = FindGameObject("MainMneuCanv");
        return holder == null || holder.Transform.ChildCount == 0 ? null : holder.Transform.GetChild(0).GameObject;
    }

    internal static void ResetStatics() => PPE_obj = null;
}
