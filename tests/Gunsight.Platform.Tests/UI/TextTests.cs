/*
 * Checks that a Text component shows the same characters whether they arrive as a string through
 * Content or as characters through SetContent. The tests cover switching between the two routes,
 * allocation while updating, and independence after Instantiate. Each test builds its own engine,
 * so no state passes between them.
 */
namespace Gunsight.Platform.Tests.UI;

public class TextTests
{
    [Fact]
    public void Characters_shown_in_place_read_back_as_the_string_and_a_later_string_wins()
    {
        var e = TestEngine.Create();
        var text = new GameObject(e, "Armour").AddComponent<Text>();
        text.Content = "15 / 15";
        text.SetContent("9 / 15");
        Assert.Equal("9 / 15", text.Chars.ToString());
        Assert.Equal("9 / 15", text.Content);
        text.SetContent("10 / 15");               // longer than before, into the same buffer
        Assert.Equal("10 / 15", text.Content);
        text.SetContent("");
        Assert.Equal("", text.Content);
        text.SetContent(new string('8', 100));   // longer than the buffer it has
        Assert.Equal(new string('8', 100), text.Content);

        // Puts characters in place first, so the string assigned next must replace them in both
        // Content and Chars.
        text.SetContent("1 / 15");
        text.Content = "Level 9";
        Assert.Equal("Level 9", text.Content);
        Assert.Equal("Level 9", text.Chars.ToString());
    }

    [Fact]
    public void Characters_shown_in_place_allocate_nothing_until_the_string_is_read()
    {
        var e = TestEngine.Create();
        var text = new GameObject(e, "Clock").AddComponent<Text>();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        void Count(Span<char> shown)
        {
            for (int s = 0; s < 600; s++)
            {
                (s / 60).TryFormat(shown, out int n, "00", inv);
                // Two minute digits leave n at 2, so the colon lands at index 2 and the seconds
                // start at 3; 75 gives "01:15", five characters.
                shown[n++] = ':';
                (s % 60).TryFormat(shown[n..], out int m, "00", inv);
                text.SetContent(shown[..(n + m)]);
            }
        }
        Count(stackalloc char[16]);   // warm: the buffer and the number formatting
        // The counter is per thread, so allocations by tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Count(stackalloc char[16]);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Content is read only after measuring, since building the string may allocate; the last
        // pass, s = 599, gives 9 and 59.
        Assert.Equal("09:59", text.Content);
    }

    [Fact]
    public void A_copy_keeps_its_own_characters()
    {
        var e = TestEngine.Create();
        var text = new GameObject(e, "Armour").AddComponent<Text>();
        text.SetContent("9 / 15");
        var copy = e.Instantiate(text.GameObject).GetComponent<Text>()!;
        Assert.Equal("9 / 15", copy.Content);
        copy.SetContent("3 / 15");
        // Written after the copy's text and equally long, so a shared buffer would show up as "8 /
        // 15" in the copy.
        text.SetContent("8 / 15");
        Assert.Equal("3 / 15", copy.Content);
        Assert.Equal("8 / 15", text.Content);
    }
}
