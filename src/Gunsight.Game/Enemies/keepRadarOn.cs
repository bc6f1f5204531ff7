using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>Keeps the radar's overhead view 12 units above the ground under the main camera, looking straight down, turned with its heading.</summary>
public class keepRadarOn : Behaviour
{
    public Transform? mainCamTrans;

    protected override void Update()
    {
        if (mainCamTrans == null || mainCamTrans.IsDestroyed) return;
        var p = mainCamTrans.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, 12f, p.Z);
        Transform.Rotation = MathUtil.FromEuler(90f, mainCamTrans.EulerAngles.Y, 0f);
    }
}
