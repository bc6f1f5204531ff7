using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.World;

/// <summary>The locked level button's face leaves the level's number readable.</summary>
public sealed class LevelLockArtTests
{
    [Fact]
    public void The_padlock_sits_in_the_top_right_corner_clear_of_the_number_in_the_middle()
    {
        var t = Art.LevelLock.Texture;
        Assert.Equal((128, 128), (t.Width, t.Height));

        // Where the number is drawn (a 54-point digit, centred, a little above the middle; y down):
        // one plain plate colour, nothing painted over it.
        var plate = t.GetPixel(64, 56);
        Assert.True(plate.A > 0.9f, "the plate is opaque behind the number");
        for (int y = 28; y <= 84; y++)
            for (int x = 40; x <= 84; x++)
                Assert.True(t.GetPixel(x, y) == plate, $"something is painted at ({x}, {y}), where the number goes");

        // The padlock's body (the accent colour) is in the top right corner.
        int lockPixels = 0;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.R > 0.8f && c.G > 0.5f && c.G < 0.75f && c.B < 0.35f)
                {
                    lockPixels++;
                    Assert.True(x > 86 && y < 48, $"padlock colour at ({x}, {y}), outside the top right corner");
                }
            }
        Assert.True(lockPixels > 50, $"the padlock shows ({lockPixels} pixels)");
    }
}
