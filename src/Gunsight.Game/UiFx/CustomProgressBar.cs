using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Shows the slider on its object as a row of pieces: the images of the children of the element's
/// first child ("grid"), coloured <see cref="acitveColor"/> up to the slider's share of its maximum and
/// <see cref="inAcitveColor"/> beyond. The slider's own fill and handle are removed and it no longer
/// takes input. The pieces keep their authored colours until the slider's value first changes.
/// </summary>
public class CustomProgressBar : Behaviour
{
    /// <summary>The slider on the same object, looked up when the component is created.</summary>
    public Slider? slider;
    private Image?[] pieces = [];
    private Transform? grid;
    private int allProgressPieces;
    public Color acitveColor = new(1f, 1f, 1f, 1f);
    public Color inAcitveColor = new(0.28627452f, 0.41568628f, 0.44705883f, 1f);

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        if (slider == null)
        {
            Log.Warning(string.Format("UI game object {0} has no slider component attached.Custom progress bar won't work", Name));
            return;
        }
        slider.FillRect = null;
        slider.HandleRect = null;
        slider.Interactable = false;
        // A bar without a grid child simply has no pieces.
        grid = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        allProgressPieces = grid?.ChildCount ?? 0;
        pieces = new Image?[allProgressPieces];
        for (int i = 0; i < allProgressPieces; i++) pieces[i] = grid!.GetChild(i).GameObject.GetComponent<Image>();
        slider.OnValueChanged.AddListener(UpdateProgress);
    }

    /// <summary>Redraws the pieces from the slider's current value (the argument is not used).</summary>
    public void UpdateProgress(float newValue)
    {
        if (slider == null) return;
        float v = slider.Value;
        if (allProgressPieces <= 0) return;
        int active = (int)(v / slider.MaxValue * allProgressPieces);
        for (int i = 0; i < allProgressPieces; i++)
        {
            var piece = pieces[i];
            if (piece == null || piece.IsDestroyed) continue;
            piece.Color = i < active ? acitveColor : inAcitveColor;
        }
    }
}
