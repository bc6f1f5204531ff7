using System.Numerics;

namespace Gunsight.Platform;

/// <summary>A rectangle in screen pixels from the top-left corner.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height);

/// <summary>One immediate-mode draw command, collected for the backend.</summary>
public readonly record struct GuiDrawCommand(GuiRect Rect, Texture2D Texture, Color Tint);

/// <summary>
/// Immediate-mode drawing: during <see cref="Engine.RunGui"/> behaviours call
/// <see cref="DrawTexture"/>; the backend draws the collected commands over the canvases.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiDrawCommand> _commands = new(16);

    public IReadOnlyList<GuiDrawCommand> Commands => _commands;

    /// <summary>Clears the commands of the previous pass; the backend calls it before <see cref="Engine.RunGui"/>.</summary>
    public void Begin() => _commands.Clear();

    public void DrawTexture(GuiRect rect, Texture2D texture) => _commands.Add(new GuiDrawCommand(rect, texture, Color.White));
    public void DrawTexture(GuiRect rect, Texture2D texture, Color tint) => _commands.Add(new GuiDrawCommand(rect, texture, tint));
}

/// <summary>
/// The live canvases and widgets, and the pointer event system that routes presses and drags
/// to the top-most raycast-target element under the pointer. Works at time scale 0.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();

    internal UiSystem(Engine engine) : base(engine) { }

    public ImmediateGui Gui { get; } = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;
}
