/*
 * Follows a mouse press from the window through the router into the game's touch input, then runs
 * whole game sessions from command line options. In the first half each step reports one frame of
 * button state, passes the router's answer to the engine and reads back touch zero, so the order
 * of steps within a test is the course of a click. The second half starts sessions on a data
 * folder of their own and checks the opening scene and whether ads appear. Sessions use static
 * state, which is reset before and after each run.
 */
using System.Numerics;
using Gunsight.Desktop;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Desktop;

public class PointerRouterTests
{
    private readonly Engine _engine = TestGames.NewEngine();
    private readonly PointerRouter _router = new();
    private static readonly Vector2 At = new(200, 300);

    /// <summary>One frame as the window reports it; returns the game's touch phase (null: no touch).</summary>
    private TouchPhase? Frame(bool down, bool pressed = false, bool released = false, bool onOverlay = false)
    {
        // The router decides whether the game may see the button as down; a press that belongs to
        // an overlay comes back as false.
        bool gameDown = _router.Step(At, down, pressed, released, onOverlay);
        // The window counts y from the top and the game from the bottom, so with a height of 720
        // the point at y 300 becomes 420.
        _engine.Input.SetPointer(0, gameDown, new Vector2(At.X, 720 - At.Y));
        _engine.Frame(0.02f);
        return _engine.Input.TouchCount > 0 ? _engine.Input.GetTouch(0).Phase : null;
    }

    [Fact]
    public void A_held_mouse_button_is_touch_zero_with_its_phases()
    {
        Assert.Equal(TouchPhase.Began, Frame(down: true, pressed: true));
        Assert.Equal(TouchPhase.Stationary, Frame(down: true));
        Assert.Equal(TouchPhase.Ended, Frame(down: false, released: true));
        Assert.Null(Frame(down: false));
    }

    [Fact]
    public void A_click_inside_one_frame_still_reaches_the_game_as_a_press_and_a_release()
    {
        // The button is already up again when the frame is reported, so only the pressed flag
        // tells of the click. The router has to show it as down for this frame and let go in the
        // next, or the game would miss it.
        Assert.Equal(TouchPhase.Began, Frame(down: false, pressed: true, released: true));
        Assert.Equal(TouchPhase.Ended, Frame(down: false));
    }

    [Fact]
    public void A_press_on_an_overlay_stays_with_it_until_released_and_the_next_press_is_the_games()
    {
        // Only the first frame says that the pointer is on the overlay. The later ones leave it
        // out, so the press must stay captured because of where it began.
        Assert.Null(Frame(down: true, pressed: true, onOverlay: true));
        Assert.Null(Frame(down: true));
        Assert.True(_router.Pointer.Down);
        Assert.Null(Frame(down: false, released: true));
        Assert.True(_router.Pointer.Released);
        Assert.Equal(At, _router.Pointer.PressPosition);
        Assert.Equal(TouchPhase.Began, Frame(down: true, pressed: true));
    }

    [Fact]
    public void Every_game_key_has_one_window_key()
    {
        var map = InputBridge.BuildKeyMap();
        var mapped = map.Select(m => m.Item1).ToHashSet();
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None) Assert.Contains(k, mapped);
        // No window key may appear twice, or one press would set off two game keys.
        Assert.Equal(map.Length, map.Select(m => m.Item2).Distinct().Count());
    }
}

