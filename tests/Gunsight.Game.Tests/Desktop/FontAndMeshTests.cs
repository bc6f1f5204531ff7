/*
 * Exercises three helpers that can be tested without opening a window: the font search, the
 * splitting of meshes for 16-bit indices, and the check for a usable display on Linux. Each class
 * stands alone and feeds its subject made-up input. The font tests pass the folders from
 * FontSearch.Folders to FontSearch.Find together with a lister backed by a dictionary. The mesh
 * tests split an index list and replay the parts to compare them with the source. The display
 * tests hand DisplayCheck.Problem a variable lookup and, where a connection matters, a fake
 * connect function; off Linux they return early and check nothing.
 */
using Gunsight.Desktop;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

public class FontSearchTests
{
    /// <summary>
    /// Throws for a folder that is not in the tree, as a real directory listing does, so Find must
    /// carry on past that exception to reach the folders that do exist.
    /// </summary>
    private static IEnumerable<string> Files(Dictionary<string, string[]> tree, string folder) =>
        tree.TryGetValue(folder, out var f) ? f : throw new DirectoryNotFoundException(folder);

    [Fact]
    public void The_preferred_family_wins_wherever_it_is_found_and_brings_its_bold_face()
    {
        var tree = new Dictionary<string, string[]>
        {
            ["/home/p/.fonts"] = ["/home/p/.fonts/arial.ttf", "/home/p/.fonts/arialbd.ttf"],
            ["/usr/share/fonts"] = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"],
        };
        // Arial, with its bold face, sits in the home folder and DejaVu in the system one. DejaVu
        // must win, so the family's rank decides and not the folder in which a font turns up.
        var found = FontSearch.Find(FontSearch.Folders("/home/p", null, null), f => Files(tree, f));
        Assert.Equal(("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"), found);
    }

    [Fact]
    public void A_family_without_a_bold_face_still_serves_and_missing_folders_are_skipped()
    {
        // Path.Combine gives the separators of the platform running the test; the dictionary key
        // has to equal the string that Folders builds, or the lookup would throw.
        var windows = Path.Combine(Path.GetTempPath(), "Windows");
        var segoe = Path.Combine(windows, "Fonts", "segoeui.ttf");
        var tree = new Dictionary<string, string[]> { [Path.Combine(windows, "Fonts")] = [segoe] };
        var found = FontSearch.Find(FontSearch.Folders(null, windows, null), f => Files(tree, f));
        // The missing bold face comes back as null beside the regular one. The cast gives the null
        // a type, without which the tuple could not be compared.
        Assert.Equal((segoe, (string?)null), found);
    }

    [Fact]
    public void No_known_family_means_the_built_in_font()
    {
        // A font file is present but belongs to no family the search knows, so the result is null
        // and not just any font it came across.
        var tree = new Dictionary<string, string[]> { ["/usr/share/fonts"] = ["/usr/share/fonts/misc/Terminus.ttf"] };
        Assert.Null(FontSearch.Find(FontSearch.Folders("/home/p", null, null), f => Files(tree, f)));
    }

    [Fact]
    public void The_search_covers_the_usual_folders_of_each_desktop()
    {
        var folders = FontSearch.Folders("/home/p", "C:\\Windows", "C:\\Users\\p\\AppData\\Local");
        Assert.Contains("/usr/share/fonts", folders);
        // The part below the home folder may be joined with backslashes on Windows, so separators
        // are normalised before comparing.
        Assert.Contains("/home/p/.local/share/fonts", folders.Select(f => f.Replace('\\', '/')));
        Assert.Contains("/System/Library/Fonts", folders);
        Assert.Contains(Path.Combine("C:\\Windows", "Fonts"), folders);
    }
}

public class MeshSplitterTests
{
    /// <summary>
    /// An expectedParts of 0 skips the count check. In the second row 66,049 vertices exceed the
    /// limit of 65,535 by 514, which forces a second part; in the third, 900 vertices at 100 per
    /// part need many.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 65535, 1)]
    [InlineData(257, 256, 65535, 2)]     // a 256 × 256-cell height field: 66,049 vertices
    [InlineData(30, 29, 100, 0)]         // small parts: many of them
    public void Every_triangle_survives_in_a_part_that_16_bit_indices_can_address(int side, int cells, int maxVertices, int expectedParts)
    {
        var indices = new List<int>();
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                // Vertices are numbered row by row. With side 4, cell i=1, j=1 gives a=5, b=6,
                // c=9, d=10 and the triangles 5 9 6 and 6 9 10. Cells must stay below side, or d
                // would run off the grid.
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        var parts = MeshSplitter.Split(indices.ToArray(), side * side, maxVertices);
        if (expectedParts > 0) Assert.Equal(expectedParts, parts.Count);

        // Replaying the parts gives back the same triangles, in the same order and winding.
        var replay = new List<int>();
        foreach (var p in parts)
        {
            // A part's Vertices list holds source vertex numbers and its Indices point into that
            // list. The list must fit the limit and name a source vertex once only, however many
            // of the part's triangles share it.
            Assert.True(p.Vertices.Length <= maxVertices);
            Assert.Equal(p.Vertices.Length, p.Vertices.Distinct().Count());
            foreach (var li in p.Indices) replay.Add(p.Vertices[li]);
        }
        Assert.Equal(indices, replay);
    }

