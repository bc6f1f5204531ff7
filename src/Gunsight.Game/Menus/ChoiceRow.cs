using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A settings control that steps through named choices in order: its "&lt;" button goes to the one
/// before, its "&gt;" button to the one after, and both stop at the ends (the arrow that can go no
/// further is drawn dim). A step raises <see cref="OnValueChanged"/> with the new index; the panel
/// puts the stored choice on it with <see cref="SetIndexWithoutNotify"/>.
/// </summary>
public sealed class ChoiceRow : Behaviour
{
    /// <summary>The names shown, in order; at least one.</summary>
    public string[] choices = [];
    /// <summary>The text that shows the current choice.</summary>
    public Text? valueText;
    /// <summary>The "&lt;" button: the choice before.</summary>
    public Button? lessButton;
    /// <summary>The "&gt;" button: the choice after.</summary>
    public Button? moreButton;

    public static readonly Color ArrowColour = new(0.96f, 0.94f, 0.86f);
    public static readonly Color ArrowAtEndColour = new(0.96f, 0.94f, 0.86f, 0.3f);

    private int _index;

    /// <summary>Raised with the new index after a press changed the choice.</summary>
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The current choice, 0 to the number of choices − 1.</summary>
    public int Index => _index;

    /// <summary>The name of the current choice, or empty when there are none.</summary>
    public string Current => choices.Length == 0 ? "" : choices[_index];

    public bool AtFirst => _index <= 0;
    public bool AtLast => _index >= choices.Length - 1;

    protected override void Awake()
    {
        lessButton?.OnClick.AddListener(Previous);
        moreButton?.OnClick.AddListener(Next);
        Show();
    }

    /// <summary>Steps to the next choice and raises the change; nothing at the last.</summary>
    public void Next() => Step(+1);

    /// <summary>Steps to the choice before and raises the change; nothing at the first.</summary>
    public void Previous() => Step(-1);

    private void Step(int by)
    {
        int next = _index + by;
        if (choices.Length == 0 || next < 0 || next >= choices.Length) return;
        _index = next;
        Show();
        OnValueChanged.Invoke(_index);
    }

    /// <summary>Shows choice <paramref name="index"/> (kept within the choices) without raising the change.</summary>
    public void SetIndexWithoutNotify(int index)
    {
        _index = choices.Length == 0 ? 0 : Math.Clamp(index, 0, choices.Length - 1);
        Show();
    }

    private void Show()
    {
        if (valueText != null) valueText.Content = Current;
        Dim(lessButton, AtFirst);
        Dim(moreButton, AtLast);
    }

    private static void Dim(Button? arrow, bool atEnd)
    {
        var text = arrow?.GameObject.GetComponentInChildren<Text>();
        if (text != null) text.Color = atEnd ? ArrowAtEndColour : ArrowColour;
    }
}
