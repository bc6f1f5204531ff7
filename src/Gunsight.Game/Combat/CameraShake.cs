using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The camera shake on "ShakeCamera". Each time the object is switched on it takes the main
/// camera's place and jitters in a random walk while <see cref="shake"/> falls from 1 to 0 at
/// <see cref="decreaseFactor"/> per second of game time; then it switches itself off.
/// </summary>
public class CameraShake : Behaviour
{
    private GameObject? cameraa;
    /// <summary>Remaining shake, 1 down to 0.</summary>
    public float shake;
    /// <summary>Largest jitter step per frame, in world units.</summary>
    public float shakeAmount;
    /// <summary>How fast <see cref="shake"/> falls, per second of game time.</summary>
    public float decreaseFactor;

    protected override void OnEnable()
    {
        shake = 1f;
        var main = FindWithTag(Tags.MainCamera);
        if (main != null) Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        else Log.Error("The camera shake found no active object tagged \"MainCamera\".");
        cameraa = GameObject;
    }

    protected override void Update()
    {
        if (shake > 0 && cameraa != null)
        {
            cameraa.Transform.LocalPosition += Random.InsideUnitSphere * shakeAmount;
            shake -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shake = 0;
            GameObject.SetActive(false);
        }
    }
}
