using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The effect templates of the battlefield, under the inactive holder "EffectTemplates". Each
/// template is active itself, so a copy made with no parent is active at once and its particle
/// systems play on awake.
/// </summary>
public static class Effects
{
    public const string HolderName = "EffectTemplates";

    public static readonly string[] TemplateNames =
    [
        "Prtcl_PlayerBarrel", "Prtcl_TankDestroy", "Prtcl_EnemyTankHit", "Prtcl_TenTDestroy",
        "Prtcl_FloorBlast", "Prtcl_TankPostDestroy", "Prtcl_Smoke", MuzzleFlash, EnemyMuzzleFlash,
    ];

    /// <summary>The flash at the player's muzzle as the gun fires, a step in front of the view.</summary>
    public const string MuzzleFlash = "MuzzleFlash";

    /// <summary>The flash at an enemy's muzzle as its shot strikes the player: large enough to read across the battlefield.</summary>
    public const string EnemyMuzzleFlash = "EnemyMuzzleFlash";

    private static readonly Color Fire = new(1f, 0.72f, 0.3f, 1f);
    private static readonly Color FireEnd = new(0.9f, 0.2f, 0.02f, 0f);
    private static readonly Color SmokeDark = new(0.16f, 0.15f, 0.14f, 0.75f);
    private static readonly Color SmokeEnd = new(0.3f, 0.3f, 0.3f, 0f);
    private static readonly Color Dust = new(0.55f, 0.47f, 0.35f, 0.7f);
    private static readonly Color DustEnd = new(0.6f, 0.55f, 0.45f, 0f);
    private static readonly Color Earth = new(0.30f, 0.22f, 0.14f, 1f);

