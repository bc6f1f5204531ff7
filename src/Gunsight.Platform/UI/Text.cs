using System.Numerics;

namespace Gunsight.Platform.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    private string _content = "";
    // Characters given by SetContent; while _fromChars is set they are the content and _content is stale.
    private char[]? _chars;
    private int _length;
    private bool _fromChars;

    /// <summary>The string shown.</summary>
    public string Content
    {
        get
        {
            if (_fromChars)
            {
                _content = new string(_chars!, 0, _length);
                _fromChars = false;
            }
            return _content;
        }
        set
        {
            _content = value;
            _fromChars = false;
        }
    }

    /// <summary>The characters shown, read without making a string (what the renderer draws).</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _length) : _content.AsSpan();

    /// <summary>
    /// Shows <paramref name="chars"/>, as setting <see cref="Content"/> to them would. For numbers that
    /// change while a mission runs: the characters are kept in a reused buffer and become a string
    /// only when <see cref="Content"/> is read, so nothing is allocated per change.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(32, chars.Length)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _fromChars = true;
    }

    /// <summary>Letter height in canvas pixels.</summary>
    public int FontSize { get; set; } = 24;

    /// <summary>The letter height in canvas pixels it is drawn at: <see cref="FontSize"/>, or its canvas's floor (<see cref="Canvas.MinTextSize"/>) when higher.</summary>
    public float DrawnSize => Canvas?.TextSize(FontSize) ?? FontSize;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at the rectangle's width (else they run past it).</summary>
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>
    /// Draw a dark copy a little down and to the right first, so the letters stay readable over a
    /// bright sky or the sun (for labels that stand on the scene without a plate of their own).
    /// </summary>
    public bool Shadow { get; set; }

    public Text() => RaycastTarget = false;
}
