using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

/// <summary>
/// A small main menu and battlefield for menu tests: the named panels, the sound button, a
/// locked button per level and the persistent pause object, in a throw-away data folder.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public static readonly Sprite SoundOn = MakeSprite("sound-on");
    public static readonly Sprite SoundOff = MakeSprite("sound-off");
    public static readonly Sprite Lock = MakeSprite("lock");
    public static readonly Sprite LevelArt = MakeSprite("level");

    public readonly string Folder = TestGames.NewDataFolder("menus");
    public readonly Engine Engine;

    /// <param name="soundToggle">The stored sound toggle before the menu loads; null leaves it absent.</param>
    public MenuFixture(int? soundToggle = 1, bool loadMainMenu = true)
    {
        SharedState.ResetAll();
        Directory.CreateDirectory(Folder);
        Engine = TestGames.NewEngine(Folder);
        if (soundToggle.HasValue) Engine.Store.SetInt(PPs.PPAUDIO_TOGGLE, soundToggle.Value);
        Engine.Scenes.Register(GameScenes.MainMenu, BuildMainMenu);
        Engine.Scenes.Register(GameScenes.GamePlay, BuildGamePlay);
        if (loadMainMenu)
        {
            Engine.Scenes.LoadImmediately(GameScenes.MainMenu);
            Engine.Frame(0.02f);
        }
    }

    public static Sprite MakeSprite(string name) => new(new Texture2D(4, 4, name), name);

    private static void BuildMainMenu(Engine e)
    {
        var main = Holder(e, "MainMneuCanv", "MainPanel", active: true);
        var menu = main.AddComponent<UIMainmenu>();
        menu.sprtOnAudio = SoundOn;
        menu.sprtOffAudio = SoundOff;
        var sound = main.AddChild("btnSound");
        sound.AddComponent<Image>();
        sound.AddComponent<Button>();

        var levels = Holder(e, "CanvLevels", "LevelPanel", active: false);
        levels.AddComponent<UILevels>().levelLock = Lock;
        var btnb = levels.AddChild("btnb");
        for (int i = 0; i < PPs.TOTAL_LEVEL; i++)
        {
            var b = btnb.AddChild("level" + (i + 1));
            b.AddComponent<Image>().Sprite = LevelArt;
            b.AddComponent<Button>().Interactable = false;
        }

        Holder(e, "CanvInstruction", "InstructionPanel", active: false);
        Holder(e, "CanvMissionAchivements", "AchievementsPanel", active: false);
        Holder(e, "CanvSetting", "SettingsPanel", active: false);
        Holder(e, "CanvLoader", "LoaderPanel", active: false).AddComponent<UILoadingPanel>();
        Holder(e, "CanvMoreApps", "MoreAppsPanel", active: false);
        BuildPause(e);
    }

    private static void BuildGamePlay(Engine e)
    {
        new GameObject(e, "Player");
    }

    /// <summary>The pause object as the main menu carries it: its first child is the hidden pause panel.</summary>
    public static GameObject BuildPause(Engine e)
    {
        var ppe = new GameObject(e, "PlayPauseExit");
        ppe.AddComponent<PlayPauseExit>();
        var panel = ppe.AddChild("PausePanel");
        panel.AddComponent<UIPlayPauseExit>();
        panel.SetActive(false);
        return ppe;
    }

    private static GameObject Holder(Engine e, string name, string panelName, bool active)
    {
        var holder = new GameObject(e, name);
        var panel = holder.AddChild(panelName);
        panel.SetActive(active);
        return panel;
    }

    // ---------- reading the scene ----------

    public GameObject Panel(string holder) => Engine.FindIncludingInactive(holder)!.Transform.GetChild(0).GameObject;
    public GameObject MainPanel => Panel("MainMneuCanv");
    public GameObject LevelPanel => Panel("CanvLevels");
    public UIMainmenu Menu => MainPanel.GetComponent<UIMainmenu>()!;
    public Image SoundImage => MainPanel.Transform.Find("btnSound")!.GameObject.GetComponent<Image>()!;
    public GameObject PausePanel => PlayPauseExit.Instance!.Transform.GetChild(0).GameObject;

    public GameObject LevelButton(int level) => LevelPanel.Transform.Find("btnb")!.GetChild(level - 1).GameObject;

    /// <summary>Runs a frame with the back key pressed, then lets it go.</summary>
    public void PressBack()
    {
        Engine.Input.SetKey(Key.Escape, true);
        Engine.Frame(0.02f);
        Engine.Input.SetKey(Key.Escape, false);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Frame(0.02f);
    }

    /// <summary>Loads the battlefield the way the level panel does and lets it start.</summary>
    public void EnterGamePlay()
    {
        Engine.Scenes.LoadScene(GameScenes.GamePlay);
        Frames(2);
        Assert.Equal(GameScenes.GamePlay, Engine.Scenes.ActiveSceneName);
    }

    public void Dispose()
    {
        Engine.Log.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
