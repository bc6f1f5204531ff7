using Gunsight.Desktop;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

public class FontSearchTests
{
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
        var found = FontSearch.Find(FontSearch.Folders("/home/p", null, null), f => Files(tree, f));
        Assert.Equal(("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"), found);
    }

    [Fact]
    public void A_family_without_a_bold_face_still_serves_and_missing_folders_are_skipped()
    {
        var windows = Path.Combine(Path.GetTempPath(), "Windows");
        var segoe = Path.Combine(windows, "Fonts", "segoeui.ttf");
        var tree = new Dictionary<string, string[]> { [Path.Combine(windows, "Fonts")] = [segoe] };
        var found = FontSearch.Find(FontSearch.Folders(null, windows, null), f => Files(tree, f));
        Assert.Equal((segoe, (string?)null), found);
    }

    [Fact]
    public void No_known_family_means_the_built_in_font()
    {
        var tree = new Dictionary<string, string[]> { ["/usr/share/fonts"] = ["/usr/share/fonts/misc/Terminus.ttf"] };
        Assert.Null(FontSearch.Find(FontSearch.Folders("/home/p", null, null), f => Files(tree, f)));
    }

    [Fact]
    public void The_search_covers_the_usual_folders_of_each_desktop()
    {
        var folders = FontSearch.Folders("/home/p", "C:\\Windows", "C:\\Users\\p\\AppData\\Local");
        Assert.Contains("/usr/share/fonts", folders);
        Assert.Contains("/home/p/.local/share/fonts", folders.Select(f => f.Replace('\\', '/')));
        Assert.Contains("/System/Library/Fonts", folders);
        Assert.Contains(Path.Combine("C:\\Windows", "Fonts"), folders);
    }
}

public class MeshSplitterTests
{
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
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        var parts = MeshSplitter.Split(indices.ToArray(), side * side, maxVertices);
        if (expectedParts > 0) Assert.Equal(expectedParts, parts.Count);

        // Replaying the parts gives back the same triangles, in the same order and winding.
        var replay = new List<int>();
        foreach (var p in parts)
        {
            Assert.True(p.Vertices.Length <= maxVertices);
            Assert.Equal(p.Vertices.Length, p.Vertices.Distinct().Count());
            foreach (var li in p.Indices) replay.Add(p.Vertices[li]);
        }
        Assert.Equal(indices, replay);
    }

    [Fact]
    public void Bad_indices_draw_as_the_first_vertex_instead_of_reading_past_the_array()
    {
        var parts = MeshSplitter.Split([0, 1, 99, -4, 1, 2], 3, 65535);
        var replay = parts.SelectMany(p => p.Indices.Select(i => p.Vertices[i])).ToArray();
        Assert.Equal(new[] { 0, 1, 0, 0, 1, 2 }, replay);
    }
}

public class DisplayCheckTests
{
    [Fact]
    public void Without_a_display_the_message_names_DISPLAY_and_xvfb_run()
    {
        if (!OperatingSystem.IsLinux()) return; // other desktops always have a display
        var problem = DisplayCheck.Problem(_ => null);
        Assert.NotNull(problem);
        var message = DisplayCheck.NoDisplayMessage(problem!);
        Assert.Contains("DISPLAY", message);
        Assert.Contains("WAYLAND_DISPLAY", message);
        Assert.Contains("xvfb-run", message);
    }
}
