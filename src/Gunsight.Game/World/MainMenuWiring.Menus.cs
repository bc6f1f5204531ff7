using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class MainMenuWiring
{
    /// <summary>
    /// Attaches the menus to the built "MainMenu" tree: the main panel, level select, the panels
    /// that open from the main panel and their back buttons, the settings, the loading panel, and
    /// the persistent pause object with its pause panel.
    /// </summary>
    public static void Menus(Engine engine)
    {
        var w = new SceneWiring(engine, GameScenes.MainMenu);

        // Main panel.
        var mainPanel = w.Path("MainMneuCanv/MainPanel");
        if (mainPanel != null)
        {
            var menu = mainPanel.AddComponent<UIMainmenu>();
            menu.sprtOnAudio = GameAssets.SoundOn;
            menu.sprtOffAudio = GameAssets.SoundOff;
            w.Bind(mainPanel, "btnSound", menu.OnClickAudioToggle);
            w.Bind(mainPanel, "btnPlay", menu.OnClickPlay);
            w.Bind(mainPanel, "btnLevels", menu.OnClickLevels);
            w.Bind(mainPanel, "btnInfo", menu.OnClickInfo);
            w.Bind(mainPanel, "btnAchivements", menu.OnClickAchivements);
            w.Bind(mainPanel, "btnSetting", menu.OnClickSettingButton);
            w.Bind(mainPanel, "btnRate", menu.OnClickRateUs);
            w.Bind(mainPanel, "btnExit", menu.OnClickExit);
        }

        // Level select.
        var levelPanel = w.Path("CanvLevels/LevelPanel");
        if (levelPanel != null)
        {
            var levels = levelPanel.AddComponent<UILevels>();
            levels.levelLock = GameAssets.LevelLock;
            var btnb = levelPanel.Transform.Find("btnb");
            if (btnb == null) w.Missing("CanvLevels/LevelPanel/btnb");
            else
            {
                for (int i = 0; i < btnb.ChildCount; i++)
                {
                    int level = i + 1;
                    var button = btnb.GetChild(i).GameObject.GetComponent<Button>();
                    if (button == null) w.Missing($"a button on level button {level}");
                    else button.OnClick.AddListener(() => levels.OnClickLevelSelection(level));
                }
            }
            w.Bind(levelPanel, "btnBack", levels.OnclickBack);
            levelPanel.AddComponent<LevelRecordsView>();
        }
        var totalStars = mainPanel?.Transform.Find("txtTotalStars")?.GameObject;
        if (totalStars != null) totalStars.AddComponent<TotalStarsView>();

        // The panels the main panel opens; their back buttons return to it.
        foreach (var path in (string[])["CanvInstruction/InstructionPanel", "CanvMissionAchivements/AchievementsPanel", "CanvSetting/SettingPanel"])
        {
            var panel = w.Path(path);
            if (panel == null || mainPanel == null) continue;
            w.Bind(panel, "btnBack", () =>
            {
                mainPanel.SetActive(true);
                panel.SetActive(false);
            });
        }

        // The more-apps panel opens over the main panel; closing it leaves the main panel as it was.
        var moreApps = w.Path("CanvMoreApps/MoreAppsPanel");
        if (moreApps != null) w.Bind(moreApps, "btnClose", () => moreApps.SetActive(false));

        WireSettings(engine, w);

        // Loading panel: the bar and the text follow the battlefield's load.
        var loader = w.Path("CanvLoader/LoaderPanel");
        if (loader != null)
        {
            var progress = loader.AddComponent<UILoadingPanel>();
            progress.progressBar = loader.Transform.Find("sliderLoading")?.GameObject.GetComponent<Slider>();
            progress.progressText = loader.Transform.Find("txtLoading")?.GameObject.GetComponent<Text>();
        }

        // The back key and the pause panel, kept across loads by the first copy.
        var ppe = w.Path("PlayPauseExit");
        if (ppe != null)
        {
            ppe.AddComponent<PlayPauseExit>();
            // The frame counter rides on the persistent object, so it shows in every scene; bottom
            // right, where neither the menus nor the battlefield's controls and radar sit.
            var fps = UiKit.Label(ppe, "txtFps", "", 20, new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(-12f, 10f),
                new System.Numerics.Vector2(140f, 30f), TextAnchor.LowerRight, UiKit.Gold, bold: true);
            fps.SetActive(false);
            ppe.AddComponent<UIFpsCounter>().fpsText = fps.GetComponent<Text>();
            ppe.AddComponent<PadMenuFocus>(); // a pad's focus in the menus of every scene
            var pausePanel = w.Path("PlayPauseExit/PausePanel");
            if (pausePanel != null)
            {
                var pause = pausePanel.AddComponent<UIPlayPauseExit>();
                w.Bind(pausePanel, "btnResume", pause.OnClickPlay);
                w.Bind(pausePanel, "btnExit", pause.OnClickExit);
                pausePanel.AddComponent<PauseOverResult>();
            }
        }

        // The desktop settings' volumes apply from the first frame of the menu.
        DesktopSettings.For(engine);
    }

    private static void WireSettings(Engine engine, SceneWiring w)
    {
        var panel = w.Path("CanvSetting/SettingPanel");
        if (panel == null) return;
        var ui = panel.AddComponent<UISettings>();
        // The volumes belong to the desktop settings file: the rows take the scene's sliders over.
        SettingsControls.Layout(panel, ui);
    }
}

/// <summary>Finding authored objects by path while a scene is wired; a missing one is logged once and skipped.</summary>
internal readonly struct SceneWiring(Engine engine, string sceneName)
{
    public Engine Engine { get; } = engine;

    /// <summary>The object at "Root/child/grandchild", active or not; null (logged) when the scene lacks it.</summary>
    public GameObject? Path(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        var roots = Engine.Roots;
        // Newest first: a root kept from an earlier scene (the first pause object) comes before this scene's own.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (root.GameObject.IsDestroyed || root.GameObject.Name != rootName) continue;
            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found != null) return found.GameObject;
        }
        Missing(path);
        return null;
    }

    /// <summary>Binds the button <paramref name="childName"/> (anywhere under <paramref name="parent"/>) to a handler.</summary>
    public void Bind(GameObject parent, string childName, Action handler)
    {
        var child = FindDeep(parent.Transform, childName);
        var button = child?.GameObject.GetComponent<Button>();
        if (button == null) { Missing($"{parent.Name}/{childName} (a button)"); return; }
        button.OnClick.AddListener(handler);
    }

    public void Missing(string what) =>
        Engine.Log.Error($"Scene \"{sceneName}\": \"{what}\" was not found; that part of the menus is not wired.");

    /// <summary>The first descendant named <paramref name="name"/>, depth first.</summary>
    public static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var deeper = FindDeep(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
