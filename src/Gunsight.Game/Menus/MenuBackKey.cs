using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The desktop's back habit in the main menu: the back key (escape; a gamepad's back button arrives
/// as the same key) closes the panel shown in place of the main panel by pressing that panel's own
/// back button, so the panel's handler does the closing. It runs after every frame's updates, so the
/// back key's own rule (the more-apps panel, which answers only while the main panel is shown) has
/// already seen the panel as it was; on the main panel this component does nothing.
/// </summary>
public sealed class MenuBackKey : Behaviour
{
    /// <summary>The objects whose first child is a panel with a "btnBack" button, checked in this order.</summary>
    public string[] panelHolders = ["CanvSetting", "CanvInstruction", "CanvMissionAchivements", "CanvLevels"];

    protected override void LateUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        CloseShownPanel();
    }

    /// <summary>The loading panel: while the battlefield loads, the back key closes nothing.</summary>
    public string loadingHolder = "CanvLoader";

    /// <summary>Presses the back button of the first shown panel; false when none is shown (or the battlefield is loading).</summary>
    public bool CloseShownPanel()
    {
        var loading = FindGameObject(loadingHolder);
        if (loading != null && loading.Transform.ChildCount > 0 && loading.Transform.GetChild(0).GameObject.ActiveInHierarchy) return false;
        for (int i = 0; i < panelHolders.Length; i++)
        {
            var holder = FindGameObject(panelHolders[i]);
            if (holder == null || holder.Transform.ChildCount == 0) continue;
            var panel = holder.Transform.GetChild(0).GameObject;
            if (!panel.ActiveInHierarchy) continue;
            var back = SceneWiring.FindDeep(panel.Transform, "btnBack")?.GameObject.GetComponent<Button>();
            if (back == null || !back.Interactable || !back.GameObject.ActiveInHierarchy) return false;
            back.OnClick.Invoke();
            return true;
        }
        return false;
    }
}
