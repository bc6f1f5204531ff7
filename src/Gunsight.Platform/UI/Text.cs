using System.Numerics;

namespace Gunsight.Platform.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    /// <summary>The string shown.</summary>
    public string Content { get; set; } = "";

    /// <summary>Letter height in canvas pixels.</summary>
    public int FontSize { get; set; } = 24;

    /// <summary>The letter height in canvas pixels it is drawn at: <see cref="FontSize"/>, or its canvas's floor (<see cref="Canvas.MinTextSize"/>) when higher.</summary>
    public float DrawnSize => Canvas?.TextSize(FontSize) ?? FontSize;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at the rectangle's width (else they run past it).</summary>
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    public Text() => RaycastTarget = false;
}
