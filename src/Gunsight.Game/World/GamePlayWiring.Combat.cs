using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>
    /// The gun with its sounds, effect templates and shells text; the fire button; the view's drag
    /// and zoom with the sight overlay; the crosshair; the camera shake; and a lifetime on every
    /// effect template so no spawned effect stays.
    /// </summary>
    public static void Combat(Engine engine)
    {
        var player = SceneLookup.Root(engine, "Player");
        var view = SceneLookup.Child(player, "Main Camera");
        var gunObject = SceneLookup.Child(view, "TankTurret/TankGun");
        var controls = SceneLookup.Root(engine, "CanvasInput").Transform.GetChild(0).GameObject;
        var zoomSlider = SceneLookup.Child(controls, "sliderZoom").GetComponent<Slider>()!;
        var templates = SceneLookup.Root(engine, "EffectTemplates");

        var gun = gunObject.GetComponent<PlayerTendency>() ?? gunObject.AddComponent<PlayerTendency>();
        gun.tank_shoot_sound = GameAssets.TankShot;
        gun.tank_reload_sound = GameAssets.TankReload;
        gun.enemyTank_blast_sound = GameAssets.EnemyBlast;
        gun.enemyTank_thrust_sound = GameAssets.EnemyHit;
        gun.tank_floor_sound = GameAssets.GroundHit;
        gun.sliderZoom = zoomSlider;
        gun.gun_point_Other_partical = SceneLookup.Child(gunObject, "missileSpawner");
        gun.txtShootCount = SceneLookup.Child(controls, "imgshells/txtShootCount").GetComponent<Text>();
        gun.Prtcl_PlayerBarrel = SceneLookup.Child(templates, "Prtcl_PlayerBarrel");
        gun.Prtcl_TankDestroy = SceneLookup.Child(templates, "Prtcl_TankDestroy");
        gun.Prtcl_EnemyTankHit = SceneLookup.Child(templates, "Prtcl_EnemyTankHit");
        gun.Prtcl_TenTDestroy = SceneLookup.Child(templates, "Prtcl_TenTDestroy");
        gun.Prtcl_FloorBlast = SceneLookup.Child(templates, "Prtcl_FloorBlast");
        gun.Prtcl_TankPostDestroy = SceneLookup.Child(templates, "Prtcl_TankPostDestroy");
        gun.Prtcl_Smoke = SceneLookup.Child(templates, "Prtcl_Smoke");

        var fire = SceneLookup.Child(controls, "btnshoot");
        fire.GetComponent<Button>()!.OnClick.AddListener(gun.OnClickgun_fire);
        if (fire.GetComponent<KeyPressesButton>() == null) fire.AddComponent<KeyPressesButton>();
        if (zoomSlider.GameObject.GetComponent<WheelMovesSlider>() == null) zoomSlider.GameObject.AddComponent<WheelMovesSlider>();

        if (view.GetComponent<Touch_ScreenMove>() == null) view.AddComponent<Touch_ScreenMove>();
        if (view.GetComponent<DesktopAim>() == null) view.AddComponent<DesktopAim>();
        var zoom = view.GetComponent<camera_zoom>() ?? view.AddComponent<camera_zoom>();
        zoom.sliderZoom = zoomSlider;
        zoom.CanvUI = SceneLookup.Root(engine, "CanvasSight");
        zoom.GunTrans = gunObject.Transform;

        var crosshair = SceneLookup.Root(engine, "Crosshair");
        (crosshair.GetComponent<Crosshairs>() ?? crosshair.AddComponent<Crosshairs>()).crosshairTexture = GameAssets.CrosshairTexture;
        // The desktop's interface size reaches the crosshair through a picture painted to match.
        if (crosshair.GetComponent<CrosshairSizer>() == null) crosshair.AddComponent<CrosshairSizer>();

        // A hit reads as a short, strong jolt: about 0.4 s of steps up to 0.12 units.
        var shakeObject = SceneLookup.Child(SceneLookup.Root(engine, "ShakeCam"), "ShakeCamera");
        var shake = shakeObject.GetComponent<CameraShake>() ?? shakeObject.AddComponent<CameraShake>();
        shake.shakeAmount = 0.12f;
        shake.decreaseFactor = 2.5f;

        // Lifetimes: every spawned effect is gone within 5 s of its spawn.
        WireLifetime<DestroyAfter>(gun.Prtcl_PlayerBarrel).LifeTime = 1.5f;
        WireLifetime<DestroyAfter>(gun.Prtcl_TankDestroy).LifeTime = 4f;
        WireLifetime<destroyTotime>(gun.Prtcl_EnemyTankHit);
        WireLifetime<DestroyAfter>(gun.Prtcl_TenTDestroy).LifeTime = 3f;
        WireLifetime<DestroyAfter>(gun.Prtcl_FloorBlast).LifeTime = 3f;
        WireLifetime<DestroyAfter>(gun.Prtcl_TankPostDestroy).LifeTime = 4f;
        WireLifetime<DestroySmoke>(gun.Prtcl_Smoke).LifeTime = 2.5f;
        var flash = SceneLookup.Child(templates, Effects.MuzzleFlash);
        WireLifetime<DestroyAfter>(flash).LifeTime = 0.3f;
        var enemyFlash = SceneLookup.Child(templates, Gunsight.Game.Effects.EnemyMuzzleFlash);
        WireLifetime<DestroyAfter>(enemyFlash).LifeTime = 0.3f;

        // The copies every effect plays from, made now: as many of each as a busy moment shows at
        // once. Ground hits keep four dirt clouds at most, the oldest fading first.
        var pool = templates.GetComponent<EffectPool>() ?? templates.AddComponent<EffectPool>();
        pool.Add(gun.Prtcl_PlayerBarrel, copies: 6);
        pool.Add(gun.Prtcl_TankDestroy, copies: 3);
        pool.Add(gun.Prtcl_EnemyTankHit, copies: 4);
        pool.Add(gun.Prtcl_TenTDestroy, copies: 4);
        pool.Add(gun.Prtcl_FloorBlast, copies: 5, maxPlaying: MaxDirtClouds);
        pool.Add(gun.Prtcl_TankPostDestroy, copies: 2);
        pool.Add(gun.Prtcl_Smoke, copies: 4);
        pool.Add(flash, copies: 4);
        // Every enemy of the busiest level may strike within the flash's 0.3 s.
        int mostEnemies = 0;
        foreach (var level in LevelTable.Levels) mostEnemies = Math.Max(mostEnemies, level.Groups.Length);
        pool.Add(enemyFlash, copies: mostEnemies + 2);
        gun.effects = pool;

        var flashes = templates.AddComponent<MuzzleFlashes>();
        flashes.pool = pool;
        flashes.gunMuzzle = gun.gun_point_Other_partical?.Transform;
        flashes.Listen(MissionEvents.For(engine));
    }

    /// <summary>Dirt clouds of ground hits standing at once; a further one fades the oldest.</summary>
    public const int MaxDirtClouds = 4;

    private static T WireLifetime<T>(GameObject template) where T : Behaviour, new() =>
        template.GetComponent<T>() ?? template.AddComponent<T>();
}
