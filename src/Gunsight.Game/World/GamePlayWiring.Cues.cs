using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>
    /// The desktop's help around the game's rules: the battlefield cues (reading the gun, the enemies
    /// and the outcome rules), the radar's square view, and the camera shake at the strength the
    /// settings ask for.
    /// </summary>
    public static void Cues(Engine engine)
    {
        var settings = DesktopSettings.For(engine);
        var controls = SceneLookup.Root(engine, "CanvasInput").Transform.GetChild(0).GameObject;
        var cues = SceneLookup.Root(engine, "CanvasCues").AddComponent<BattlefieldCues>();
        cues.gun = SceneLookup.Path(engine, "Player/Main Camera/TankTurret/TankGun").GetComponent<PlayerTendency>();
        cues.rules = SceneLookup.Path(engine, "Player/TankBody/PlayerTank").GetComponent<GameOver>();
        cues.armourText = SceneLookup.Child(controls, "txtArmour").GetComponent<Text>();
        cues.clockText = SceneLookup.Child(controls, "txtTime").GetComponent<Text>();
        cues.colourBlind = settings.ColourBlindRadar;
        var bodies = EnemyBodies(SceneLookup.Root(engine, "Enemies").Transform);
        var behaviours = new List<EnemyTendency>(bodies.Length);
        foreach (var body in bodies)
        {
            var b = body?.GetComponent<EnemyTendency>();
            if (b != null) behaviours.Add(b);
        }
        cues.enemies = behaviours.ToArray();

        SceneLookup.Root(engine, "RadarCamera").AddComponent<RadarViewport>();

        var shake = SceneLookup.Path(engine, "ShakeCam/ShakeCamera").GetComponent<CameraShake>();
        if (shake != null) shake.shakeAmount *= ShakeFactor(settings.CameraShake);
    }

    /// <summary>The share of the game's own shake that the setting keeps.</summary>
    public static float ShakeFactor(CameraShakeStrength strength) => strength switch
    {
        CameraShakeStrength.Off => 0f,
        CameraShakeStrength.Half => 0.5f,
        _ => 1f,
    };
}
