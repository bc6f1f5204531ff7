using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Player data that nothing else reads. It sets the time scale to 1 when it starts and holds
/// its object at world x = 0 (its horizontal input is never set).
/// </summary>
public class PlayerController : Behaviour
{
    public float maxSpeed = 10f;
    // Player data kept with the scene; no behaviour reads these.
#pragma warning disable CS0169, CS0414, CS0649
    private float horizontal;
    private float vertical;
    private float shootingHorizontal;
    private float shootingVertical;
    public int playerHealth = 100;
    private Image? playerHeathUI;
    private Text? playerHealthTextUI;
    public bool isPlayerDead;
    private float gameOverScreenLoadDelayTime = 2f;
    private float gameOverScreenLoadElapsedTime;
    private float powerUpElapsedTime;
#pragma warning restore CS0169, CS0414, CS0649

    protected override void Start()
    {
        Time.TimeScale = 1;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(horizontal * 40f, p.Y, p.Z);
    }
}
