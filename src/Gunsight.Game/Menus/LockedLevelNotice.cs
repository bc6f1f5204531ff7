using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// A press on a locked level button does nothing in the game; this says why: a short message and a
/// refusal sound. It sits on the level panel and watches presses over the buttons under "btnb"
/// that are not interactable.
/// </summary>
public sealed class LockedLevelNotice : Behaviour
{
    /// <summary>Where the message goes.</summary>
    public MenuToast? toast;

    private AudioSource? _audio;

    /// <summary>The level last refused (from 1), 0 before any.</summary>
    public int LastRefused { get; private set; }

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _audio.Group = AudioGroup.Effects;
    }

    protected override void Update()
    {
        Vector2 at;
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) at = Input.GetTouch(0).Position;
        else if (Input.GetMouseButtonDown(0)) at = Input.MousePosition;
        else return;
        int level = LockedLevelAt(at);
        if (level > 0) Refuse(level);
    }

    /// <summary>The level of the locked button under <paramref name="screenPoint"/> (pixels from the bottom-left), or 0.</summary>
    public int LockedLevelAt(Vector2 screenPoint)
    {
        var grid = Transform.Find("btnb");
        if (grid == null) return 0;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var child = grid.GetChild(i).GameObject;
            var button = child.GetComponent<Button>();
            if (button == null || button.Interactable || !child.ActiveInHierarchy) continue;
            var r = button.RectTransform.WorldRect;
            if (screenPoint.X >= r.XMin && screenPoint.X < r.XMax && screenPoint.Y >= r.YMin && screenPoint.Y < r.YMax) return i + 1;
        }
        return 0;
    }

    /// <summary>Tells the player that <paramref name="level"/> is locked.</summary>
    public void Refuse(int level)
    {
        LastRefused = level;
        toast?.Show(Message(level));
        _audio?.PlayOneShot(MenuSounds.Refusal);
    }

    public static string Message(int level) =>
        level <= 1 ? "THIS LEVEL IS LOCKED" : $"LEVEL {level} IS LOCKED: WIN LEVEL {level - 1} TO OPEN IT";
}
