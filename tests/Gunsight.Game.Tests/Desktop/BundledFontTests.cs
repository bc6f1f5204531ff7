/*
 * Checks how FontSearch finds the font shipped with the game. One test builds a font folder in a
 * temporary directory, with each face present or absent, and passes that directory to Bundled. The
 * other reads the real font folder beside the running program and expects FindOnMachine to return
 * its two faces.
 */
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>The font the game ships with: beside the program, chosen before any font of the machine.</summary>
public sealed class BundledFontTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gunsight-fonts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The second test never creates this directory. The resulting DirectoryNotFoundException
        // is an IOException, so it is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_shipped_font_needs_its_regular_face_and_brings_the_bold_one_when_there(bool regular, bool bold)
    {
        string fonts = Path.Combine(_dir, FontSearch.BundledFolder);
        Directory.CreateDirectory(fonts);
        // Four header bytes are enough, because the test is about which files are found, not about
        // loading a font.
        if (regular) File.WriteAllBytes(Path.Combine(fonts, FontSearch.BundledRegular), [0, 1, 0, 0]);
        if (bold) File.WriteAllBytes(Path.Combine(fonts, FontSearch.BundledBold), [0, 1, 0, 0]);

        var found = FontSearch.Bundled(_dir);

        // A bold face alone is not enough: for (false, true) the bold file exists and the result
        // is still null.
        if (!regular) { Assert.Null(found); return; }
        Assert.Equal(Path.Combine(fonts, FontSearch.BundledRegular), found!.Value.Regular);
        Assert.Equal(bold ? Path.Combine(fonts, FontSearch.BundledBold) : null, found.Value.Bold);
    }

    [Fact]
    public void The_build_puts_the_font_and_its_licence_beside_the_program_and_the_program_uses_it_first()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, FontSearch.BundledFolder);
        foreach (var face in new[] { FontSearch.BundledRegular, FontSearch.BundledBold })
        {
            var head = File.ReadAllBytes(Path.Combine(fonts, face))[..4];
            Assert.Equal(new byte[] { 0, 1, 0, 0 }, head); // a TrueType font file
        }
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(fonts, "LICENSE-DejaVu.txt")));

        // This machine's own fonts come second, whatever it has.
        Assert.Equal((Path.Combine(fonts, FontSearch.BundledRegular), Path.Combine(fonts, FontSearch.BundledBold)), FontSearch.FindOnMachine());
    }
}
