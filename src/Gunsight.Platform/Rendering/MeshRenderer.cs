using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;

    internal override void OnLiveChanged(bool live) => Engine.Rendering.SetLive(this, live);
}
