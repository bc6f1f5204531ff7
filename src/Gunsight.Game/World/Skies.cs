using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The five skies and the battlefield's fog, made once per process.</summary>
public static class Skies
{
    /// <summary>Exponential-squared fog density: the enemies 300 units off are hazy, the rim 500 off is gone.</summary>
    public const float FogDensity = 0.0042f;

    /// <summary>
    /// Where the fog has taken nine tenths of a colour (about 361 units): beyond it nothing on the
    /// battlefield can be made out, by the player or by an enemy.
    /// </summary>
    public static readonly float FogReach = MathF.Sqrt(MathF.Log(10f)) / FogDensity;

    private static readonly Lazy<SkyMaterial> LazyDawnDusk = new(() => new SkyMaterial
    {
        Name = "skyDawnDusk",
        Zenith = new Color(0.16f, 0.17f, 0.34f),
        Horizon = new Color(0.93f, 0.52f, 0.30f),
        Ground = new Color(0.30f, 0.25f, 0.24f),
        SunDirection = Vector3.Normalize(new Vector3(-0.35f, 0.07f, 0.93f)),
        SunColor = new Color(1f, 0.62f, 0.32f),
        SunSizeDegrees = 4.5f,
        Overcast = 0.1f,
    });

    private static readonly Lazy<SkyMaterial> LazyOvercast = new(() => new SkyMaterial
    {
        Name = "skyOvercast",
        Zenith = new Color(0.36f, 0.40f, 0.44f),
        Horizon = new Color(0.58f, 0.62f, 0.65f),
        Ground = new Color(0.26f, 0.28f, 0.30f),
        SunDirection = Vector3.Normalize(new Vector3(0.2f, 0.7f, 0.4f)),
        SunColor = new Color(0.8f, 0.82f, 0.85f),
        SunSizeDegrees = 0f,
        Overcast = 0.85f,
    });

    private static readonly Lazy<SkyMaterial> LazySunny1 = new(() => new SkyMaterial
    {
        Name = "skySunny1",
        Zenith = new Color(0.22f, 0.43f, 0.80f),
        Horizon = new Color(0.80f, 0.82f, 0.76f),
        Ground = new Color(0.38f, 0.36f, 0.30f),
        SunDirection = Vector3.Normalize(new Vector3(0.5f, 0.55f, 0.65f)),
        SunColor = new Color(1f, 0.95f, 0.80f),
        SunSizeDegrees = 2.8f,
    });

    private static readonly Lazy<SkyMaterial> LazySunny2 = new(() => new SkyMaterial
    {
        Name = "skySunny2",
        Zenith = new Color(0.10f, 0.26f, 0.62f),
        Horizon = new Color(0.52f, 0.64f, 0.76f),
        Ground = new Color(0.30f, 0.34f, 0.36f),
        SunDirection = Vector3.Normalize(new Vector3(-0.6f, 0.4f, 0.7f)),
        SunColor = new Color(1f, 0.97f, 0.88f),
        SunSizeDegrees = 2.4f,
    });

    private static readonly Lazy<SkyMaterial> LazySunny3 = new(() => new SkyMaterial
    {
        Name = "skySunny3",
        Zenith = new Color(0.36f, 0.62f, 0.93f),
        Horizon = new Color(0.86f, 0.95f, 0.99f),
        Ground = new Color(0.45f, 0.47f, 0.45f),
        SunDirection = Vector3.Normalize(new Vector3(0.1f, 0.85f, 0.5f)),
        SunColor = new Color(1f, 1f, 0.95f),
        SunSizeDegrees = 3.2f,
    });

    public static SkyMaterial SkyDawnDusk => LazyDawnDusk.Value;
    public static SkyMaterial SkyOvercast => LazyOvercast.Value;
    public static SkyMaterial SkySunny1 => LazySunny1.Value;
    public static SkyMaterial SkySunny2 => LazySunny2.Value;
    public static SkyMaterial SkySunny3 => LazySunny3.Value;

    /// <summary>Every level's fog colour (index level − 1), as the level setup sets it.</summary>
    public static readonly Color[] LevelFog =
    [
        Color.FromBytes(76, 67, 64), Color.FromBytes(76, 97, 112), Color.FromBytes(157, 181, 190),
        Color.FromBytes(221, 247, 254), Color.FromBytes(58, 70, 80), Color.FromBytes(215, 215, 190),
        Color.FromBytes(150, 151, 151), Color.FromBytes(58, 70, 80), Color.FromBytes(58, 70, 80),
    ];
}
