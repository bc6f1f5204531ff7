using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Eases the camera's field of view towards the zoom slider's value after every frame's
/// updates, and shows the sighting overlay while the slider asks for 20 degrees or less.
/// </summary>
public class camera_zoom : Behaviour
{
    /// <summary>The sighting overlay, shown while zoomed in.</summary>
    public GameObject? CanvUI;
    public Transform? GunTrans;
    /// <summary>The zoom slider; its value is the wanted field of view in degrees.</summary>
    public Slider? sliderZoom;
#pragma warning disable CS0414 // kept with the scene; no behaviour reads it
    private int zoom = 15;
#pragma warning restore CS0414
    private float smooth = 3.5f;

    /// <summary>Slider values at or below this show the overlay.</summary>
    public const float OverlayFieldOfView = 20f;

    private Camera? _camera;

    protected override void Start() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (sliderZoom == null) return;
        if (_camera != null) _camera.FieldOfView = MathUtil.Lerp(_camera.FieldOfView, sliderZoom.Value, Time.DeltaTime * smooth);
        CanvUI?.SetActive(sliderZoom.Value <= OverlayFieldOfView);
    }
}
