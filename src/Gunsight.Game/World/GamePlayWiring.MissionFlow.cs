using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>
    /// Attaches the mission flow to the built "GamePlay" tree: the tank's outcome rules, the score
    /// text, the music button, the result panel, the mission start, the rewarded-video offer and the
    /// "+ shells" button that opens it.
    /// </summary>
    public static void MissionFlow(Engine engine)
    {
        var controls = Root(engine, "CanvasInput").Transform.GetChild(0).GameObject;

        // The tank's rules, with the low-time alarm on the tank body (it must keep sounding while the HUD changes).
        var tank = Path(engine, "Player/TankBody/PlayerTank");
        var rules = tank.AddComponent<GameOver>();
        var alarm = tank.Transform.Parent!.GameObject.AddComponent<AudioSource>();
        alarm.Clip = GameAssets.LowTimeAlarm;
        alarm.Loop = true;
        alarm.Group = AudioGroup.Effects;
        rules.timeupsound = alarm;
        rules.levelfinish_sound = GameAssets.LevelFinished;
        rules.playerDead_sound = GameAssets.PlayerDead;
        rules.playerTank_blast_sound = GameAssets.PlayerTankBlast;
        rules.healthSlider = Child(controls, "sliderHealth").GetComponent<Slider>();
        rules.timeSlider = Child(controls, "sliderTime").GetComponent<Slider>();
        rules.ShakeCam = Root(engine, "ShakeCam");
        Bind(Child(controls, "btnOffAlarm"), rules.OnClickOffAlarm);

        Child(controls, "imgscore/txtscore").AddComponent<ScoreCollectin>();

        var musicButton = Child(controls, "imgscore/btntogglebgmusic");
        var music = musicButton.AddComponent<bgMusicBackG>();
        music.onbgm = GameAssets.MusicOn;
        music.offbgm = GameAssets.MusicOff;
        Bind(musicButton, music.OnclickTogglr);

        var panel = Root(engine, "CanvasGameOver").Transform.GetChild(0).GameObject;
        var result = panel.AddComponent<UIGameOver>();
        Bind(Child(panel, "btnreplay"), result.OnClickReplayBtn);
        Bind(Child(panel, "btnnextLevel"), result.OnClickNextLvl);
        Bind(Child(panel, "btnmainmenu"), result.OnClickMainMenu);
        var share = panel.Transform.Find("btnshare");
        if (share != null) Bind(share.GameObject, result.OnClickFBShare);

        // The level-setup wiring may have put the component there already; the mission start shares it.
        var loaderObject = Root(engine, "GampPlayLoader");
        if (loaderObject.GetComponent<GampPlayLoader>() == null) loaderObject.AddComponent<GampPlayLoader>();

        var offer = Root(engine, "CanvasReward").Transform.GetChild(0).GameObject;
        var rewarded = offer.AddComponent<RewardedVid>();
        rewarded.RevardValue = 5;
        Bind(Child(offer, "btnwatch"), rewarded.onclickRewardVid);
        Bind(Child(offer, "btncancel"), rewarded.onClickCancel);

        var plus = Child(controls, "btnRewardVid");
        var shells = controls.AddComponent<ShellsOffer>();
        shells.button = plus;
        shells.offerPanel = offer;
        Bind(plus, shells.OnClickOpenOffer);
    }

    private static void Bind(GameObject buttonObject, Action handler)
    {
        var button = buttonObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"\"{buttonObject.Name}\" has no Button to bind; the scene builder gives every button one.");
        button.OnClick.AddListener(handler);
    }

    private static GameObject Root(Engine engine, string name)
    {
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GameObject.Name == name && !roots[i].GameObject.IsDestroyed) return roots[i].GameObject;
        throw new InvalidOperationException($"The \"GamePlay\" tree has no root object \"{name}\"; see docs/scene-objects.md.");
    }

    private static GameObject Path(Engine engine, string path)
    {
        int slash = path.IndexOf('/');
        var root = Root(engine, slash < 0 ? path : path[..slash]);
        return slash < 0 ? root : Child(root, path[(slash + 1)..]);
    }

    private static GameObject Child(GameObject parent, string path) =>
        parent.Transform.Find(path)?.GameObject
        ?? throw new InvalidOperationException($"\"{parent.Name}\" has no child \"{path}\"; see docs/scene-objects.md.");
}
