using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Keeps the radar's overhead view a square in the top-right corner at every window shape, so its
/// round face and the blips on its rim are never cut off; its side is <see cref="HeightFraction"/>
/// of the window's height (of its width in a window taller than wide).
/// </summary>
public sealed class RadarViewport : Behaviour
{
    public const float HeightFraction = 0.28f;
    public const float MarginFraction = 0.02f;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        _camera.Rect = For(Input.ScreenWidth, Input.ScreenHeight);
    }

    /// <summary>The view's rectangle, in fractions of the window from its bottom-left corner.</summary>
    public static ViewportRect For(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float side = MathF.Min(w, h) * HeightFraction;
        float margin = MathF.Min(w, h) * MarginFraction;
        return new ViewportRect((w - margin - side) / w, (h - margin - side) / h, side / w, side / h);
    }
}
