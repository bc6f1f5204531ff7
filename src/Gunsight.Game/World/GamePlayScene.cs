/*
 * Creates the battlefield as a tree of objects in an engine, then has the wiring attach the game's
 * components to it. Build is the way in: BuildTree runs first, and the GamePlayWiring steps
 * follow. The tree's builders keep no references to what they make, so objects are told apart by
 * name, tag, layer and place in the tree, and renaming or moving one can break its users.
 * Positions come from WorldLayout, Terrain and Scenery, and shapes from Models. The radar's disc
 * and sweep are made once per process and shared by every scene built.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Builds the battlefield scene: its object tree, then the components of each part of the game.</summary>
public static class GamePlayScene
{
    /// <summary>Every layer the main view draws: all but the radar's and the hidden blips'.</summary>
    public const int MainCullingMask = Layers.Everything & ~(1 << Layers.Radar) & ~(1 << Layers.Invisible);

    /// <summary>
    /// Call it once for each fresh scene: nothing here looks for an earlier tree, so a second call
    /// on the same engine would add a second set of objects under the same names.
    /// </summary>
    public static void Build(Engine engine)
    {
        // The tree (terrain, scenery, enemies, player, canvases) comes first; each part of the game then attaches its components.
        BuildTree(engine);
        GamePlayWiring.LevelAndEnemies(engine);
        GamePlayWiring.Combat(engine);
        GamePlayWiring.MissionFlow(engine);
        GamePlayWiring.MenusAndRadar(engine);
        GamePlayWiring.UiEffects(engine);
        GamePlayWiring.Cues(engine);
        GamePlayWiring.Hints(engine);
        GamePlayWiring.Report(engine);
    }

    /// <summary>The battlefield's objects, without any game component.</summary>
    public static void BuildTree(Engine engine)
    {
        // Returns at once if the warm-up was already started, for instance by the main menu.
        // Otherwise the assets start to be made on worker threads while the tree is built, and a
        // step below that needs one not yet ready waits for it.
        GameAssets.WarmUp();
        var rs = engine.RenderSettings;
        rs.Fog = true;
        // A starting look, the same for every level: entry 0 of the fogs and the dawn sky.
        // AddViewCamera gives the view cameras the same sky in a Skybox of their own, so a change
        // of the starting sky has to be made in both places.
        rs.FogColor = Skies.LevelFog[0];
        rs.FogDensity = Skies.FogDensity;
        rs.AmbientLight = new Color(0.42f, 0.42f, 0.46f);
        rs.Skybox = Skies.SkyDawnDusk;

        var sun = new GameObject(engine, "Directional Light");
        sun.Transform.Rotation = MathUtil.FromEuler(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;

        BuildGround(engine);
        BuildScenery(engine);
        BuildLevels(engine);
        BuildEnemies(engine);
        BuildPlayer(engine);
        // An empty object, like "GampPlayLoader" and "Crosshair" below: it gets no component here
        // and no reference to it is kept. The name is all that identifies it, so keep the spelling
        // exactly as it is.
        new GameObject(engine, "bulletRoundFig");
        var shakeHolder = new GameObject(engine, "ShakeCam");
        BuildShakeCamera(shakeHolder);
        new GameObject(engine, "GampPlayLoader");
        Effects.Build(engine);
        BuildRadarView(engine);
        Hud.BuildControls(engine);
        Hud.BuildSight(engine);
        Hud.BuildCues(engine);
        Hud.BuildHints(engine);
        Hud.BuildResult(engine);
        Hud.BuildRewardOffer(engine);
        new GameObject(engine, "Crosshair");
    }

    // ---------- ground and scenery ----------

    private static void BuildGround(Engine engine)
    {
        var terrain = new GameObject(engine, "Terrain") { Tag = Tags.FloorMate1 };
        // One collider covers the whole height field, and the chunks below are drawn pieces with
        // no collider of their own. A change to the ground must therefore reach both Terrain.Field
        // and Terrain.Chunks, or shells and tanks would meet a surface other than the one seen.
        terrain.AddComponent<TerrainCollider>().Heights = Terrain.Field;
        var chunks = Terrain.Chunks;
        for (int i = 0; i < chunks.Length; i++)
        {
            var c = terrain.AddChild($"TerrainChunk{i}");
            c.Tag = Tags.FloorMate1;
            Render(c, chunks[i], Models.Lit).CastShadows = false;
        }
    }

    /// <summary>Where the player's tank stands in the level being played.</summary>
    internal static Vector3 LevelStart() =>
        WorldLayout.StartPositions[Math.Clamp(GameLoader.CurretnLevel, 1, WorldLayout.StartPositions.Length) - 1];

    /// <summary>
    /// Static scenery is split in two: merged meshes that are drawn, and unseen boxes under
    /// "Obstacles" that block. Stones and tents instead keep one object each, because they can be
    /// broken one by one.
    /// </summary>
    private static void BuildScenery(Engine engine)
    {
        var root = new GameObject(engine, "Scenery");
        // The batches depend on LevelStart, and so on the level chosen when the scene is built.
        // LevelStart clamps the level, so 0 gives the first start and a number past the end gives
        // the last one, without an index error.
        var meshes = root.AddChild("StaticMeshes");
        // The player's view stays at the level's start: the scenery is gathered for the view from there.
        var batches = Scenery.SeenFrom(LevelStart());
        for (int i = 0; i < batches.Count; i++) Render(meshes.AddChild($"Batch{i}"), batches[i], Models.Lit);

        var obstacles = root.AddChild("Obstacles");
        for (int i = 0; i < Scenery.Obstacles.Count; i++)
        {
            var o = Scenery.Obstacles[i];
            var go = obstacles.AddChild($"Obstacle{i}");
            go.Transform.Position = o.Position;
            go.Transform.Rotation = MathUtil.FromEuler(0, o.YawDegrees, 0);
            var box = go.AddComponent<BoxCollider>();
            // The box is given in the obstacle's own space: the object carries position and yaw,
            // and the centre shifts the box from there. Centre and size thus stay unturned values.
            box.Center = o.Centre;
            box.Size = o.Size;
            box.NavigationObstacle = true;
        }

        // Stones and tents are drawn together per terrain chunk (PieceBatch); each keeps its own
        // object and collider, and a broken one leaves its batch.
        var stones = root.AddChild("Stones");
        // Collects the stones in the order of Scenery.Stones. Each is placed, turned and scaled
        // before the whole list goes to PieceBatches.Build, which draws them; the stone objects
        // get no renderer here.
        var stoneList = new List<GameObject>(Scenery.Stones.Count);
        for (int i = 0; i < Scenery.Stones.Count; i++)
        {
            var (pos, yaw, scale) = Scenery.Stones[i];
            var go = stones.AddChild($"Stone{i}");
            go.Tag = Tags.StoneMate;
            go.Transform.Position = pos;
            go.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
            go.Transform.LocalScale = new Vector3(scale);
            go.AddComponent<SphereCollider>().Radius = 0.9f;
            stoneList.Add(go);
        }
        PieceBatches.Build(root.AddChild("StoneBatches"), stoneList, Models.Stone, Models.Lit, "stones");

        var tents = root.AddChild("Tents");
        var bodies = new List<GameObject>(Scenery.Tents.Count);
        for (int i = 0; i < Scenery.Tents.Count; i++)
        {
            var (pos, yaw) = Scenery.Tents[i];
            var tent = tents.AddChild($"WarTent{i}");
            tent.Transform.Position = pos;
            tent.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
            // Tag and collider sit on this child and not on "WarTent", and it is the child that
            // goes into the batch list. Code that starts from a struck collider therefore gets
            // "TentBody" and has to go up one step for the tent.
            var body = tent.AddChild("TentBody");
            body.Tag = Tags.WarTent;
            var box = body.AddComponent<BoxCollider>();
            // Half the height of 3.2, so the box stands on the tent's origin and reaches from 0 to
            // 3.2.
            box.Center = new Vector3(0, 1.6f, 0);
            box.Size = new Vector3(5.2f, 3.2f, 6.2f);
            box.NavigationObstacle = true;
            bodies.Add(body);
        }
        PieceBatches.Build(root.AddChild("TentBatches"), bodies, Models.TentWithPoles, Models.Lit, "tents");
    }

    /// <summary>"Level1" … "Level9" (one per level), each holding its inactive props "L1" … "L9" round that level's start.</summary>
    private static void BuildLevels(Engine engine)
    {
        // Needs at least TOTAL_LEVEL start positions: unlike LevelStart, the lookup below does not
        // clamp and would throw on a shorter list. The props of all levels are built here,
        // whichever level is played.
        for (int level = 1; level <= PPs.TOTAL_LEVEL; level++)
        {
            var holder = new GameObject(engine, $"Level{level}");
            var props = holder.AddChild($"L{level}");
            // The holder stays active and its child alone is switched off, so one SetActive on
            // "L1" to "L9" brings in a level's drawn props together with their colliders.
            props.SetActive(false);
            var start = WorldLayout.StartPositions[level - 1];
            // Takes x and z from the start but the height from StartGroundHeight, because the
            // start's own Y is not the ground's height. Everything below is placed relative to
            // this point.
            var ground = new Vector3(start.X, WorldLayout.StartGroundHeight, start.Z);
            props.Transform.Position = ground;
            // A fixed seed per level gives the same layout at each build. The draws are taken in
            // order, z and then yaw for each crate, so an extra draw in between would shift every
            // crate after it.
            var rng = new System.Random(level * 7919);
            var batch = new MeshBatch();
            // Position, yaw in degrees, box centre and box size, all relative to the props'
            // origin. They are gathered while the mesh is filled and become objects after it,
            // since the merged mesh leaves no separate pieces to hang colliders on.
            var colliders = new List<(Vector3, float, Vector3, Vector3)>();

            // A sandbag emplacement behind the tank (the view starts facing +z), open to the front.
            float spin = level * 23f;
            for (int i = 0; i < 11; i++)
            {
                // The angle runs from +z towards +x, so 180 degrees is straight behind. Eleven
                // bags, 14 degrees apart, span 140 degrees: for level 1 the spin adds 4.6, giving
                // 114.6 to 254.6. For level 9 it adds 41.4, giving 151.4 to 291.4.
                float a = (110f + i * 14f + spin * 0.2f) * MathUtil.Deg2Rad;
                var p = new Vector3(MathF.Sin(a) * 9f, 0, MathF.Cos(a) * 9f);
                var rot = MathUtil.FromEuler(0, a * MathUtil.Rad2Deg + 90f, 0);
                for (int row = 0; row < 2; row++)
                    batch.Add(Models.Sandbag, p + new Vector3(0, 0.28f + row * 0.52f, 0), rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, row * 0.4f), Vector3.One);
                // One box serves both rows of bags: centred at 0.55 and 1.1 high, it reaches from
                // the ground to 1.1.
                colliders.Add((p, a * MathUtil.Rad2Deg + 90f, new Vector3(0, 0.55f, 0), new Vector3(1.5f, 1.1f, 0.9f)));
            }
            // Crates and fuel drums to one side, a flag to the other.
            float side = level % 2 == 0 ? 1f : -1f;
            // Three to five crates stand on the ground: level 3 has 3, level 1 has 4 and level 2
            // has 5. Those with an odd index carry a second crate, turned 20 degrees further.
            for (int i = 0; i < 3 + level % 3; i++)
            {
                var p = new Vector3(side * (7f + i * 1.4f), 0, -2f + (float)rng.NextDouble() * 3f);
                float yaw = (float)rng.NextDouble() * 40f;
                batch.Add(Models.Crate, p, MathUtil.FromEuler(0, yaw, 0), Vector3.One);
                if (i % 2 == 1) batch.Add(Models.Crate, p + new Vector3(0, 1.2f, 0), MathUtil.FromEuler(0, yaw + 20f, 0), Vector3.One);
                colliders.Add((p, yaw, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f)));
            }
            for (int i = 0; i < 4; i++)
            {
                // Remainder and quotient of i make a two by two block: x is 7.5 or 8.4 out on the
                // side away from the crates, z is -4 or -3.1. The drums and the flag are drawn
                // without colliders.
                var p = new Vector3(-side * (7.5f + (i % 2) * 0.9f), 0.6f, -4f + (i / 2) * 0.9f);
                batch.Add(Models.Drum, p, Quaternion.Identity, Vector3.One);
            }
            batch.Add(Models.Flag, new Vector3(-side * 6f, 0, -7f), MathUtil.FromEuler(0, level * 40f, 0), Vector3.One);
            Render(props.AddChild("Props"), batch.BuildSingle($"levelProps{level}"), Models.Lit);

            for (int i = 0; i < colliders.Count; i++)
            {
                var (p, yaw, centre, size) = colliders[i];
                var c = props.AddChild($"PropCollider{i}");
                c.Transform.LocalPosition = p;
                c.Transform.LocalRotation = MathUtil.FromEuler(0, yaw, 0);
                var box = c.AddComponent<BoxCollider>();
                box.Center = centre;
                box.Size = size;
                box.NavigationObstacle = true;
            }
        }
    }

    // ---------- enemies ----------

    private static void BuildEnemies(Engine engine)
    {
        var parent = new GameObject(engine, "Enemies");
        foreach (var g in WorldLayout.Groups)
        {
            var group = parent.AddChild(g.Name);
            group.Transform.Position = Terrain.Ground(g.X, g.Z);
            if (g.IsTank) BuildTankGroup(group, g);
            else BuildPostGroup(group, g);
        }
    }

    /// <summary>
    /// The tank drives, so the body alone has the NavMeshAgent, while the target and the route's
    /// ends are its siblings under the group. As children of the body they would move along with it
    /// and could never be reached.
    /// </summary>
    private static void BuildTankGroup(GameObject group, GroupPlacement g)
    {
        var body = group.AddChild("EnemyTp1");
        body.Tag = Tags.EnemyBody;
        body.Transform.Rotation = MathUtil.FromEuler(0, g.RouteDegrees, 0);
        var box = body.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.55f, 0);
        // With the centre at 1.55, half of 3.1, the box stands on the body's origin. The health
        // bar at 4.6 stays clear above it.
        box.Size = new Vector3(4.4f, 3.1f, 6.4f);
        EnemyCommon(body, tank: true);
        var agent = body.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 90f;
        agent.Radius = 3f;
        agent.StoppingDistance = 0f;

        var hull = body.AddChild("EnemyTank");
        Render(hull, Models.EnemyHull, Models.Lit);
        // The pivot holds the offset from the hull, so the turret inside it rests at a local
        // position of zero and can be turned without touching that offset. Core, muzzle, hatch and
        // lamp hang from the turret and turn with it.
        var pivot = hull.AddChild("UpperBase_");
        pivot.Transform.LocalPosition = new Vector3(0, 1.85f, -0.2f);
        var turret = pivot.AddChild("UpperBase");
        Render(turret, Models.EnemyTurret, Models.Lit);
        turret.AddChild("TurretCore").Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        turret.AddChild("EnemyStartBullPos").Transform.LocalPosition = new Vector3(0, 0.45f, 5.5f);
        var hatch = turret.AddChild("Hatch");
        hatch.Transform.LocalPosition = new Vector3(-0.55f, 1.16f, -0.4f);
        Render(hatch, Models.Hatch, Models.Lit);
        WarningLight(turret, new Vector3(0.65f, 1.05f, -0.75f));
        Scorch(hull, new Vector3(0, 1.3f, 0));

        HealthBar(body, 4.6f);

        var (startP, startE) = g.RouteEnds;
        var target = group.AddChild("EnemyTarget");
        target.Layer = Layers.IgnoreRaycast;
        // Route ends are flat vectors whose Y holds the world's z; Terrain.Ground supplies the
        // height. The target begins at the route's second end, the same spot as "starte".
        target.Transform.Position = Terrain.Ground(startE.X, startE.Y);
        var trigger = target.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 3f;
        group.AddChild("startp").Transform.Position = Terrain.Ground(startP.X, startP.Y);
        group.AddChild("starte").Transform.Position = Terrain.Ground(startE.X, startE.Y);
    }

    /// <summary>
    /// A fixed enemy: no agent, target or route. Its children bear the same names as the tank's,
    /// "EnemyTank" for the tower included, so both kinds can be searched alike; keep the two trees
    /// in step.
    /// </summary>
    private static void BuildPostGroup(GameObject group, GroupPlacement g)
    {
        var body = group.AddChild("EnemyPost");
        body.Tag = Tags.EnemyBody;
        body.Transform.Rotation = MathUtil.FromEuler(0, FacingNearestStart(g), 0);
        var box = body.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 6.8f, 0);
        box.Size = new Vector3(6.6f, 13.6f, 6.6f);
        EnemyCommon(body, tank: false);

        var tower = body.AddChild("EnemyTank");
        Render(tower, Models.Tower, Models.Lit);
        var pivot = tower.AddChild("UpperBase_");
        pivot.Transform.LocalPosition = new Vector3(0, 12.4f, 0);
        var turret = pivot.AddChild("UpperBase");
        Render(turret, Models.PostTurret, Models.Lit);
        turret.AddChild("TurretCore").Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        turret.AddChild("EnemyStartBullPos").Transform.LocalPosition = new Vector3(0, 0.3f, 4.6f);
        WarningLight(turret, new Vector3(0.8f, 1.3f, -0.8f));
        Scorch(tower, new Vector3(0, 6.5f, 0));

        HealthBar(body, 15.4f);
    }

    /// <summary>
    /// Yaw in degrees towards the closest of all levels' starts, not just the current one; on a tie
    /// the earlier start wins. X goes first into Atan2 because yaw is counted from +z: a start
    /// straight along +x gives Atan2(1, 0), or 90, and one along +z gives 0.
    /// </summary>
    private static float FacingNearestStart(GroupPlacement g)
    {
        Vector2 best = Vector2.Zero;
        float bestD = float.MaxValue;
        foreach (var s in WorldLayout.StartPositions)
        {
            float d = Vector2.Distance(g.Centre, new Vector2(s.X, s.Z));
            if (d < bestD) { bestD = d; best = new Vector2(s.X, s.Z); }
        }
        var dir = best - g.Centre;
        return MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
    }

    /// <summary>What every enemy body carries: the animator's parameters, a sound source and its laser.</summary>
    private static void EnemyCommon(GameObject body, bool tank)
    {
        var animator = body.AddComponent<Animator>();
        ModelAnimations.AuthorEnemy(animator, tank);
        body.AddComponent<AudioSource>();
        var laser = body.AddComponent<LineRenderer>();
        laser.Width = 0.14f;
        laser.Color = new Color(1f, 0.25f, 0.12f);
        // Off from the start, as is the player's laser, so no line shows until something enables
        // it.
        laser.Enabled = false;
    }

    private static void WarningLight(GameObject turret, Vector3 at)
    {
        var lamp = turret.AddChild("WarningLight");
        lamp.Transform.LocalPosition = at;
        lamp.Transform.LocalScale = ModelAnimations.LampOff;
        Render(lamp, Models.LightBulb, Models.WarningLight).CastShadows = false;
    }

    private static void Scorch(GameObject hull, Vector3 at)
    {
        var scorch = hull.AddChild("Scorch");
        scorch.Transform.LocalPosition = at;
        // The scorch is in the tree from the start and hidden by its scale, not by SetActive, so
        // the object stays active. The warning lamp rests at its LampOff scale in the same way.
        scorch.Transform.LocalScale = ModelAnimations.Hidden;
        Render(scorch, Models.Scorch, Models.Lit);
    }

    private static void HealthBar(GameObject body, float height)
    {
        var canv = body.AddChild("EnemyHealthCanv");
        canv.Transform.LocalPosition = new Vector3(0, height, 0);
        canv.AddComponent<HealthBarBillboard>();
        var sliderGo = canv.AddChild("Slider");
        var slider = sliderGo.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 1;
        slider.Interactable = false;
        // An interface mark: out of the fog, and never smaller on the screen than HealthBarBillboard allows.
        Render(sliderGo.AddChild("Background"), Models.HealthBack, Models.InterfaceMark).CastShadows = false;
        var fill = sliderGo.AddChild("Fill");
        // The fill's origin lies 1.5 to one side of the bar's centre, so a change of its x scale
        // works from that point and not from the middle.
        fill.Transform.LocalPosition = new Vector3(-1.5f, 0, 0);
        Render(fill, Models.HealthFill, Models.InterfaceMark).CastShadows = false;
    }

    // ---------- the player ----------

    private static void BuildPlayer(Engine engine)
    {
        var player = new GameObject(engine, "Player");
        // The first level's start, whatever level is chosen. View, gun, hull and radar objects all
        // hang from the player, so moving this one object takes them along.
        player.Transform.Position = WorldLayout.StartPositions[0];

        var cam = player.AddChild("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        AddViewCamera(cam, depth: 0);

        var turret = cam.AddChild("TankTurret");
        Render(turret, Models.PlayerTurret, Models.Lit).CastShadows = false;
        var gun = turret.AddChild("TankGun");
        var anim = gun.AddComponent<Animation>();
        anim.Clips = ModelAnimations.GunClips();
        gun.AddComponent<AudioSource>();
        var laser = gun.AddComponent<LineRenderer>();
        laser.Width = 0.12f;
        laser.Color = new Color(1f, 0.6f, 0.15f);
        laser.Enabled = false;
        // The laser's start and the shell's spawn point are children of the gun, not of the
        // barrel, so they keep their place when the barrel moves on its own.
        gun.AddChild("LaserStart").Transform.LocalPosition = new Vector3(0, ModelAnimations.BarrelHeight, 7.2f);
        gun.AddChild("missileSpawner").Transform.LocalPosition = new Vector3(0, ModelAnimations.BarrelHeight, 7.8f);
        var barrel = gun.AddChild("Barrel");
        barrel.Transform.LocalPosition = ModelAnimations.BarrelRest;
        Render(barrel, Models.PlayerBarrel, Models.Lit).CastShadows = false;

        var shotAtPlayer = cam.AddChild("enemyShootToPlayer");
        var src = shotAtPlayer.AddComponent<AudioSource>();
        src.Clip = Sounds.EnemyShotAtPlayer;

        var tankBody = player.AddChild("TankBody");
        var tank = tankBody.AddChild("PlayerTank");
        tank.Tag = Tags.Player;
        var capsule = tank.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Center = new Vector3(0, 0.4f, 0);
        capsule.Radius = 3f;
        capsule.Height = 7.5f;
        capsule.Direction = CapsuleAxis.Y;
        tank.AddComponent<AudioSource>();
        var hull = tank.AddChild("Hull");
        // Cancels the player's height above the ground: the start's Y plus this offset is
        // StartGroundHeight, so the hull stands on the ground. It holds while the player is at the
        // height of the first start.
        hull.Transform.LocalPosition = new Vector3(0, WorldLayout.StartGroundHeight - WorldLayout.StartPositions[0].Y, 0);
        Render(hull, Models.PlayerHull, Models.Lit);
        var blood = tankBody.AddChild("bloodPick");
        // The same 1.6 as the main camera's offset, so the shell is centred on the view. Change
        // the two together.
        blood.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Render(blood, Models.BloodShell, Models.Blood).CastShadows = false;
        blood.SetActive(false);

        var radar = player.AddChild("Radar");
        radar.AddChild("RadarHelper");
    }

    /// <summary>
    /// The battlefield view's camera and sky. The shake camera takes the main camera's place while
    /// it jitters, so both are made here and cannot drift apart.
    /// </summary>
    private static void AddViewCamera(GameObject go, float depth)
    {
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 1400f;
        camera.Depth = depth;
        camera.CullingMask = MainCullingMask;
        camera.ClearFlags = CameraClear.Skybox;
        go.AddComponent<Skybox>().Material = Skies.SkyDawnDusk;
    }

    private static void BuildShakeCamera(GameObject holder)
    {
        var shake = holder.AddChild("ShakeCamera");
        AddViewCamera(shake, depth: 1);
        shake.AddComponent<SkyFollower>();
        shake.SetActive(false);
    }

    // ---------- the radar's overhead view ----------

    private static readonly Lazy<Mesh> LazyRadarDisc = new(() =>
    {
        // Seen from above, so a higher y covers a lower one: disc at 0, cross lines at 0.4, rings
        // and rim at 0.5, the player's arrow at 1. The disc's last argument is the inner radius,
        // which makes the inner rings 2.5 wide and the rim 4.
        float r = WorldLayout.RadarRange;
        var b = new MeshBatch();
        b.Add(MeshBuilder.Disc(r * 1.04f, 48, RadarLook.Disc), Vector3.Zero);
        foreach (float f in new[] { 1f / 3f, 2f / 3f })
            b.Add(MeshBuilder.Disc(r * f, 48, RadarLook.InnerRings, r * f - 2.5f), new Vector3(0, 0.5f, 0));
        b.Add(MeshBuilder.Disc(r, 48, RadarLook.Rim, r - 4f), new Vector3(0, 0.5f, 0));
        b.Add(MeshBuilder.Box(new Vector3(r * 2, 0.1f, 2f), RadarLook.CrossLines), new Vector3(0, 0.4f, 0));
        b.Add(MeshBuilder.Box(new Vector3(2f, 0.1f, r * 2), RadarLook.CrossLines), new Vector3(0, 0.4f, 0));
        // The player: an arrow pointing the way the view faces (the overhead view turns with it).
        b.Add(MeshBuilder.Cone(9f, 22f, 3, RadarLook.Player), new Vector3(0, 1f, 0), MathUtil.FromEuler(90, 0, 0), new Vector3(1, 1, 0.2f));
        return b.BuildSingle("radarDisc");
    });

    /// <summary>
    /// Mesh and material are made together on first use and shared by later scenes, so a change to
    /// either would show in all of them.
    /// </summary>
    private static readonly Lazy<(Mesh Mesh, Material Material)> LazySweep = new(() =>
    {
        var mesh = MeshBuilder.Quad(WorldLayout.RadarRange * 2f, WorldLayout.RadarRange * 2f, Color.White, "radarSweep");
        var mat = new Material("radarSweep", Color.White, lit: false) { Texture = Art.RadarSweep.Texture, Transparent = true };
        return (mesh, mat);
    });

    private static void BuildRadarView(Engine engine)
    {
        var go = new GameObject(engine, "RadarCamera");
        var start = WorldLayout.StartPositions[0];
        go.Transform.Position = new Vector3(start.X, 12f, start.Z);
        go.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        // Slightly more than the disc's 1.04 times the range, to leave a margin: for a range of
        // 100 the disc reaches 104 and the view 108.
        cam.OrthographicSize = WorldLayout.RadarRange * 1.08f;
        cam.Depth = 2;
        // Ends at 0.98 across and 0.97 in height, which leaves a narrow gap to the window's edges.
        cam.Rect = new ViewportRect(0.78f, 0.62f, 0.2f, 0.35f);
        // The counterpart of MainCullingMask, which leaves this layer out: what is on it shows on
        // the radar and not in the battlefield view. The layer is set on every drawn child below,
        // one by one.
        cam.CullingMask = 1 << Layers.Radar;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = RadarLook.Background;
        cam.DrawsFog = false; // an instrument: the same colours under every sky and fog
        cam.NearClip = 0.3f;
        cam.FarClip = 400f;

        var disc = go.AddChild("RadarDisc");
        disc.Layer = Layers.Radar;
        disc.Transform.LocalPosition = new Vector3(0, 0, 150f);
        // The camera looks straight down, turned by 90 degrees; this turns the disc back so it
        // lies flat with its y up. Its local z of 150 means 150 below the camera, and the sweep at
        // 120 is nearer and so passes over it.
        disc.Transform.LocalRotation = MathUtil.FromEuler(-90, 0, 0);
        Render(disc, LazyRadarDisc.Value, Models.Unlit).CastShadows = false;
        // The main view's field of view; its meshes are made (and follow the zoom) by RadarViewWedge.
        var wedge = disc.AddChild("ViewWedge");
        wedge.Layer = Layers.Radar;
        foreach (var part in (string[])["Fill", "Edges"])
        {
            var piece = wedge.AddChild(part);
            piece.Layer = Layers.Radar;
            // Added directly and not through Render, because there is no mesh to give it yet.
            var r = piece.AddComponent<MeshRenderer>();
            r.Material = Models.Unlit;
            r.CastShadows = false;
        }

        var sweep = go.AddChild("RadarSweep");
        sweep.Layer = Layers.Radar;
        sweep.Transform.LocalPosition = new Vector3(0, 0, 120f);
        var (mesh, mat) = LazySweep.Value;
        Render(sweep, mesh, mat).CastShadows = false;
    }

    /// <summary>
    /// Adds a new renderer at each call, so use it once per object. It returns the renderer so that
    /// a caller can go on to set CastShadows in the same statement.
    /// </summary>
    internal static MeshRenderer Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
