using System.Collections;
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The radar's blips. Two seconds into the mission it gives every tracked enemy of the level two
/// copies of <see cref="RadarPrefeb"/> as children: the radar blip, drawn on the enemy while it is
/// within <see cref="switchdistance"/> of the radar centre (this object), and the border blip,
/// drawn on the rim in the enemy's direction while it is farther away. Which one shows is decided
/// every frame by their layers: "radarlayer" is drawn by the overhead view, "invisiable" by none.
/// </summary>
public class Radar : Behaviour
{
    /// <summary>Every enemy the radar may show; an entry counts when its parent's own active flag is set.</summary>
    public GameObject?[] trackedObjects = [];
    private List<GameObject> radarObj = null!;
    public GameObject? RadarPrefeb;
    private List<GameObject> borderObj = null!;

    /// <summary>Radius of the radar around its centre, in world units.</summary>
    public float switchdistance;

    /// <summary>Turned towards each far blip to find the direction of its border blip; best placed at the radar centre.</summary>
    public Transform? helptransform;
    private GameObject?[] ActivetrackedObjects = null!;
    private int activatedEnemy;

    /// <summary>The radar blips built so far, in the order of the tracked enemies (for tests and tools).</summary>
    internal IReadOnlyList<GameObject> RadarBlips => radarObj;

    /// <summary>The border blips, in the same order.</summary>
    internal IReadOnlyList<GameObject> BorderBlips => borderObj;

    /// <summary>The number of tracked enemies found active when the radar started.</summary>
    internal int ActivatedEnemyCount => activatedEnemy;

    protected override void Start()
    {
        for (int i = 0; i < trackedObjects.Length; i++)
            if (CountsAsActive(trackedObjects[i])) activatedEnemy++;
        ActivetrackedObjects = new GameObject?[activatedEnemy];
        radarObj = new List<GameObject>(activatedEnemy);
        borderObj = new List<GameObject>(activatedEnemy);
        StartCoroutine(wait3sec());
    }

    /// <summary>
    /// An entry counts when its parent's own flag is set (the enemy's group is active). An entry
    /// without a parent counts by its own flag; a missing or destroyed entry never counts.
    /// </summary>
    private static bool CountsAsActive(GameObject? tracked)
    {
        if (tracked == null || tracked.IsDestroyed) return false;
        var parent = tracked.Transform.Parent;
        return parent == null ? tracked.ActiveSelf : parent.GameObject.ActiveSelf;
    }

    private IEnumerator wait3sec()
    {
        yield return new WaitForSeconds(2f);
        int k = 0;
        for (int i = 0; i < trackedObjects.Length && k < ActivetrackedObjects.Length; i++)
        {
            if (!CountsAsActive(trackedObjects[i])) continue;
            ActivetrackedObjects[k] = trackedObjects[i];
            k++;
        }
        createRadarObjects();
    }

    private void createRadarObjects()
    {
        if (RadarPrefeb == null || RadarPrefeb.IsDestroyed)
        {
            Log.Error("The radar has no blip template (RadarPrefeb); no enemy is shown on the radar.");
            return;
        }
        for (int i = 0; i < ActivetrackedObjects.Length; i++)
        {
            var tracked = ActivetrackedObjects[i];
            if (tracked == null) break;
            if (!CountsAsActive(tracked)) continue;
            radarObj.Add(MakeBlip(tracked));
            borderObj.Add(MakeBlip(tracked));
        }
    }

    private GameObject MakeBlip(GameObject tracked)
    {
        var blip = Instantiate(RadarPrefeb!, tracked.Transform.Position, Quaternion.Identity);
        blip.Transform.SetParent(tracked.Transform, worldPositionStays: true);
        // The template may be kept switched off in the scene; a blip itself is always on, and only its layer hides it.
        blip.SetActive(true);
        return blip;
    }

    protected override void Update()
    {
        // PERF: index loop over the blip lists, no allocation; runs every frame for every enemy of the level.
        if (radarObj == null) return;
        var centre = Transform.Position;
        for (int i = 0; i < radarObj.Count; i++)
        {
            var blip = radarObj[i];
            var border = borderObj[i];
            var tracked = ActivetrackedObjects[i];
            if (blip.IsDestroyed || border.IsDestroyed || tracked == null || tracked.IsDestroyed) return;

            blip.Transform.Position = tracked.Transform.Position;
            float d = Vector3.Distance(blip.Transform.Position, centre);
            if (d > switchdistance)
            {
                if (helptransform != null)
                {
                    helptransform.LookAt(blip.Transform.Position, Vector3.UnitY);
                    border.Transform.Position = centre + switchdistance * helptransform.Forward;
                }
                border.Layer = Layers.NameToLayer("radarlayer");
                blip.Layer = Layers.NameToLayer("invisiable");
            }
            else
            {
                border.Layer = Layers.NameToLayer("invisiable");
                blip.Layer = Layers.NameToLayer("radarlayer");
            }
        }
    }
}
