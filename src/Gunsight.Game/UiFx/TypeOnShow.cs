using System.Numerics;
using Gunsight.Platform;

namespace Glint;

/// <summary>Types the text widget's current text in afresh each time the element is shown.</summary>
public class TypeOnShow : Behaviour
{
    /// <summary>Nominal typing time in seconds.</summary>
    public float time = 0.6f;
    public float delay;
    private Text? _text;
    private TextAppearEffect? _appear;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _appear = GetComponent<TextAppearEffect>() ?? GameObject.AddComponent<TextAppearEffect>();
    }

    protected override void OnEnable()
    {
        if (_text == null || _appear == null) return;
        // The text was set by whoever showed the element (a panel sets its lines before its children wake).
        string full = _text.Content;
        _text.Content = "";
        _appear.StartTextAppear(full, time, delay);
    }
}
