/*
 * Exercises the pause object through the back key, the pause panel's handlers and the loss of
 * window focus. Each test builds a MenuFixture, which starts in the main menu, and calls
 * EnterGamePlay when it needs a mission. What the back key does depends on the scene, the panel
 * shown and the GameOver flags, so the tests set these up and then look at the panel, the time
 * scale and the volume.
 */
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Menus;

[Collection("game")]
public class PauseTests
{
    /// <summary>
    /// With the sound toggle at 0 the volume has to stay 0 after resuming, so resume must follow
    /// the player's choice and not simply set full volume.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1f)]
    [InlineData(0, 0f, 0f)]
    public void Back_key_pauses_the_mission_and_resume_restores_time_and_sound(int toggle, float pausedVolume, float resumedVolume)
    {
        using var f = new MenuFixture(soundToggle: toggle);
        f.EnterGamePlay();
        f.Engine.Listener.Volume = toggle; // as the main menu left it

        f.PressBack();
        Assert.True(f.PausePanel.ActiveSelf);
        Assert.Equal(pausedVolume, f.Engine.Listener.Volume);
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        // A second press while paused changes nothing.
        f.PressBack();
        f.Frames(2);
        Assert.True(f.PausePanel.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        // The handler is called directly, and its effects are checked without a frame because they
        // have to be complete when it returns.
        f.PausePanel.GetComponent<UIPlayPauseExit>()!.OnClickPlay();
        Assert.False(f.PausePanel.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(resumedVolume, f.Engine.Listener.Volume);
    }

    [Theory]
    [InlineData(true, false, false)]  // lost: the back key does nothing
    [InlineData(false, true, true)]   // won: pauses like a running mission
    public void Back_key_after_the_mission_ended(bool lost, bool won, bool pauses)
    {
        using var f = new MenuFixture();
        f.EnterGamePlay();
        // The static flags stand for the end of a mission without playing one. They are set after
        // the battlefield has been entered and before the key is pressed.
        GameOver.isGameOver = lost;
        GameOver.isLevelFinish = won;

        f.PressBack();

        Assert.Equal(pauses, f.PausePanel.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Back_key_on_the_main_panel_opens_more_apps_and_keeps_the_main_panel()
    {
        using var f = new MenuFixture();
        f.PressBack();

        // The log line shows that the key was answered exactly once; its text has to match the
        // game's message letter for letter.
        Assert.Equal(1, f.Engine.Log.Count("-->More Apps.. I Quite"));
        Assert.True(f.Panel("CanvMoreApps").ActiveSelf);
        Assert.True(f.MainPanel.ActiveSelf);
        Assert.False(f.PausePanel.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Back_key_in_the_main_menu_with_another_panel_shown_does_nothing()
    {
        using var f = new MenuFixture();
        // With the level panel in front the main panel is no longer the one shown, and that is the
        // case in which the key must stay without effect.
        f.Menu.OnClickLevels();
        f.Frames(1);

        f.PressBack();

        Assert.False(f.Engine.Log.Contains("-->More Apps.. I Quite"));
        Assert.False(f.Panel("CanvMoreApps").ActiveSelf);
        Assert.False(f.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Exit_leaves_the_battlefield_for_the_main_menu_but_does_nothing_elsewhere()
    {
        using var f = new MenuFixture(soundToggle: 1);
        var exit = f.PausePanel.GetComponent<UIPlayPauseExit>()!;
        // The stopped clock serves as a marker: had the exit acted in the main menu, the scale
        // would be back at 1. The load count of 1 is the menu's own first load.
        f.Engine.Time.TimeScale = 0f;
        exit.OnClickExit();
        f.Frames(1);
        Assert.Equal(GameScenes.MainMenu, f.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(1, f.Engine.Scenes.LoadCount);

        f.Engine.Time.TimeScale = 1f;
        f.EnterGamePlay();
        f.PressBack();
        f.PausePanel.GetComponent<UIPlayPauseExit>()!.OnClickExit();
        // Time, sound and panel are restored within the click itself, before the frame on which
        // the scene changes.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(1f, f.Engine.Listener.Volume);
        Assert.False(f.PausePanel.ActiveSelf);
        f.Frames(1);
        Assert.Equal(GameScenes.MainMenu, f.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void One_pause_object_lives_across_loads_and_the_copies_remove_themselves()
    {
        using var f = new MenuFixture();
        var first = PlayPauseExit.Instance;
        Assert.NotNull(first);

        f.EnterGamePlay();
        // Back to the menu with the back key held: the arriving copy must not answer it as well.
        f.Engine.Scenes.LoadScene(GameScenes.MainMenu);
        // The key is pressed while the requested load is still pending, so the surviving object
        // and the new copy could both see it. Two answers would give a log count of 2 at the end.
        f.PressBack();
        f.Frames(1);

        Assert.Same(first, PlayPauseExit.Instance);
        int live = 0;
        foreach (var go in f.Engine.AllObjects())
            if (go.GetComponent<PlayPauseExit>() != null) live++;
        Assert.Equal(1, live);
        Assert.Equal(1, f.Engine.Log.Count("-->More Apps.. I Quite"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Focus_loss_pauses_a_running_mission_when_the_setting_is_on(bool setting, bool pauses)
    {
        using var f = new MenuFixture();
        DesktopSettings.For(f.Engine).PauseOnFocusLoss = setting;
        f.Engine.App.SetFocused(false); // the main menu never pauses
        Assert.False(f.Panel("CanvMoreApps").ActiveSelf);
        Assert.False(f.PausePanel.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        // Focus is given back before the mission starts, so that the next loss is a real change
        // from focused to unfocused.
        f.Engine.App.SetFocused(true);

        f.EnterGamePlay();
        f.Engine.App.SetFocused(false);
        // No frame runs in between: the pause has to happen in response to the focus change
        // itself.
        Assert.Equal(pauses, f.PausePanel.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, f.Engine.Time.TimeScale);
        // Focus coming back resumes nothing: the player resumes from the pause panel.
        f.Engine.App.SetFocused(true);
        Assert.Equal(pauses ? 0f : 1f, f.Engine.Time.TimeScale);
    }
}
