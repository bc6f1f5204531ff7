using System.Numerics;
using Glint;
using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class MainMenuWiring
{
    /// <summary>Seconds the level panel's frame takes to grow to its size.</summary>
    internal const float LevelFrameGrowSeconds = 0.25f;

    /// <summary>Pieces of the loading bar.</summary>
    internal const int LoadingBarPieces = 20;

    /// <summary>
    /// Attaches this part's components to the built "MainMenu" tree: the menu's clock, the level
    /// panel's growing frame and blinking locked levels, the how-to-play panel's slide, the
    /// more-games panel's pop, the missions panel's growing frame, the settings switches and the
    /// segmented loading bar.
    /// </summary>
    public static void UiEffects(Engine engine)
    {
        var w = new SceneWiring(engine, GameScenes.MainMenu);

        // A menu reached from a frozen result panel must not keep its effects still.
        w.Path("GameLoader")?.AddComponent<MenuClock>();

        var levelPanel = w.Path("CanvLevels/LevelPanel");
        if (levelPanel != null)
        {
            var frame = levelPanel.Transform.Find("Frame");
            if (frame != null)
            {
                var grow = frame.GameObject.AddComponent<ResizeOnShow>();
                grow.startFraction = 0.7f;
                grow.time = LevelFrameGrowSeconds;
            }
            // A press on a locked level blinks it: the player sees it cannot be chosen yet.
            var btnb = levelPanel.Transform.Find("btnb");
            for (int i = 0; btnb != null && i < btnb.ChildCount; i++)
            {
                var blink = btnb.GetChild(i).GameObject.AddComponent<BlinkWhenLockedPressed>();
                blink.blinkSeconds = 0.9f;
                blink.blinkInterval = 0.12f;
            }
        }

        var instructions = w.Path("CanvInstruction/InstructionPanel");
        if (instructions != null)
        {
            var slide = instructions.AddComponent<SlideInOnShow>();
            slide.fromOffset = new Vector2(0, -420);
            slide.time = 0.45f;
        }

        var moreApps = w.Path("CanvMoreApps/MoreAppsPanel");
        if (moreApps != null) moreApps.AddComponent<PopOnShow>().time = 0.2f;

        var missionsFrame = w.Path("CanvMissionAchivements/AchievementsPanel")?.Transform.Find("Frame");
        if (missionsFrame != null)
        {
            var grow = missionsFrame.GameObject.AddComponent<ResizeOnShow>();
            grow.startFraction = 0.85f;
            grow.time = 0.2f;
        }

        // Every check box of the settings rows becomes an OFF/ON switch, so a row added to the
        // panel is one without a line here.
        var settingsRows = w.Path("CanvSetting/SettingPanel")?.Transform.Find("SettingsRows");
        if (settingsRows != null)
            for (int i = 0; i < settingsRows.ChildCount; i++)
                MakeSwitch(settingsRows.GetChild(i).GameObject.GetComponent<Toggle>());

        var loader = w.Path("CanvLoader/LoaderPanel");
        var loading = loader?.GetComponent<UILoadingPanel>();
        if (loader != null && loading != null) UseSegmentedBar(loader, loading);
    }

    /// <summary>
    /// Turns a settings check box into an OFF/ON switch: the box widens to the left (its right edge
    /// stays in the row), its check mark gives way to two state children, and a
    /// <see cref="CustomToggle"/> shows the one that matches the toggle.
    /// </summary>
    private static void MakeSwitch(Toggle? toggle)
    {
        if (toggle == null) return;
        var box = toggle.GameObject;
        var rect = box.GetComponent<RectTransform>();
        if (rect != null)
        {
            var size = rect.SizeDelta;
            var wide = new Vector2(104f, size.Y);
            rect.AnchoredPosition -= new Vector2((wide.X - size.X) * 0.5f, 0);
            rect.SizeDelta = wide;
        }
        box.Transform.Find("Checkmark")?.GameObject.SetActive(false);
        toggle.Checkmark = null;

        var off = StatePill(box, "Off", "OFF", new Color(0.32f, 0.22f, 0.2f), UiKit.TextColour);
        var on = StatePill(box, "On", "ON", UiKit.Gold, new Color(0.12f, 0.1f, 0.06f));
        off.SetActive(!toggle.IsOn);
        on.SetActive(toggle.IsOn);
        var custom = box.AddComponent<CustomToggle>();
        custom.parentToggle = toggle;
        custom.offState = off;
        custom.onState = on;
        box.AddComponent<SwitchOnShow>();
    }

    private static GameObject StatePill(GameObject box, string name, string label, Color fill, Color ink)
    {
        var pill = UiKit.Stretch(box, name, 4f);
        UiKit.AddImage(pill, Art.White, fill, raycast: false);
        var text = UiKit.Stretch(pill, "Text");
        UiKit.AddText(text, label, 20, TextAnchor.MiddleCenter, ink, bold: true);
        text.GetComponent<Text>()!.RaycastTarget = false;
        return pill;
    }

    /// <summary>
    /// Puts a segmented <see cref="CustomProgressBar"/> where the loading panel's plain slider was,
    /// and lets the panel feed it the load's progress.
    /// </summary>
    private static void UseSegmentedBar(GameObject loader, UILoadingPanel loading)
    {
        var plain = loader.Transform.Find("sliderLoading");
        var at = new Vector2(0, -40);
        var size = new Vector2(520, 30);
        var plainRect = plain?.GameObject.GetComponent<RectTransform>();
        if (plainRect != null)
        {
            at = plainRect.AnchoredPosition;
            size = new Vector2(plainRect.SizeDelta.X + 20, plainRect.SizeDelta.Y + 4);
        }
        plain?.GameObject.SetActive(false);
        var bar = GlintFactory.CreateProgressBar(loader.Transform, "barLoading", at, size, LoadingBarPieces, 4f);
        bar.acitveColor = UiKit.Gold;
        loading.progressBar = bar.GetComponent<Slider>();
    }
}
