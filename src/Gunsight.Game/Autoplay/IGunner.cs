namespace Gunsight.Game;

/// <summary>A scripted player that writes the input of each frame before the engine runs it.</summary>
public interface IGunner
{
    /// <summary>Writes this frame's input. Call before <see cref="Gunsight.Platform.Engine.Frame"/>.</summary>
    void BeforeFrame();

    /// <summary>Lets go of everything it holds, so other input starts from nothing held.</summary>
    void LetGo();

    /// <summary>Shots fired so far (presses of the fire key).</summary>
    int ShotsFired { get; }
}
