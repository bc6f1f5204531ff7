namespace Gunsight.Game;

/// <summary>
/// Marks a static field that is not game state: a cache, a scratch buffer or a hook of the
/// program, shared by every game in the process. <see cref="SharedState.ResetAll"/> leaves it alone;
/// every other writable static of the game must be put back by it (a test checks both).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ProcessWideAttribute(string reason) : Attribute
{
    /// <summary>Why the field outlives a game (what it caches or serves).</summary>
    public string Reason { get; } = reason;
}
