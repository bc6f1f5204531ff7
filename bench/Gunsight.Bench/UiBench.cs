/*
 * Builds a canvas of 52 widgets and times three things: whole frames during a slider drag,
 * collecting the graphics to draw, and computing their world corners. The later two work on one
 * list, which the collection clears and refills, so the corner pass depends on the collection
 * having run.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>
/// The UI: a menu-sized canvas (a panel, 40 buttons with labels, 6 sliders, 6 toggles) with the
/// pointer held and moving over a slider, so the canvas scaler, the ray cast and the drag run every frame.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public void Run()
    {
        var e = new Engine(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
        e.Input.SetScreenSize(1920, 1080);
        var canvas = UiFactory.CreateCanvas(e, "Canvas");
        var panel = UiFactory.CreatePanel(canvas.Transform, "Panel", new Color(0, 0, 0, 0.5f), inset: 20).RectTransform;
        int clicks = 0;
        // Eight columns and five rows: button 39 has column 7 and row 4, so it sits at (410, -30).
        for (int i = 0; i < 40; i++)
            UiFactory.CreateButton(panel.Transform, "b" + i, "Button " + i, new Vector2(-500 + (i % 8) * 130, 250 - (i / 8) * 70), new Vector2(120, 60), () => clicks++);
        Slider? first = null;
        for (int i = 0; i < 6; i++)
        {
            var s = UiFactory.CreateSlider(panel.Transform, "s" + i, new Vector2(-300, -120 - i * 40), new Vector2(400, 30));
            first ??= s;
        }
        for (int i = 0; i < 6; i++) UiFactory.CreateToggle(panel.Transform, "t" + i, "Toggle " + i, new Vector2(300, -120 - i * 40), new Vector2(300, 30));
        e.Frame(1f / 60f);

        // Hold the pointer on the first slider and sweep it back and forth.
        var at = first!.RectTransform.WorldRect;
        int frame = 0;
        void Step()
        {
            // The sine keeps x between 10% and 90% of the slider's width, so the pointer stays on
            // it; one sweep back and forth takes about 63 frames (2π / 0.1).
            float x = at.X + at.Width * (0.5f + 0.4f * MathF.Sin(frame++ * 0.1f));
            // Pressed on every call and not released in between, so after the first step the
            // frames belong to one drag.
            e.Input.SetPointer(0, true, new Vector2(x, at.Center.Y));
            e.Frame(1f / 60f);
        }
        float last = 0;
        first.OnValueChanged.AddListener(v => last = v);
        // The frame with the initial press runs here, apart from the samples.
        Step();
        Measure.Report("frame, 52 widgets, pointer dragging a slider", Measure.Samples(2000, Step), "us");
        Console.WriteLine($"bytes per frame, UI with a drag and its value-changed handler: {Measure.BytesPerCall(2000, Step):F1} (last value {last:F2})");

        var graphics = new List<Graphic>(256);
        Measure.Report("collect the graphics to draw", Measure.Samples(2000, () => { graphics.Clear(); e.Ui.CollectGraphics(graphics); }), "us");
        Console.WriteLine($"bytes per draw collection ({graphics.Count} graphics): {Measure.BytesPerCall(2000, () => { graphics.Clear(); e.Ui.CollectGraphics(graphics); }):F1}");
        var corners = new Vector3[4];
        Measure.Report("world corners of every graphic", Measure.Samples(2000, () => { for (int i = 0; i < graphics.Count; i++) graphics[i].RectTransform.GetWorldCorners(corners); }), "us");
    }
}
