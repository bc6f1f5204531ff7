using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Turns the radar's sweep about its own z axis at 20 degrees per second of game time; it stands still while the game is frozen.</summary>
public class RadarRotation : Behaviour
{
    protected override void LateUpdate() => Transform.Rotate(new System.Numerics.Vector3(0f, 0f, -20f * Time.DeltaTime));
}
