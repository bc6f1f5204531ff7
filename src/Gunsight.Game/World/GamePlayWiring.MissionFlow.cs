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
        var controls = SceneLookup.Root(engine, "CanvasInput").Transform.GetChild(0).GameObject;

        // The tank's rules, with the low-time alarm on the tank body (it must keep sounding while the HUD changes).
        var tank = SceneLookup.Path(engine, "Player/TankBody/PlayerTank");
        var rules = tank.AddComponent<GameOver>();
        var alarm = tank.Transform.Parent!.GameObject.AddComponent<AudioSource>();
        alarm.Clip = GameAssets.LowTimeAlarm;
        alarm.Loop = true;
        alarm.Group = AudioGroup.Effects;
        rules.timeupsound = alarm;
        rules.levelfinish_sound = GameAssets.LevelFinished;
        rules.playerDead_sound = GameAssets.PlayerDead;
        rules.playerTank_blast_sound = GameAssets.PlayerTankBlast;
        rules.healthSlider = SceneLookup.Child(controls, "sliderHealth").GetComponent<Slider>();
        rules.timeSlider = SceneLookup.Child(controls, "sliderTime").GetComponent<Slider>();
        rules.ShakeCam = SceneLookup.Root(engine, "ShakeCam");
        Bind(SceneLookup.Child(controls, "btnOffAlarm"), rules.OnClickOffAlarm);

        SceneLookup.Child(controls, "imgscore/txtscore").AddComponent<ScoreCollectin>();

        var musicButton = SceneLookup.Child(controls, "imgscore/btntogglebgmusic");
        var music = musicButton.AddComponent<bgMusicBackG>();
        music.onbgm = GameAssets.MusicOn;
        music.offbgm = GameAssets.MusicOff;
        Bind(musicButton, music.OnclickTogglr);

        var panel = SceneLookup.Root(engine, "CanvasGameOver").Transform.GetChild(0).GameObject;
        var result = panel.AddComponent<UIGameOver>();
        Bind(SceneLookup.Child(panel, "btnreplay"), result.OnClickReplayBtn);
        Bind(SceneLookup.Child(panel, "btnnextLevel"), result.OnClickNextLvl);
        Bind(SceneLookup.Child(panel, "btnmainmenu"), result.OnClickMainMenu);
        var share = panel.Transform.Find("btnshare");
        if (share != null) Bind(share.GameObject, result.OnClickFBShare);

        // The level-setup wiring may have put the component there already; the mission start shares it.
        var loaderObject = SceneLookup.Root(engine, "GampPlayLoader");
        if (loaderObject.GetComponent<GampPlayLoader>() == null) loaderObject.AddComponent<GampPlayLoader>();

        var offer = SceneLookup.Root(engine, "CanvasReward").Transform.GetChild(0).GameObject;
        var rewarded = offer.AddComponent<RewardedVid>();
        rewarded.RevardValue = 5;
        Bind(SceneLookup.Child(offer, "btnwatch"), rewarded.onclickRewardVid);
        Bind(SceneLookup.Child(offer, "btncancel"), rewarded.onClickCancel);

        var plus = SceneLookup.Child(controls, "btnRewardVid");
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
}