    /// <summary>Builds the holder and the templates; returns the holder.</summary>
    public static GameObject Build(Engine engine)
    {
        var holder = new GameObject(engine, HolderName);
        holder.SetActive(false);

        // Muzzle flash: a hot flash and a puff of smoke.
        var barrel = Template(holder, "Prtcl_PlayerBarrel");
        Ps(barrel, burst: 26, life: 0.16f, speed: 12f, size: 0.9f, end: 2.4f, c0: new Color(1f, 0.9f, 0.55f), c1: FireEnd, additive: true, duration: 0.1f);
        Ps(barrel.AddChild("Smoke"), burst: 12, life: 1.3f, speed: 2.2f, size: 1.0f, end: 3.6f, c0: new Color(0.5f, 0.5f, 0.48f, 0.6f), c1: SmokeEnd, gravity: -0.05f, duration: 0.2f);

        // Tank explosion: a fireball, flying debris and a column of black smoke.
        var tank = Template(holder, "Prtcl_TankDestroy");
        Ps(tank, burst: 70, life: 0.9f, speed: 9f, size: 2.2f, end: 5.5f, c0: Fire, c1: FireEnd, additive: true, radius: 1.2f, duration: 0.3f);
        Ps(tank.AddChild("Debris"), burst: 36, life: 1.7f, speed: 15f, size: 0.5f, end: 0.35f, c0: new Color(0.12f, 0.11f, 0.1f), c1: new Color(0.1f, 0.1f, 0.1f, 0.4f), spread: 60f, gravity: 1.6f, duration: 0.2f);
        Ps(tank.AddChild("Smoke"), burst: 8, rate: 22f, life: 3f, speed: 3f, size: 2.2f, end: 8f, c0: SmokeDark, c1: SmokeEnd, spread: 25f, gravity: -0.08f, duration: 2.5f);

        // Impact on armour: sparks and a small puff.
        var hit = Template(holder, "Prtcl_EnemyTankHit");
        Ps(hit, burst: 45, life: 0.35f, speed: 16f, size: 0.28f, end: 0.06f, c0: new Color(1f, 0.9f, 0.5f), c1: new Color(1f, 0.5f, 0.1f, 0f), gravity: 1.2f, additive: true, duration: 0.1f);
        Ps(hit.AddChild("Puff"), burst: 10, life: 1.0f, speed: 2.5f, size: 0.8f, end: 2.8f, c0: new Color(0.35f, 0.34f, 0.32f, 0.6f), c1: SmokeEnd, duration: 0.1f);

        // Debris: splinters and chips with a dust cloud (stones, tents, the foot of a tower).
        var debris = Template(holder, "Prtcl_TenTDestroy");
        Ps(debris, burst: 45, life: 1.5f, speed: 11f, size: 0.5f, end: 0.3f, c0: new Color(0.45f, 0.38f, 0.3f), c1: new Color(0.4f, 0.35f, 0.3f, 0.3f), spread: 70f, gravity: 1.8f, duration: 0.2f);
        Ps(debris.AddChild("Dust"), burst: 18, life: 2.2f, speed: 3f, size: 1.8f, end: 6.5f, c0: Dust, c1: DustEnd, radius: 1f, duration: 0.2f);

        // Earth blast: spawned 9 units above the hit, so its parts sit 9 units down, on the ground. A
        // thin, low cloud: a row of misses must not hide the view (the pool keeps four at most).
        var floor = Template(holder, "Prtcl_FloorBlast");
        var dirt = floor.AddChild("Dirt");
        dirt.Transform.LocalPosition = new Vector3(0, -9f, 0);
        Ps(dirt, burst: 34, life: 1.1f, speed: 9f, size: 0.6f, end: 0.35f, c0: Earth, c1: new Color(0.3f, 0.22f, 0.14f, 0.3f), spread: 28f, gravity: 2.4f, duration: 0.2f);
        var dust = floor.AddChild("Dust");
        dust.Transform.LocalPosition = new Vector3(0, -9f, 0);
        Ps(dust, burst: 9, life: 1.8f, speed: 2.2f, size: 1.4f, end: 4.2f, c0: Dust.WithAlpha(0.42f), c1: DustEnd, radius: 1.2f, spread: 75f, gravity: 0.05f, duration: 0.2f);

        // Guard-post explosion: a bigger fireball and burning splinters.
        var post = Template(holder, "Prtcl_TankPostDestroy");
        Ps(post, burst: 90, life: 1.1f, speed: 11f, size: 2.6f, end: 7f, c0: Fire, c1: FireEnd, additive: true, radius: 2f, duration: 0.3f);
        Ps(post.AddChild("Embers"), burst: 40, life: 2f, speed: 14f, size: 0.35f, end: 0.1f, c0: new Color(1f, 0.6f, 0.2f), c1: new Color(1f, 0.3f, 0f, 0f), spread: 80f, gravity: 1.2f, additive: true, duration: 0.2f);

        // Smoke: looping until something switches the loop off; rises whatever way it faces.
        var smoke = Template(holder, "Prtcl_Smoke");
        Ps(smoke, burst: 6, rate: 14f, life: 4f, speed: 1.8f, size: 2f, end: 9f, c0: SmokeDark, c1: SmokeEnd, spread: 35f, gravity: -0.12f, duration: 2f, loop: true, radius: 1f);

        // Muzzle flashes: a white-hot core and a short tongue of fire along the shot (the object's up
        // axis). The player's sits just in front of the view; an enemy's is seen from far away.
        var flash = Template(holder, MuzzleFlash);
        Ps(flash, burst: 8, life: 0.08f, speed: 1.2f, size: 0.7f, end: 1.3f, c0: new Color(1f, 0.93f, 0.75f, 0.9f), c1: new Color(1f, 0.6f, 0.2f, 0f), additive: true, duration: 0.05f);
        Ps(flash.AddChild("Tongue"), burst: 14, life: 0.11f, speed: 14f, size: 0.55f, end: 0.2f, c0: new Color(1f, 0.8f, 0.4f), c1: FireEnd, spread: 8f, additive: true, duration: 0.05f);
        var enemyFlash = Template(holder, EnemyMuzzleFlash);
        Ps(enemyFlash, burst: 10, life: 0.14f, speed: 2f, size: 4.5f, end: 7.5f, c0: new Color(1f, 0.95f, 0.75f), c1: new Color(1f, 0.55f, 0.15f, 0f), additive: true, duration: 0.05f);
        Ps(enemyFlash.AddChild("Tongue"), burst: 16, life: 0.16f, speed: 40f, size: 2.6f, end: 0.8f, c0: new Color(1f, 0.8f, 0.4f), c1: FireEnd, spread: 7f, additive: true, duration: 0.05f);

        // The radar blip template: layer "invisiable" until the radar puts it on "radarlayer".
        var blip = new GameObject(engine, "RadarBlip", holder.Transform) { Layer = Layers.Invisible };
        var r = blip.AddComponent<MeshRenderer>();
        r.Mesh = Models.RadarBlip;
        r.Material = Models.Unlit;
        r.CastShadows = false;
        return holder;
    }

    private static GameObject Template(GameObject holder, string name) => new(holder.Engine, name, holder.Transform);

    private static ParticleSystem Ps(GameObject go, int burst, float life, float speed, float size, float end, Color c0, Color c1,
        float rate = 0f, float spread = 180f, float gravity = 0f, bool additive = false, float duration = 1f, bool loop = false, float radius = 0f)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Burst = burst;
        ps.RateOverTime = rate;
        ps.StartLifetime = life;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.EndSize = end;
        ps.StartColor = c0;
        ps.EndColor = c1;
        ps.SpreadDegrees = spread;
        ps.GravityModifier = gravity;
        ps.Additive = additive;
        ps.Duration = duration;
        ps.Loop = loop;
        ps.ShapeRadius = radius;
        ps.PlayOnAwake = true;
        ps.MaxParticles = Math.Max(64, burst + (int)(rate * life) + 16);
        return ps;
    }
}
