using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>A directional light: it shines along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    internal override void OnLiveChanged(bool live) => Engine.Rendering.SetLive(this, live);
}
