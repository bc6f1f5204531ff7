using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Everything the wiring assigns to component fields, in one place: sounds, sprites, textures
/// and skies. Each is made once per process on first use and never changed afterwards.
/// Effect templates are scene objects ("EffectTemplates/…"), not assets.
/// </summary>
public static class GameAssets
{
    // Sounds.
    public static AudioClip TankShot => Sounds.TankShot;
    public static AudioClip TankReload => Sounds.TankReload;
    public static AudioClip EnemyBlast => Sounds.EnemyBlast;
    public static AudioClip EnemyHit => Sounds.EnemyHit;
    public static AudioClip GroundHit => Sounds.GroundHit;
    public static AudioClip PlayerDead => Sounds.PlayerDead;
    public static AudioClip PlayerTankBlast => Sounds.PlayerTankBlast;
    public static AudioClip LevelFinished => Sounds.LevelFinished;
    public static AudioClip LowTimeAlarm => Sounds.LowTimeAlarm;
    public static AudioClip EnemyShotAtPlayer => Sounds.EnemyShotAtPlayer;
    public static AudioClip BackgroundMusic => Sounds.BackgroundMusic;

    // Sprites and textures.
    public static Sprite SoundOn => Art.SoundOn;
    public static Sprite SoundOff => Art.SoundOff;
    public static Sprite MusicOn => Art.MusicOn;
    public static Sprite MusicOff => Art.MusicOff;
    public static Sprite LevelLock => Art.LevelLock;
    public static Sprite RadarBlip => Art.RadarBlip;
    public static Sprite RadarSweep => Art.RadarSweep;
    public static Sprite ButtonBackground => Art.ButtonBackground;
    public static Sprite PanelBackground => Art.PanelBackground;
    public static Sprite FireButton => Art.FireButton;
    public static Texture2D CrosshairTexture => Art.CrosshairTexture;
    public static Texture2D SightOverlay => Art.SightOverlay;

    /// <summary>
    /// The pictures of the battlefield's cues, first shown at a hit or a kill (the kill marker
    /// replaces the hit marker then), so the window can upload them ahead.
    /// </summary>
    public static IReadOnlyList<Texture2D> CuePictures => LazyCuePictures.Value;

    private static readonly Lazy<Texture2D[]> LazyCuePictures = new(() =>
        [CueArt.FocusRing.Texture, CueArt.HitMarker.Texture, CueArt.KillMarker.Texture, CueArt.EdgeArrow.Texture, CueArt.HurtArc.Texture]);

    // Skies.
    public static SkyMaterial SkyDawnDusk => Skies.SkyDawnDusk;
    public static SkyMaterial SkyOvercast => Skies.SkyOvercast;
    public static SkyMaterial SkySunny1 => Skies.SkySunny1;
    public static SkyMaterial SkySunny2 => Skies.SkySunny2;
    public static SkyMaterial SkySunny3 => Skies.SkySunny3;

    [ProcessWide("the generated assets are made once per process, for every game")]
    private static int _warming;

    /// <summary>
    /// Starts making every asset on worker threads, once per process; a later use of an asset that
    /// is not ready yet simply waits for it. The main menu calls it, so the battlefield's ground,
    /// scenery, sounds and pictures are ready by the time a level is chosen.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warming, 1) != 0) return;
        _ = BackgroundMusic; // its sound is made on worker threads of its own
        Task.Run(() => { _ = Terrain.Chunks; _ = Scenery.SeenFrom(GamePlayScene.LevelStart()); });
        Task.Run(() =>
        {
            _ = TankShot; _ = TankReload; _ = EnemyBlast; _ = EnemyHit; _ = GroundHit; _ = PlayerDead;
            _ = PlayerTankBlast; _ = LevelFinished; _ = LowTimeAlarm; _ = EnemyShotAtPlayer;
        });
        Task.Run(() =>
        {
            _ = SoundOn; _ = SoundOff; _ = MusicOn; _ = MusicOff; _ = LevelLock; _ = RadarBlip; _ = RadarSweep;
            _ = ButtonBackground; _ = PanelBackground; _ = FireButton; _ = CrosshairTexture; _ = SightOverlay;
            _ = CuePictures;
        });
    }

}
