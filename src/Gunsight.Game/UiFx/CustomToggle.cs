using Gunsight.Platform;

namespace Glint;

/// <summary>
/// Shows one of two child objects according to a toggle: <see cref="onState"/> while it is on,
/// <see cref="offState"/> while it is off. Missing references default to the toggle on the same object
/// and to its children 0 (off) and 1 (on). The two objects keep their authored state until the toggle
/// first changes.
/// </summary>
public class CustomToggle : Behaviour
{
    public GameObject? offState;
    public GameObject? onState;
    public Toggle? parentToggle;

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (Missing(parentToggle)) parentToggle = GetComponent<Toggle>();
        // A repeated set-up registers once more; the handler gives the same result however often it runs.
        parentToggle?.OnValueChanged.AddListener(OnValueChanged);
        if (Missing(offState) && Transform.ChildCount > 0) offState = Transform.GetChild(0).GameObject;
        if (Missing(onState) && Transform.ChildCount > 1) onState = Transform.GetChild(1).GameObject;
    }

    private static bool Missing(Component? c) => c == null || c.IsDestroyed;
    private static bool Missing(GameObject? g) => g == null || g.IsDestroyed;

    /// <summary>Shows the state object that matches the toggle (the argument is not used).</summary>
    public void OnValueChanged(bool newValue)
    {
        if (Missing(parentToggle) || Missing(offState) || Missing(onState)) SetUp();
        if (Missing(parentToggle)) return;
        if (parentToggle!.IsOn)
        {
            if (!Missing(offState)) offState!.SetActive(false);
            if (!Missing(onState)) onState!.SetActive(true);
        }
        else
        {
            if (!Missing(offState)) offState!.SetActive(true);
            if (!Missing(onState)) onState!.SetActive(false);
        }
    }
}
