using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>How a surface is drawn: a colour (times the mesh's vertex colours), an optional texture, lit or unlit, and emission.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    public bool Lit { get; set; } = true;
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn with alpha blending (after opaque surfaces).</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// Whether the scene's fog covers the surface. A mark of the interface standing in the world (an
    /// enemy's health bar) turns it off, so it keeps its colours at every distance and in every haze.
    /// </summary>
    public bool Fogged { get; set; } = true;

    public Material() { }
    public Material(string name, Color color, bool lit = true) { Name = name; Color = color; Lit = lit; }
}

/// <summary>A sky: a vertical gradient from the ground colour through the horizon to the zenith, with a sun.</summary>
public sealed class SkyMaterial
{
    public string Name { get; set; } = "sky";
    public Color Zenith { get; set; } = new(0.25f, 0.45f, 0.85f);
    public Color Horizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color Ground { get; set; } = new(0.35f, 0.33f, 0.3f);

    /// <summary>The direction towards the sun, in world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.3f, 0.6f, 0.5f));
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);

    /// <summary>The sun disc's angular radius in degrees; 0 draws no sun.</summary>
    public float SunSizeDegrees { get; set; } = 2.5f;

    /// <summary>How much cloud cover darkens and greys the gradient, 0 to 1.</summary>
    public float Overcast { get; set; }
}

/// <summary>Holds the sky material a camera draws behind everything.</summary>
public sealed class Skybox : Behaviour
{
    public SkyMaterial? Material { get; set; }
}

/// <summary>The scene-wide look: fog, ambient light.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = Color.Gray;

    /// <summary>Exponential-squared fog density per world unit.</summary>
    public float FogDensity { get; set; } = 0.004f;

    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>The sky used by cameras without a <see cref="Skybox"/> of their own.</summary>
    public SkyMaterial? Skybox { get; set; }

}
