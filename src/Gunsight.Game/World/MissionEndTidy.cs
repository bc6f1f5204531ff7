using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Once the result panel is up, the crosshair goes (it was drawn over the panel until game time
/// stopped), and the mission's shot and hit effects end with it: every laser streak
/// is switched off (an engaged enemy may still fire until game time stops, and a streak switched on
/// then would stay in the frozen scene), and the effect copies still playing are removed. It sits on
/// "CanvasGameOver" and only tidies what is drawn; no rule reads a streak or an effect copy.
/// </summary>
public sealed class MissionEndTidy : Behaviour
{
    /// <summary>The result panel (child 0 of "CanvasGameOver").</summary>
    public GameObject? panel;
    /// <summary>Every laser of the battlefield: the gun's and each enemy's.</summary>
    public LineRenderer[] lasers = [];
    /// <summary>Names of the effect templates; their copies are root objects of the same names.</summary>
    public string[] effectNames = [];
    /// <summary>The battlefield's effect copies: put back (never destroyed) while the panel is up.</summary>
    public EffectPool? pool;
    /// <summary>The crosshair of the battlefield, drawn on top of every canvas; hidden while the panel shows.</summary>
    public Crosshairs? crosshair;

    private bool _effectsCleared;

    protected override void LateUpdate()
    {
        if (panel == null || !panel.ActiveSelf) return;
        if (crosshair != null && !crosshair.IsDestroyed && crosshair.Enabled) crosshair.Enabled = false;
        // PERF: while the panel is up only: index loops over fixed arrays.
        for (int i = 0; i < lasers.Length; i++)
            if (lasers[i] != null && !lasers[i].IsDestroyed && lasers[i].Enabled) lasers[i].Enabled = false;
        // A flash of an enemy that still fires goes back too, before the frozen scene can keep it.
        if (pool != null && pool.Playing > 0) pool.ReturnAll();
        if (_effectsCleared) return;
        _effectsCleared = true;
        var roots = Engine.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var go = roots[i].GameObject;
            if (!go.IsDestroyed && Array.IndexOf(effectNames, go.Name) >= 0 && go.GetComponent<PooledEffect>() == null) Destroy(go);
        }
    }
}
