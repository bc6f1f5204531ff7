using System.Numerics;

namespace Gunsight.Platform.Rendering;

public enum CameraClear { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view of the world. Enabled cameras draw in order of <see cref="Depth"/>, each into its
/// viewport, showing the layers of its culling mask.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 2000f;
    public float Depth { get; set; }
    public int CullingMask { get; set; } = Layers.Everything;
    public CameraClear ClearFlags { get; set; } = CameraClear.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the screen drawn into, each coordinate 0 to 1 from the bottom-left corner.</summary>
    public ViewportRect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Whether this view draws the scene's fog. An instrument's view (the radar) turns it off, so what
    /// it shows keeps its own colours under every sky and fog.
    /// </summary>
    public bool DrawsFog { get; set; } = true;

    /// <summary>The fog density this camera draws a surface with: none when the scene has no fog, the view draws none, or the material is not fogged.</summary>
    public float FogDensityFor(RenderSettings settings, Material? material = null) =>
        settings.Fog && DrawsFog && (material?.Fogged ?? true) ? MathF.Max(0f, settings.FogDensity) : 0f;

    /// <summary>When set, the view is orthographic with this half height in world units.</summary>
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;

    internal override void OnLiveChanged(bool live) => Engine.Rendering.SetLive(this, live);

    /// <summary>The viewport in screen pixels (x, y from the bottom-left, width, height).</summary>
    public (float X, float Y, float Width, float Height) PixelRect(int screenWidth, int screenHeight) =>
        (Rect.X * screenWidth, Rect.Y * screenHeight, Rect.Width * screenWidth, Rect.Height * screenHeight);

    /// <summary>
    /// The ray from the camera through a screen point given in pixels from the bottom-left corner.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (vx, vy, vw, vh) = PixelRect(Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);
        float nx = vw <= 0 ? 0 : ((screenPoint.X - vx) / vw) * 2f - 1f;
        float ny = vh <= 0 ? 0 : ((screenPoint.Y - vy) / vh) * 2f - 1f;
        float aspect = vh <= 0 ? 1 : vw / vh;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, 0);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Transform.Forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(local, rot)));
    }

    /// <summary>Where a world point appears, in pixels from the bottom-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (vx, vy, vw, vh) = PixelRect(Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float aspect = vh <= 0 ? 1 : vw / vh;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3(vx + (nx + 1) * 0.5f * vw, vy + (ny + 1) * 0.5f * vh, local.Z);
    }
}

public readonly record struct ViewportRect(float X, float Y, float Width, float Height);

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
}
