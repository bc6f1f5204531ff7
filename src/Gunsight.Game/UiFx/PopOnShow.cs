using System.Numerics;
using Gunsight.Platform;

namespace Glint;

// Small components that start a Glint effect each time their element is shown (its object becomes
// active), so a scene only adds one component to a panel, a line or a button. Durations are game
// time: the pop, typing and blink stand still at time scale 0, the roll, smooth slide and resize
// follow the frame time (also still at time scale 0); a plain slide moves per frame at any time scale.

/// <summary>Pops the element up from nothing to its authored scale each time it is shown.</summary>
public class PopOnShow : Behaviour
{
    /// <summary>Seconds of the pop.</summary>
    public float time = 0.25f;
    public float delay;
    private Vector3 _fullScale;
    private PopEffect? _pop;

    protected override void Awake()
    {
        _fullScale = Transform.LocalScale;
        _pop = GetComponent<PopEffect>() ?? GameObject.AddComponent<PopEffect>();
    }

    protected override void OnEnable()
    {
        if (_pop == null) return;
        // A pop cut short by an earlier hide must not become the new full size.
        Transform.LocalScale = _fullScale;
        _pop.StartPopEffect(PopEffectType.Up, time, EffectEndType.None, null, delay);
        // The pop records the full size above; start from nothing rather than flash at full size for
        // a step. Not while time stands still: no step would come to grow it again.
        if (Time.TimeScale > 0) Transform.LocalScale = new Vector3(0, 0, _fullScale.Z);
    }
}
