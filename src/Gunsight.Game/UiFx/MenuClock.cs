using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Sets game time running when the main menu starts. The result panel's main-menu button leaves
/// time frozen behind it; the menu has no paused state, and its effects (blinking level buttons,
/// pops, slides, resizes) run in game time, so a frozen clock would hold them still.
/// </summary>
public class MenuClock : Behaviour
{
    protected override void Start()
    {
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
    }
}
