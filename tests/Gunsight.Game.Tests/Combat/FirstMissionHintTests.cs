/*
 * Plays the first mission through the full game harness and checks when its control hints show,
 * disappear and are remembered. Keys are held for a number of frames, and the hint component, the
 * plate and its text lines are then read from the scene by path. What is remembered lives in the
 * desktop settings, which one test carries from one game to the next through a shared data folder.
 * The other tests cover the mission's end, a pad being plugged in or out, and a player who has
 * already won levels.
 */
using Gunsight.Game.Tests.EndToEnd;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Combat;

/// <summary>The first mission's hints on the real battlefield, from a fresh data folder.</summary>
[Collection("game")]
public sealed class FirstMissionHintTests
{
    private static FirstMissionHints Hints(GameHarness game) => game.Path("CanvasHints").GetComponent<FirstMissionHints>()!;
    private static GameObject Plate(GameHarness game) => game.Path("CanvasHints/HintPlate");
    private static string Line(GameHarness game, string name) => game.Path("CanvasHints/HintPlate/" + name).GetComponent<Text>()!.Content;

    /// <summary>
    /// Ends with one more frame after the release, so the game also sees the key up before the test
    /// goes on.
    /// </summary>
    private static void Hold(GameHarness game, Key key, int frames)
    {
        game.Engine.Input.SetKey(key, true);
        game.Runner.RunFrames(frames);
        game.Engine.Input.SetKey(key, false);
        game.Runner.Frame();
    }

    [Fact]
    public void Each_hint_goes_once_used_and_none_comes_back_in_a_later_run()
    {
        // Both games below use this folder, so the second starts with what the first saved.
        string folder = TestGames.NewDataFolder("hints");
        try
        {
            using (var game = new GameHarness(dataFolder: folder, ads: false))
            {
                game.StartLevel(1);
                game.Runner.RunFrames(3);
                var hints = Hints(game);
                Assert.True(Plate(game).ActiveInHierarchy);
                Assert.True(hints.Showing(HintKind.Turn) && hints.Showing(HintKind.Zoom) && hints.Showing(HintKind.Fire));
                Assert.Equal(FirstMissionHints.TurnMouse, Line(game, "txtHintTurn"));

                Hold(game, Key.D, 30);                              // half a second of turning by keys
                Assert.False(hints.Showing(HintKind.Turn));
                // Using one control puts away its own line only; the others stay until used.
                Assert.True(hints.Showing(HintKind.Zoom));
                Hold(game, Key.E, 30);                              // zoom in
                Assert.False(hints.Showing(HintKind.Zoom));
                Assert.True(hints.Showing(HintKind.Fire));
                // The line left moves up to the plate's first row.
                Assert.Equal(-12f, game.Path("CanvasHints/HintPlate/txtHintFire").GetComponent<RectTransform>()!.AnchoredPosition.Y);
                // ... and the plate shrinks to that one line, its bottom where it was.
                var plateRect = Plate(game).GetComponent<RectTransform>()!;
                // Two of the three lines are gone, so the plate takes the height for one.
                Assert.Equal(FirstMissionHints.PlateHeight(1), plateRect.SizeDelta.Y);
                Assert.Equal(FirstMissionHints.PlateBottom, plateRect.AnchoredPosition.Y);
                Hold(game, Key.Space, 2);
                Assert.False(hints.Showing(HintKind.Fire));
                // With no line left, the plate itself is switched off.
                Assert.False(Plate(game).ActiveSelf);
            }
            // Read from the folder after the first game is disposed, so this checks what reached
            // the disk and not a value in memory.
            var saved = DesktopSettings.Load(folder, new GameLog(console: false));
            Assert.True(saved.TurnHintDone && saved.ZoomHintDone && saved.FireHintDone);

            using (var again = new GameHarness(dataFolder: folder, ads: false))
            {
                // The same level as before, so only the saved flags can keep the plate hidden.
                again.StartLevel(1);
                again.Runner.RunFrames(3);
                Assert.False(Plate(again).ActiveSelf);
            }
        }
        finally
        {
            // A file still in use must not fail a test whose checks have passed, so a failed
            // clean-up is ignored.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_end_of_the_first_mission_puts_away_the_hints_not_yet_used()
    {
        using var game = new GameHarness(ads: false);
        game.StartLevel(1);
        game.Runner.RunFrames(3);
        // Only the fire hint is used up; turn and zoom are still open when the mission ends.
        Hold(game, Key.Space, 2);
        Assert.True(Hints(game).Showing(HintKind.Turn));
        GameOver.isGameOver = true;                                // stands for any end: the plate goes at once
        // The flag alone hides the plate within a frame, before the end event is raised.
        game.Runner.Frame();
        Assert.False(Plate(game).ActiveSelf);
        // The event is what marks the hints as done, all three of them, although only one was used
        // and the mission was not won.
        MissionEvents.For(game.Engine).MissionEnded.Raise(new MissionEnded(false, "Time UP"));
        var s = DesktopSettings.For(game.Engine);
        Assert.True(s.TurnHintDone && s.ZoomHintDone && s.FireHintDone);
    }

    [Fact]
    public void With_a_pad_the_hints_name_the_pads_controls_and_a_player_past_level_one_sees_none()
    {
        using (var game = new GameHarness(ads: false))
        {
            // Connected before the level starts, so the first texts shown are already the pad's.
            game.Engine.Input.SetPadConnected(true);
            game.StartLevel(1);
            game.Runner.RunFrames(3);
            Assert.Equal(FirstMissionHints.TurnPad, Line(game, "txtHintTurn"));
            Assert.Equal(FirstMissionHints.ZoomPad, Line(game, "txtHintZoom"));
            Assert.Equal(FirstMissionHints.FirePad, Line(game, "txtHintFire"));
            game.Engine.Input.SetPadConnected(false);
            // One frame after the pad is gone the line names the mouse again: the wording follows
            // the device during play and is not fixed at the start.
            game.Runner.Frame();
            Assert.Equal(FirstMissionHints.FireMouse, Line(game, "txtHintFire"));
        }
        using (var veteran = new GameHarness(ads: false))
        {
            // Set before the level starts, because it decides whether hints are shown at all.
            GameLoader.MaxLevel = 3;                                 // an older settings file, a player who has won levels
            veteran.StartLevel(2);
            veteran.Runner.RunFrames(3);
            Assert.False(Plate(veteran).ActiveSelf);
            // The hints are marked as done as well, not merely hidden for this level.
            Assert.True(DesktopSettings.For(veteran.Engine).FireHintDone);
        }
    }
}