    [Fact]
    public void Bad_indices_draw_as_the_first_vertex_instead_of_reading_past_the_array()
    {
        // With three vertices the valid indices are 0 to 2, so 99 and -4 both become 0. The
        // triangles keep their count and order: 0 1 99 turns into 0 1 0, and -4 1 2 into 0 1 2.
        var parts = MeshSplitter.Split([0, 1, 99, -4, 1, 2], 3, 65535);
        var replay = parts.SelectMany(p => p.Indices.Select(i => p.Vertices[i])).ToArray();
        Assert.Equal(new[] { 0, 1, 0, 0, 1, 2 }, replay);
    }
}

public class DisplayCheckTests
{
    private sealed class FakeConnection : IDisposable
    {
        /// <summary>
        /// Counts disposals, so a test can tell a connection left open from one already closed.
        /// </summary>
        public int Closed;
        public void Dispose() => Closed++;
    }

    private static Func<string, string?> Env(string? display, string? wayland) =>
        name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;

    [Fact]
    public void Without_a_display_the_message_names_DISPLAY_and_xvfb_run()
    {
        if (!OperatingSystem.IsLinux()) return; // other desktops always have a display
        var problem = DisplayCheck.Problem(_ => null, out var held);
        Assert.NotNull(problem);
        Assert.Null(held);
        var message = DisplayCheck.NoDisplayMessage(problem!);
        Assert.Contains("DISPLAY", message);
        Assert.Contains("WAYLAND_DISPLAY", message);
        Assert.Contains("xvfb-run", message);
    }

    /// <summary>
    /// Wayland alone is a problem and X is never tried, even though the fake would connect. Once
    /// DISPLAY is set it is tried, and a Wayland display beside it does not rescue a refusal. A
    /// missing library is reported by its own name, not as an unreachable display.
    /// </summary>
    [Theory]
    [InlineData(null, "wayland-0", "Connected", "Wayland", false)]
    [InlineData(":7", null, "Refused", "DISPLAY=:7 cannot be reached", true)]
    [InlineData(":7", "wayland-0", "Refused", "DISPLAY=:7 cannot be reached", true)]
    [InlineData(":7", null, "NoXlib", "libX11", true)]
    public void A_display_that_cannot_serve_the_window_is_named_before_any_window_call(
        string? display, string? wayland, string outcome, string expected, bool triesX)
    {
        if (!OperatingSystem.IsLinux()) return;
        bool tried = false;
        var problem = DisplayCheck.Problem(Env(display, wayland), d => { tried = true; return new(Enum.Parse<DisplayCheck.XConnectOutcome>(outcome), null); }, out var held);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Null(held);
        Assert.Equal(triesX, tried);
    }

    /// <summary>
    /// The escape character must appear as the text \x1B and a line break as \r\n spelt out, so a
    /// variable's value can neither steer the terminal nor start a line of its own in the output.
    /// </summary>
    [Theory]
    [InlineData("\u001b[2J:7", null, "DISPLAY=\\x1B[2J:7 cannot be reached")]
    [InlineData(null, "wayland-0\r\n[Error] forged", "WAYLAND_DISPLAY=wayland-0\\r\\n[Error] forged)")]
    public void Terminal_codes_in_a_display_name_are_shown_as_escapes(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var problem = DisplayCheck.Problem(Env(display, wayland), _ => new(DisplayCheck.XConnectOutcome.Refused, null), out _);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain(problem!, char.IsControl);
    }

    [Fact]
    public void A_reachable_X_display_stays_connected_until_the_window_is_open()
    {
        // Closing the only connection lets an idle X server reset just as the window connects.
        if (!OperatingSystem.IsLinux()) return;
        // On success Problem returns null and passes the open connection to the caller through
        // held. The count of 0 shows that it was not disposed on the way, so closing it falls to
        // the caller.
        var connection = new FakeConnection();
        var problem = DisplayCheck.Problem(Env(":7", "wayland-0"), _ => new(DisplayCheck.XConnectOutcome.Connected, connection), out var held);
        Assert.Null(problem);
        Assert.Same(connection, held);
        Assert.Equal(0, connection.Closed);
    }
}
