using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A settings control that steps through named choices: each press of its button shows the next
/// choice (after the last comes the first again) and raises <see cref="OnValueChanged"/> with the
/// new index. The panel puts the stored choice on it with <see cref="SetIndexWithoutNotify"/>.
/// </summary>
public sealed class ChoiceRow : Behaviour
{
    /// <summary>The names shown, in order; at least one.</summary>
    public string[] choices = [];
    /// <summary>The text that shows the current choice.</summary>
    public Text? valueText;

    private int _index;

    /// <summary>Raised with the new index after a press changed the choice.</summary>
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The current choice, 0 to the number of choices − 1.</summary>
    public int Index => _index;

    /// <summary>The name of the current choice, or empty when there are none.</summary>
    public string Current => choices.Length == 0 ? "" : choices[_index];

    protected override void Awake()
    {
        GetComponent<Button>()?.OnClick.AddListener(Next);
        Show();
    }

    /// <summary>Steps to the next choice (wrapping round) and raises the change.</summary>
    public void Next() => Step(+1);

    /// <summary>Steps to the previous choice (wrapping round) and raises the change.</summary>
    public void Previous() => Step(-1);

    private void Step(int by)
    {
        if (choices.Length == 0) return;
        _index = ((_index + by) % choices.Length + choices.Length) % choices.Length;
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
        if (valueText != null) valueText.Content = choices.Length == 0 ? "" : "<  " + choices[_index] + "  >";
    }
}
