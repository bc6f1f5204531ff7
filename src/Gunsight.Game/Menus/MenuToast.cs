using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A short message on screen that goes away by itself, in real time (it also fades while game time
/// stands still). The component sits on an always active object; its text is the child <see cref="message"/>.
/// </summary>
public sealed class MenuToast : Behaviour
{
    public const float DefaultSeconds = 2.8f;

    /// <summary>The message's text.</summary>
    public Text? message;
    /// <summary>What is shown while a message is up: the text's plate, or the text itself when not set.</summary>
    public GameObject? plate;

    private GameObject? Shown => plate ?? message?.GameObject;

    private float _left;

    /// <summary>The message on screen now, or null.</summary>
    public string? Showing => _left > 0 && message != null ? message.Content : null;

    protected override void Start()
    {
        if (_left <= 0) Shown?.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time, replacing any message up.</summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        if (message == null) return;
        message.Content = text;
        Shown?.SetActive(true);
        _left = seconds;
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) Shown?.SetActive(false);
    }

    /// <summary>Finds the toast of the canvas named <paramref name="canvasName"/>, or null.</summary>
    public static MenuToast? On(Engine engine, string canvasName) => engine.Find(canvasName)?.GetComponent<MenuToast>();
}
