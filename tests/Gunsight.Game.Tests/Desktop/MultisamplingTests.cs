/*
 * Checks how a sample count is picked from the player's setting, the renderer's name and the
 * largest count on offer, and how the setting's names are read. Auto is expected to give 1 for a
 * software renderer or a nameless one, and otherwise 4 cut down to the maximum. A fixed choice
 * ignores the name but is still held to the maximum, so X4 with a maximum of 1 gives 1.
 */
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

public class MultisamplingTests
{
    /// <summary>
    /// One graphics card row has LLVM in its name and still expects 4, so a match on that word
    /// alone would wrongly turn multisampling off there.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", 8, 1)]
    [InlineData(AntiAliasing.Auto, "softpipe", 8, 1)]
    [InlineData(AntiAliasing.Auto, "Mesa X11 swrast", 8, 1)]
    [InlineData(AntiAliasing.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", 8, 4)]
    [InlineData(AntiAliasing.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 8, 4)]
    [InlineData(AntiAliasing.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 2, 2)]   // never more than offered
    [InlineData(AntiAliasing.Auto, "", 8, 1)]                                           // unknown: the safe choice
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 8, 1)]
    [InlineData(AntiAliasing.X2, "llvmpipe (LLVM 15.0.6, 256 bits)", 8, 2)]             // a fixed choice is kept
    [InlineData(AntiAliasing.X4, "llvmpipe (LLVM 15.0.6, 256 bits)", 8, 4)]
    [InlineData(AntiAliasing.X4, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 1, 1)]
    public void Auto_multisamples_only_on_a_graphics_card_and_never_beyond_what_it_offers(AntiAliasing setting, string renderer, int max, int expected)
    {
        Assert.Equal(expected, Multisampling.Choose(setting, renderer, max, out string reason));
        Assert.False(string.IsNullOrWhiteSpace(reason));
        if (setting == AntiAliasing.Auto && renderer.Length > 0) Assert.Contains(renderer, reason);
    }

    [Theory]
    [InlineData("auto", AntiAliasing.Auto)]
    [InlineData("OFF", AntiAliasing.Off)]
    [InlineData("2", AntiAliasing.X2)]
    [InlineData("2×", AntiAliasing.X2)]
    [InlineData(" 4x ", AntiAliasing.X4)]
    [InlineData("8x", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_choice_names_read_back_what_they_write(string? text, AntiAliasing? expected)
    {
        Assert.Equal(expected, AntiAliasingNames.Parse(text));
        // Each listed value must parse back from both its stored name and its label, so a new
        // value needs both forms understood by Parse.
        foreach (var a in AntiAliasingNames.All)
        {
            Assert.Equal(a, AntiAliasingNames.Parse(AntiAliasingNames.Name(a)));
            Assert.Equal(a, AntiAliasingNames.Parse(AntiAliasingNames.Label(a)));
        }
    }
}
