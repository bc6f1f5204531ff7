using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>
    /// The desktop's help around the game's rules: the battlefield cues (listening to the mission's
    /// events, reading the gun's focus and the outcome rules' clock), the radar's square view, and the camera shake at the strength the
    /// settings ask for.
    /// </summary>
    public static void Cues(Engine engine)
    {
        var settings = DesktopSettings.For(engine);
        var controls = SceneLookup.Root(engine, "CanvasInput").Transform.GetChild(0).GameObject;
        var gun = SceneLookup.Path(engine, "Player/Main Camera/TankTurret/TankGun").GetComponent<PlayerTendency>();
        var rules = SceneLookup.Path(engine, "Player/TankBody/PlayerTank").GetComponent<GameOver>();
        var bodies = EnemyBodies(SceneLookup.Root(engine, "Enemies").Transform);
        var behaviours = new List<EnemyTendency>(bodies.Length);
        foreach (var body in bodies)
        {
            var b = body?.GetComponent<EnemyTendency>();
            if (b != null) behaviours.Add(b);
        }
        var cues = CanvasCues.Wire(SceneLookup.Root(engine, "CanvasCues"), MissionEvents.For(engine), gun, behaviours.ToArray(), rules, settings.ColourBlindRadar);
        cues.Numbers.armourText = SceneLookup.Child(controls, "txtArmour").GetComponent<Text>();
        cues.Numbers.clockText = SceneLookup.Child(controls, "txtTime").GetComponent<Text>();

        // Veteran's rule that a wounded enemy fights back; idle at the other difficulties.
        SceneLookup.Root(engine, "Player").AddComponent<WoundAlert>();

        SceneLookup.Root(engine, "RadarCamera").AddComponent<RadarViewport>();

        // The result panel: the mission's effects and the crosshair end with it, and SHARE copies the result line.
        var resultCanvas = SceneLookup.Root(engine, "CanvasGameOver");
        var panel = resultCanvas.Transform.GetChild(0).GameObject;
        var tidy = resultCanvas.AddComponent<MissionEndTidy>();
        tidy.panel = panel;
        tidy.crosshair = SceneLookup.Root(engine, "Crosshair").GetComponent<Crosshairs>();
        var lasers = new List<LineRenderer>();
        var gunLaser = cues.gun?.GetComponent<LineRenderer>();
        if (gunLaser != null) lasers.Add(gunLaser);
        foreach (var e in cues.enemies)
        {
            var l = e.GetComponent<LineRenderer>();
            if (l != null) lasers.Add(l);
        }
        tidy.lasers = lasers.ToArray();
        var templates = SceneLookup.Root(engine, "EffectTemplates").Transform;
        var names = new string[templates.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = templates.GetChild(i).GameObject.Name;
        tidy.effectNames = names;
        tidy.pool = templates.GameObject.GetComponent<EffectPool>();

        var note = panel.Transform.Find("txtShareNote")?.GameObject.GetComponent<Text>();
        var share = panel.Transform.Find("btnshare")?.GameObject.GetComponent<Button>();
        if (note != null && share != null)
        {
            var toast = resultCanvas.AddComponent<MenuToast>();
            toast.message = note;
            var resultText = panel.Transform.Find("txtresult")?.GameObject.GetComponent<Text>();
            share.OnClick.AddListener(() => toast.Show(ShareResult(engine, MissionReport.For(engine).LastLine ?? resultText?.Content ?? "")));
        }

        var shake = SceneLookup.Path(engine, "ShakeCam/ShakeCamera").GetComponent<CameraShake>();
        if (shake != null) shake.shakeAmount *= ShakeFactor(settings.CameraShake);
    }

    /// <summary>Copies the result line to the clipboard and says whether it went there.</summary>
    public static string ShareResult(Engine engine, string line) =>
        line.Length > 0 && engine.App.CopyToClipboard(line) ? "RESULT COPIED TO THE CLIPBOARD" : "NO CLIPBOARD HERE TO COPY THE RESULT TO";

    /// <summary>The share of the game's own shake that the setting keeps.</summary>
    public static float ShakeFactor(CameraShakeStrength strength) => strength switch
    {
        CameraShakeStrength.Off => 0f,
        CameraShakeStrength.Half => 0.5f,
        _ => 1f,
    };
}
