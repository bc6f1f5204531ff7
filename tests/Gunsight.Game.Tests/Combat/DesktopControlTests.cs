using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

[Collection("game")]
public sealed class DesktopControlTests
{
    private readonly Engine _engine = TestGames.NewEngine();

    public DesktopControlTests() => SharedState.ResetAll();

    private void Press(Key key)
    {
        _engine.Input.SetKey(key, true);
        _engine.Frame(0.02f);
        _engine.Input.SetKey(key, false);
        _engine.Frame(0.02f);
    }

    [Fact]
    public void Space_presses_the_fire_button_only_while_it_is_shown_interactable_and_the_game_runs()
    {
        var panel = new GameObject(_engine, "ControlsPanel");
        var button = panel.AddChild("btnshoot").AddComponent<Button>();
        button.GameObject.AddComponent<KeyPressesButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _engine.Frame(0.02f);

        Press(Key.Space);
        Assert.Equal(1, clicks);
        button.Interactable = false;              // the shells are spent
        Press(Key.Space);
        button.Interactable = true;
        _engine.Time.TimeScale = 0;               // paused: the pause panel covers the button
        Press(Key.Space);
        _engine.Time.TimeScale = 1;
        panel.SetActive(false);                   // the mission is over
        Press(Key.Space);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_moves_the_zoom_slider_up_to_zoom_in_within_its_range()
    {
        var slider = new GameObject(_engine, "sliderZoom").AddComponent<Slider>();
        slider.MinValue = 15;
        slider.MaxValue = 60;
        slider.Value = 60;
        slider.GameObject.AddComponent<WheelMovesSlider>();
        _engine.Frame(0.02f);

        _engine.Input.AddScroll(2);
        _engine.Frame(0.02f);
        Assert.Equal(50f, slider.Value);
        _engine.Input.AddScroll(-10);
        _engine.Frame(0.02f);
        Assert.Equal(60f, slider.Value);
        _engine.Input.AddScroll(100);
        _engine.Frame(0.02f);
        Assert.Equal(15f, slider.Value);
    }
}
