using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>Which pop runs: none (idle), up (from nothing to full size) or down (from full size to nothing).</summary>
public enum PopEffectType
{
    None = 0,
    Up = 1,
    Down = 2,
}

/// <summary>
/// Pops its element up (local x and y scale from nothing to the start scale) or down (from the start
/// scale to nothing, then the object is deactivated). Runs in fixed steps, so it stands still at time
/// scale 0. Setting <see cref="effectType"/> to Up or Down without a call (for example when the scene
/// is authored) starts it by itself with <see cref="effectTime"/>, the end action recorded so far and
/// no callback.
/// </summary>
public class PopEffect : Behaviour
{
    private const float NotSetUp = 9.9999994e-11f;

    public PopEffectType effectType = PopEffectType.None;
    public float effectTime = 1f;
    private float effectTimeCounter;
    private Vector2 initScale = Vector2.Zero;
    private float percent;
    private EffectEndType endAction = EffectEndType.None;
    private Action? callback;
    private float delay;

    /// <summary>
    /// Records the element's current x and y scale as its full size and starts a pop of
    /// <paramref name="time"/> seconds after <paramref name="delay"/> seconds. The scale is not changed
    /// by the call. An element whose x and y scale are both 0 has no size to pop to or from: the pop
    /// finishes at once, end action included.
    /// </summary>
    public void StartPopEffect(PopEffectType type, float time, EffectEndType endEffect, Action? callback = null, float delay = 0f)
    {
        effectTimeCounter = 0;
        var s = Transform.LocalScale;
        initScale = new Vector2(s.X, s.Y);
        effectType = type;
        this.callback = callback;
        endAction = endEffect;
        effectTime = time;
        this.delay = delay;
        // Taken as written, such a start looks "not set up" on every step, restarts forever and never
        // performs its end action.
        if (type != PopEffectType.None && initScale.LengthSquared() < NotSetUp) Finish();
    }

    protected override void FixedUpdate()
    {
        if (effectType == PopEffectType.None) return;
        float fixedStep = Time.FixedDeltaTime;
        if (delay > 0)
        {
            delay -= fixedStep;
            return;
        }
        if (initScale.LengthSquared() < NotSetUp)
        {
            StartPopEffect(effectType, effectTime, endAction, null, 0f);
            if (effectType == PopEffectType.None) return;
        }

        effectTimeCounter += fixedStep;
        percent = effectType == PopEffectType.Down ? 1f - effectTimeCounter / effectTime : effectTimeCounter / effectTime;
        var z = Transform.LocalScale.Z;
        Transform.LocalScale = new Vector3(initScale.X * percent, initScale.Y * percent, z);
        if (percent >= 1f || percent < 0f || float.IsNaN(percent)) Finish();
    }

    private void Finish()
    {
        var z = Transform.LocalScale.Z;
        if (effectType == PopEffectType.Down)
        {
            GameObject.SetActive(false);
            // The hidden element keeps its full size, so a later pop up (or a plain activation)
            // does not take the last, nearly zero, scale for its size.
            Transform.LocalScale = new Vector3(initScale.X, initScale.Y, z);
        }
        else
        {
            percent = 1f;
            Transform.LocalScale = new Vector3(initScale.X, initScale.Y, z);
        }
        EffectEnd.Perform(this, endAction, callback);
        effectType = PopEffectType.None;
        initScale = Vector2.Zero;
    }
}
