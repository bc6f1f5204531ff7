using Gunsight.Desktop;

namespace Gunsight.Game.Tests.Desktop;

public class ClickMatcherTests
{
    /// <summary>
    /// Frames separated by spaces, each "heard/window": heard is what the private connection
    /// heard since the last frame in order (P press, R release, "." nothing); window is raylib's
    /// button in that frame (p pressed this frame, d held, r released this frame, "-" up).
    /// Expected: per frame, 1 where the game gets a click the window missed.
    /// </summary>
    [Theory]
    [InlineData("./- ./-", "00")]                     // nothing anywhere
    [InlineData("PR/- ./-", "10")]                     // the window missed a click: handed on once
    [InlineData("PRPR/- ./-", "10")]                   // two missed clicks in one frame are one press
    [InlineData("P/p ./d R/r ./-", "0000")]            // both saw a held press
    [InlineData("PR/p ./-", "00")]                     // both saw it in the same frame (window: still down at its poll)
    [InlineData("./p P/d R/r", "000")]                 // the window a frame ahead of the connection
    [InlineData("./p PR/r", "00")]                     // ... with a quick press the window still caught
    [InlineData("P/- ./p R/r", "000")]                 // the connection a frame ahead of the window
    [InlineData("P/- R/-", "01")]                      // heard across two frames, the window missed both halves
    [InlineData("./p ./- PR/-", "001")]                // a press only the window saw pairs with nothing later
    [InlineData("./p ./d P/d ./d R/-", "00000")]       // the window far ahead: its held button still counts
    [InlineData("P/p R/r PR/- ./-", "0010")]           // a quick second click right after one the window saw
    [InlineData("R/- ./-", "00")]                      // a release alone (its press was not this window's)
    public void A_click_is_handed_on_only_when_the_window_missed_it(string frames, string expected)
    {
        var matcher = new ClickMatcher();
        var got = new System.Text.StringBuilder();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('/');
            foreach (char c in parts[0])
            {
                if (c == 'P') matcher.Press();
                else if (c == 'R') matcher.Release();
            }
            string window = parts[^1];
            bool pressed = window == "p", down = window is "p" or "d";
            got.Append(matcher.Frame(pressed, down) ? '1' : '0');
        }
        Assert.Equal(expected, got.ToString());
    }
}
