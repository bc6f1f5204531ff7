using Gunsight.Platform;

namespace Glint;

/// <summary>What a UI effect does once, when it ends.</summary>
public enum EffectEndType
{
    /// <summary>Nothing.</summary>
    None = 0,
    /// <summary>The object carrying the effect is deactivated.</summary>
    Deactivate = 1,
    /// <summary>The object carrying the effect is destroyed after the current frame's updates.</summary>
    Destroy = 2,
    /// <summary>The callback given when the effect was started is invoked, if one was given.</summary>
    Callback = 3,
}

internal static class EffectEnd
{
    /// <summary>Performs an effect's end action on the object carrying <paramref name="effect"/>.</summary>
    public static void Perform(Behaviour effect, EffectEndType action, Action? callback)
    {
        switch (action)
        {
            case EffectEndType.Deactivate:
                effect.GameObject.SetActive(false);
                break;
            case EffectEndType.Destroy:
                effect.Engine.Destroy(effect.GameObject);
                break;
            case EffectEndType.Callback:
                callback?.Invoke();
                break;
        }
    }
}
