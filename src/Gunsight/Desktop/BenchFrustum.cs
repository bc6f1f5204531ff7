using System.Numerics;

namespace Gunsight.Desktop;

/// <summary>
/// The benchmark's bare loops cull as a careful raylib user would: each draw's bounding sphere,
/// in the GPU's world space, against the camera's view volume, every frame.
/// </summary>
internal readonly struct BenchFrustum
{
    private readonly Matrix4x4 _view;
    private readonly float _tanHalfY, _tanHalfX, _secHalfY, _secHalfX, _near, _far;

    /// <param name="fovYDegrees">Vertical field of view, as raylib's camera takes it.</param>
    public BenchFrustum(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        _view = Matrix4x4.CreateLookAt(position, target, up);
        _tanHalfY = MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);
        _tanHalfX = _tanHalfY * aspect;
        _secHalfY = MathF.Sqrt(1 + _tanHalfY * _tanHalfY);
        _secHalfX = MathF.Sqrt(1 + _tanHalfX * _tanHalfX);
        _near = near;
        _far = far;
    }

    /// <summary>Whether a sphere (GPU world space) may show.</summary>
    public bool Visible(Vector3 center, float radius)
    {
        var v = Vector3.Transform(center, _view);
        float depth = -v.Z; // the camera looks down −Z
        if (depth < _near - radius || depth > _far + radius) return false;
        if (MathF.Abs(v.X) > depth * _tanHalfX + radius * _secHalfX) return false;
        if (MathF.Abs(v.Y) > depth * _tanHalfY + radius * _secHalfY) return false;
        return true;
    }

    /// <summary>The bounding sphere of a mesh's bounds (the game's model space) placed by its model-to-GPU-world matrix.</summary>
    public static (Vector3 Center, float Radius) Sphere((Vector3 Min, Vector3 Max) bounds, in Matrix4x4 modelToGpuWorld)
    {
        var c = Vector3.Transform(Rendering.Handedness.ToGpu((bounds.Min + bounds.Max) * 0.5f), modelToGpuWorld);
        float r = (bounds.Max - bounds.Min).Length() * 0.5f;
        var m = modelToGpuWorld;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return (c, r * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
