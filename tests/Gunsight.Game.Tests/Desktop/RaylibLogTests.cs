using Gunsight.Desktop;
using Gunsight.Platform;
using Raylib_cs;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>raylib's own messages reach the console only through the game's log, filled in and escaped.</summary>
[Collection("game")]
public sealed class RaylibLogTests
{
    [Fact]
    public void A_file_warning_of_raylib_arrives_in_the_game_log_with_its_file_name_filled_in_and_escaped()
    {
        string folder = Directory.CreateTempSubdirectory("gunsight-raylib-log-").FullName;
        var log = new GameLog(console: false);
        try
        {
            log.OpenFile(folder);
            RaylibLog.Install();
            RaylibLog.AttachTo(log);
            string name = Path.Combine(folder, "no such \u001b[31mfile\nforged.png");
            // raylib warns of a file it cannot open, naming it through its printf format.
            var image = Raylib.LoadImage(name);
            Assert.Equal(0, image.Width);

            var line = Assert.Single(log.Lines, l => l.Text.StartsWith("raylib: FILEIO"));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Equal($"raylib: FILEIO: [{name}] Failed to open file", line.Text);
            log.Flush();
            string written = File.ReadAllText(Path.Combine(folder, "player.log"));
            Assert.Contains("no such \\x1B[31mfile\\nforged.png] Failed to open file", written);
            Assert.DoesNotContain('\u001b', written);
        }
        finally
        {
            RaylibLog.AttachTo(null);
            log.Dispose();
            Directory.Delete(folder, true);
        }
    }
}
