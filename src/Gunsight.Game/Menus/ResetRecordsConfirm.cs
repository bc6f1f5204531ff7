using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The question before the records are forgotten: a dialog over the settings panel that says what
/// goes (every level's stars, best time, best accuracy, wins and tries, at every difficulty) and
/// offers RESET and KEEP. Only RESET forgets; KEEP, the back key and closing the settings leave
/// every record. Progress (the unlocked levels) is not a record and stays.
/// </summary>
public sealed class ResetRecordsConfirm : Behaviour
{
    public const string Question = "Forget every record: the stars, best times, accuracy, wins and tries of every level, at every difficulty? Your unlocked levels stay.";
    public const string DoneNote = "RECORDS RESET";

    /// <summary>The line under the settings' rows that says the records were reset (or could not be saved).</summary>
    public Text? note;

    /// <summary>Shows the question.</summary>
    public void Ask()
    {
        if (note != null) note.Content = "";
        GameObject.SetActive(true);
    }

    /// <summary>RESET: the records go, and are saved empty.</summary>
    public void Confirm()
    {
        bool saved = MissionRecords.For(Engine).Reset();
        if (note != null) note.Content = saved ? DoneNote : "RECORDS RESET FOR THIS RUN; THE FILE COULD NOT BE WRITTEN";
        GameObject.SetActive(false);
    }

    /// <summary>KEEP: nothing changes.</summary>
    public void Keep() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Keep();
    }

    /// <summary>Builds the dialog (inactive) and the note line on <paramref name="panel"/>, the settings panel.</summary>
    internal static ResetRecordsConfirm Build(GameObject panel)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var frame = panel.Transform.Find("Frame")?.GameObject.GetComponent<RectTransform>();
        float bottom = frame != null ? -frame.SizeDelta.Y * 0.5f : -300f;
        var noteLine = UiKit.Label(panel, "txtRecordsNote", "", 18, centre, new Vector2(330, bottom + 50f), new Vector2(420, 30), TextAnchor.MiddleCenter, UiKit.Gold, bold: true);

        var dialog = UiKit.Stretch(panel, "ResetRecordsDialog");
        UiKit.AddImage(dialog, Art.White, new Color(0, 0, 0, 0.8f));
        var box = UiKit.Element(dialog, "Frame", centre, Vector2.Zero, new Vector2(640, 300));
        UiKit.AddImage(box, Art.PanelBackground, null, raycast: false);
        UiKit.Label(dialog, "txtTitle", "RESET RECORDS?", 32, centre, new Vector2(0, 104), new Vector2(580, 44), color: UiKit.Gold, bold: true);
        UiKit.Label(dialog, "txtQuestion", Question, 20, centre, new Vector2(0, 24), new Vector2(560, 96));
        var reset = UiKit.Button(dialog, "btnReset", "RESET", centre, new Vector2(-130, -90), new Vector2(220, 64), fontSize: 26);
        var keep = UiKit.Button(dialog, "btnKeep", "KEEP", centre, new Vector2(130, -90), new Vector2(220, 64), fontSize: 26);
        var confirm = dialog.AddComponent<ResetRecordsConfirm>();
        confirm.note = noteLine.GetComponent<Text>();
        reset.GetComponent<Button>()!.OnClick.AddListener(confirm.Confirm);
        keep.GetComponent<Button>()!.OnClick.AddListener(confirm.Keep);
        dialog.SetActive(false);
        return confirm;
    }
}
