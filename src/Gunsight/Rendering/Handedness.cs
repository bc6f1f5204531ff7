using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Rendering;

/// <summary>
/// The one place where the game's world (left-handed reading: Y up, Z forward, X right, a positive
/// turn clockwise from above) becomes the right-handed space raylib and OpenGL draw in: every
/// position, normal and direction going to the GPU has its Z negated, and so do the camera and
/// every model matrix. Matrices here follow System.Numerics (row vectors: p' = p × M).
/// </summary>
public static class Handedness
{
    /// <summary>The mirror that negates Z.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A world point or direction in GPU space.</summary>
    public static Vector3 ToGpu(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The model matrix for a mesh uploaded with <see cref="ToGpu(Vector3)"/> applied to its vertices:
    /// (S·p) × (S·M·S) = p × M × S, that is the world point mirrored.
    /// </summary>
    public static Matrix4x4 ModelToGpu(in Matrix4x4 localToWorld) => Mirror * localToWorld * Mirror;

    /// <summary>
    /// The view matrix of a camera pose in GPU space: it takes mirrored world points to OpenGL eye
    /// space, where the camera looks along −Z with +Y up.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        // World → camera-local (camera looks along +Z in the game's reading) …
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(cameraPosition);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        // … entered from GPU space (un-mirror) and left into eye space (mirror: forward becomes −Z).
        return Mirror * worldToCamera * Mirror;
    }

    /// <summary>An OpenGL perspective projection (clip depth −1 to 1) for a vertical field of view.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(verticalFovDegrees, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        aspect = aspect > 0 ? aspect : 1;
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>An OpenGL orthographic projection with a half height in world units.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float h = MathF.Max(1e-4f, halfHeight);
        float w = h * (aspect > 0 ? aspect : 1);
        return new Matrix4x4
        {
            M11 = 1f / w,
            M22 = 1f / h,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
    }

    /// <summary>The projection of a camera for a viewport of the given pixel size.</summary>
    public static Matrix4x4 Projection(Camera camera, float viewportWidth, float viewportHeight)
    {
        float aspect = viewportHeight > 0 ? viewportWidth / viewportHeight : 1;
        float near = MathF.Max(0.001f, camera.NearClip);
        float far = MathF.Max(near + 0.01f, camera.FarClip);
        return camera.Orthographic
            ? Orthographic(camera.OrthographicSize, aspect, near, far)
            : Perspective(camera.FieldOfView, aspect, near, far);
    }

    /// <summary>
    /// Where a world point lands in normalised device coordinates (x right, y up, −1 to 1) for a
    /// camera pose and projection, through the same matrices the renderer sends to the GPU.
    /// </summary>
    public static Vector3 WorldToNdc(Vector3 worldPoint, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(ToGpu(worldPoint), 1), view * projection);
        return clip.W == 0 ? new Vector3(clip.X, clip.Y, clip.Z) : new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>Raylib keeps its matrices in the transposed (column-vector) layout.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>Viewport rectangles: a camera's 0–1 rectangle from the bottom-left in whole render pixels.</summary>
public static class ViewportMath
{
    /// <summary>
    /// The camera's viewport in render pixels (x, y from the bottom-left), clipped to the screen and
    /// rounded to whole pixels; width or height 0 when nothing of it is on screen.
    /// </summary>
    public static (int X, int Y, int Width, int Height) PixelRect(ViewportRect r, int renderWidth, int renderHeight)
    {
        float x0 = Math.Clamp(r.X, 0f, 1f), y0 = Math.Clamp(r.Y, 0f, 1f);
        float x1 = Math.Clamp(r.X + r.Width, 0f, 1f), y1 = Math.Clamp(r.Y + r.Height, 0f, 1f);
        int px0 = (int)MathF.Round(x0 * renderWidth), py0 = (int)MathF.Round(y0 * renderHeight);
        int px1 = (int)MathF.Round(x1 * renderWidth), py1 = (int)MathF.Round(y1 * renderHeight);
        return (px0, py0, Math.Max(0, px1 - px0), Math.Max(0, py1 - py0));
    }

    /// <summary>The same rectangle with its top edge measured from the top of the screen (raylib's 2D space).</summary>
    public static (int X, int Top, int Width, int Height) TopLeftRect(ViewportRect r, int renderWidth, int renderHeight)
    {
        var (x, y, w, h) = PixelRect(r, renderWidth, renderHeight);
        return (x, renderHeight - (y + h), w, h);
    }
}
