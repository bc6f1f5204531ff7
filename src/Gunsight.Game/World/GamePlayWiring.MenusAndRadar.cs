using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class GamePlayWiring
{
    /// <summary>
    /// Attaches the radar to the built "GamePlay" tree: the blips for every enemy of the 27 groups,
    /// the overhead view that follows the main camera, the turning sweep, and the marker looks the
    /// desktop settings ask for.
    /// </summary>
    public static void MenusAndRadar(Engine engine)
    {
        var w = new SceneWiring(engine, GameScenes.GamePlay);
        var radarObject = w.Path("Player/Radar");
        var template = w.Path("EffectTemplates/RadarBlip");
        var enemies = w.Path("Enemies");
        if (radarObject != null)
        {
            var radar = radarObject.AddComponent<Radar>();
            radar.RadarPrefeb = template;
            radar.helptransform = w.Path("Player/Radar/RadarHelper")?.Transform;
            radar.switchdistance = WorldLayout.RadarRange;
            radar.trackedObjects = enemies == null ? [] : EnemyBodies(enemies.Transform);
        }

        var view = w.Path("RadarCamera");
        if (view != null) view.AddComponent<keepRadarOn>().mainCamTrans = w.Path("Player/Main Camera")?.Transform;
        w.Path("RadarCamera/RadarSweep")?.AddComponent<RadarRotation>();
        var wedge = w.Path("RadarCamera/RadarDisc/ViewWedge");
        if (wedge != null)
        {
            var follow = wedge.AddComponent<RadarViewWedge>();
            follow.view = w.Path("Player/Main Camera")?.GetComponent<Camera>();
            follow.fill = wedge.Transform.Find("Fill")?.GameObject.GetComponent<MeshRenderer>();
            follow.edges = wedge.Transform.Find("Edges")?.GameObject.GetComponent<MeshRenderer>();
        }

        if (DesktopSettings.For(engine).ColourBlindRadar) UseColourBlindMarkers(w, template);
    }

    /// <summary>The body of every enemy: the first child of each group under "Enemies", in group order.</summary>
    private static GameObject?[] EnemyBodies(Transform enemies)
    {
        var bodies = new List<GameObject?>(enemies.ChildCount);
        for (int g = 0; g < enemies.ChildCount; g++)
        {
            var group = enemies.GetChild(g);
            for (int i = 0; i < group.ChildCount; i++)
            {
                var child = group.GetChild(i).GameObject;
                if (child.CompareTag(Tags.EnemyBody)) { bodies.Add(child); break; }
            }
        }
        return bodies.ToArray();
    }

    /// <summary>The blip template (and so every blip) becomes a sky-blue diamond of the same size and height.</summary>
    private static void UseColourBlindMarkers(SceneWiring w, GameObject? template)
    {
        var blip = template?.GetComponent<MeshRenderer>();
        if (blip?.Mesh == null) { w.Missing("EffectTemplates/RadarBlip (a mesh renderer)"); return; }
        var (min, max) = blip.Mesh.Bounds;
        float radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
        blip.Mesh = RadarMarkers.ColourBlindEnemyMesh(radius, (min.Y + max.Y) * 0.5f);
        blip.Material = RadarMarkers.Material();
    }
}
