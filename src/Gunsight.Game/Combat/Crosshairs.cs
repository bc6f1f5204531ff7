using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Draws the crosshair at the centre of the screen, except while the game is frozen.</summary>
public class Crosshairs : Behaviour
{
    public Texture2D? crosshairTexture;
    private float crosshairScale = 0.085f;

    protected override void OnGUI()
    {
        if (Time.TimeScale == 0 || crosshairTexture == null) return;
        float s = crosshairScale, w = crosshairTexture.Width, h = crosshairTexture.Height;
        float sw = Input.ScreenWidth, sh = Input.ScreenHeight;
        Gui.DrawTexture(new GuiRect((sw - s * w) * 0.5f, (sh - s * h) * 0.5f, s * w, s * h), crosshairTexture);
    }
}