/// <summary>
/// Classes in the same xUnit collection do not run at the same time, which these tests need because
/// they reset and read static game state.
/// </summary>
[Collection("game")]
public class GameSessionTests
{
    [Fact]
    public void A_level_on_the_command_line_boots_the_menu_once_then_opens_that_mission_with_ads_as_asked()
    {
        SharedState.ResetAll();
        var dir = TestGames.NewDataFolder("session");
        try
        {
            var options = OptionParserFor("--level", "4", "--ads", "off", "--data-dir", dir, "--seed", "3");
            var session = GameSession.Start(options, 1f / 60f);
            // The mission is already the active scene when Start returns, before the test has run
            // any frame.
            Assert.Equal(GameScenes.GamePlay, session.Engine.Scenes.ActiveSceneName);
            Assert.Equal(4, GameLoader.CurretnLevel);
            Assert.False(session.Engine.Ads.Enabled);
            session.Frame(1f / 60f);
            session.Close();
            // Looked for only after Close, so the session has had its chance to write it.
            Assert.True(File.Exists(Path.Combine(dir, "store.json")));
        }
        finally
        {
            SharedState.ResetAll();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Three mission starts in a row (the cadence shows a card or a video on some of them) with the
    /// shells nearly gone (the "+ SHELLS" offer's moment), watching for any ad the player would see.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]                                      // a fresh data folder: no ads
    [InlineData(null, "{ \"appId\": \"ca-app-pub-1~2\" }", false)]       // an app id alone names no ad unit
    [InlineData(null, "{ \"interstitialId\": \"ca-app-pub-1/2\" }", true)]
    [InlineData("on", null, true)]
    [InlineData("off", "{ \"rewardedId\": \"ca-app-pub-1/3\" }", false)]
    public void The_desktop_shows_ads_only_when_asked_for_or_when_ads_json_names_ad_units(string? ads, string? adsJson, bool expectAds)
    {
        SharedState.ResetAll();
        var dir = TestGames.NewDataFolder("session-ads");
        try
        {
            Directory.CreateDirectory(dir);
            // The file has to be in place before the session starts, as the ad setting is checked
            // right after Start.
            if (adsJson != null) File.WriteAllText(Path.Combine(dir, "ads.json"), adsJson);
            var args = new List<string> { "--level", "1", "--data-dir", dir, "--seed", "5" };
            // With null the option is left out altogether, so that ads.json alone decides.
            if (ads != null) args.AddRange(["--ads", ads]);
            var session = GameSession.Start(OptionParserFor([.. args]), 1f / 60f);
            Assert.Equal(expectAds, session.Engine.Ads.Enabled);
            bool cardSeen = false, offerSeen = false, videoSeen = false;
            for (int mission = 0; mission < 3; mission++)
            {
                // The first mission was opened by Start through --level 1, so only the second and
                // third are started here.
                if (mission > 0) GameSession.StartLevel(session.Engine, 1, 1f / 60f);
                var offer = SceneLookup.Path(session.Engine, "CanvasInput/ControlsPanel").GetComponent<ShellsOffer>()!;
                // Six seconds of play at 60 frames a second, 360 frames for each mission.
                for (int frame = 0; frame < 6 * 60; frame++)
                {
                    // Nearly out of shells from the second second on: the offer's condition but for a ready video.
                    if (frame == 120) PlayerTendency.playerBulletCount = GameLoader.LevelGivenBullet[0] - 1;
                    session.Frame(1f / 60f);
                    // The card is read before the close and skip presses below, which could
                    // otherwise remove it unseen. Pressing them every frame keeps an ad from
                    // holding up the rest of the run.
                    var card = session.Engine.Ads.Screen.Card;
                    cardSeen |= card != null;
                    videoSeen |= card?.Kind == Gunsight.Platform.Ads.AdCardKind.Video;
                    offerSeen |= offer.button!.ActiveSelf;
                    session.Engine.Ads.Screen.PressClose();
                    session.Engine.Ads.Screen.PressSkip();
                }
            }
            Assert.Equal(expectAds, cardSeen || videoSeen);
            if (!expectAds)
            {
                Assert.False(offerSeen, "the + SHELLS offer showed with no video that could be delivered");
                Assert.Null(session.Engine.Ads.Screen.Banner);
            }
            else Assert.True(offerSeen, "with ads on the + SHELLS offer shows as before");
            session.Close();
        }
        finally
        {
            SharedState.ResetAll();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static Gunsight.CommandLine.GameOptions OptionParserFor(params string[] args) => Gunsight.CommandLine.OptionParser.Parse(args).Options!;
}
