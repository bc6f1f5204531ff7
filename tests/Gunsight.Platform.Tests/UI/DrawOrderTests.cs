namespace Gunsight.Platform.Tests.UI;

/// <summary>
/// The graphics the window draws, by canvas sort order; the window draws the canvases behind the
/// inset views (negative orders) in a pass of their own, so the two passes must split the one list.
/// </summary>
public class DrawOrderTests
{
    [Fact]
    public void An_order_range_takes_its_canvases_in_the_same_order_as_the_whole_list()
    {
        var engine = TestEngine.Create();
        var run = new HeadlessRunner(engine, 0.02f);
        run.SetScreen(1280, 720);
        var top = UiFactory.CreateCanvas(engine, "Top", sortOrder: 5);
        var back = UiFactory.CreateCanvas(engine, "Back", sortOrder: -1);
        var plain = UiFactory.CreateCanvas(engine, "Plain");
        foreach (var c in new[] { top, back, plain })
            for (int i = 0; i < 2; i++)
                UiFactory.CreateImage(c.Transform, $"{c.GameObject.Name}{i}", Color.White, new(0, 0), new(10, 10));
        var hidden = UiFactory.CreateCanvas(engine, "Hidden", sortOrder: -3);
        UiFactory.CreateImage(hidden.Transform, "Hidden0", Color.White, new(0, 0), new(10, 10));
        hidden.GameObject.SetActive(false);
        run.Frame();

        string[] Names(int min, int max)
        {
            var list = new List<Graphic>();
            engine.Ui.CollectGraphics(list, min, max);
            return list.Select(g => g.GameObject.Name).ToArray();
        }
        var all = new List<Graphic>();
        engine.Ui.CollectGraphics(all);

        Assert.Equal(["Back0", "Back1", "Plain0", "Plain1", "Top0", "Top1"], all.Select(g => g.GameObject.Name));
        Assert.Equal(["Back0", "Back1"], Names(int.MinValue, -1));
        Assert.Equal(["Plain0", "Plain1", "Top0", "Top1"], Names(0, int.MaxValue));
        Assert.Equal(["Top0", "Top1"], Names(1, 5));
        Assert.Empty(Names(6, int.MaxValue));
    }
}
