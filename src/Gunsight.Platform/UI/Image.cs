using System.Numerics;

namespace Gunsight.Platform.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where a fill starts: 0 = left (horizontal), bottom (vertical) or top (radial, clockwise); 1 = right or top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>The part drawn when filled, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { if (float.IsFinite(value)) _fillAmount = Math.Clamp(value, 0f, 1f); }
    }

    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The part of the element drawn, in screen pixels from the top-left: the whole element unless
    /// the image is filled horizontally or vertically, then the filled share from the fill origin.
    /// (A radial fill is drawn by the backend from <see cref="FillAmount"/> over the whole rectangle.)
    /// </summary>
    public GuiRect FilledScreenRect
    {
        get
        {
            var r = RectTransform.ScreenRect;
            if (Type != ImageType.Filled) return r;
            float f = _fillAmount;
            if (FillMethod == FillMethod.Horizontal)
                return FillOrigin == 1 ? new GuiRect(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height) : r with { Width = r.Width * f };
            if (FillMethod == FillMethod.Vertical)
                return FillOrigin == 1 ? r with { Height = r.Height * f } : new GuiRect(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f);
            return r;
        }
    }
}
