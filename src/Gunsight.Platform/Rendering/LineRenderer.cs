using System.Numerics;

namespace Gunsight.Platform.Rendering;

/// <summary>A thick line through world points, such as a laser streak.</summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _positions = [Vector3.Zero, Vector3.Zero];

    public float Width { get; set; } = 0.15f;
    public Color Color { get; set; } = new(1f, 0.2f, 0.1f);

    /// <summary>Glow added on top of the colour (lines are drawn unlit).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public ReadOnlySpan<Vector3> Positions => _positions;

    internal override void OnLiveChanged(bool live) => Engine.Rendering.SetLive(this, live);
}
