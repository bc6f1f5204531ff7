using System.Numerics;

namespace Gunsight.Platform.UI;

/// <summary>A button: a press and release on it, while interactable, is a click.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    internal override void PointerClick() => OnClick.Invoke();

    protected internal override void OnCloned(Component original) => OnClick = new UiEvent();
}
