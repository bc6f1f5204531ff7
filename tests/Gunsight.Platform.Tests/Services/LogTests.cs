using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Platform.Tests.Services;

public class LogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gunsight-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public static IEnumerable<object[]> Values() =>
    [
        [0f, Vector3.Zero],
        [-1f, new Vector3(-0.04f, 12.35f, -600f)],
        [999999f, new Vector3(1e7f, -1e-7f, 3.25f)],
        [0.1f, new Vector3(float.NaN, float.PositiveInfinity, float.NegativeInfinity)],
        [float.NaN, new Vector3(123.456f, -78.9f, 0.05f)],
    ];

    [Theory]
    [MemberData(nameof(Values))]
    public void Lines_made_from_a_prefix_and_a_value_read_exactly_as_the_joined_strings(float number, Vector3 position)
    {
        var log = new GameLog(console: false);
        log.OpenFile(_folder);
        log.Info("PLAYER HEALTH ", number);
        log.Info("This Local Pos : ", position);
        log.Dispose();

        string first = "PLAYER HEALTH " + MathUtil.Format(number), second = "This Local Pos : " + MathUtil.Format(position);
        Assert.Equal([first, second], log.Lines.Select(l => l.Text));
        Assert.True(log.Contains(first) && log.Contains(second));
        Assert.Equal(1, log.Count(second));
        // The file: a header, then each line after its nine-character time since start.
        var file = File.ReadAllLines(Path.Combine(_folder, "player.log"));
        Assert.Equal([first, second], file.Skip(1).Select(l => l[10..]));
        Assert.All(file.Skip(1), l => Assert.Matches(@"^ *\d+\.\d{3} ", l[..10]));
    }

    [Fact]
    public void Lines_made_from_a_prefix_and_a_value_allocate_nothing_from_the_first_line()
    {
        // The memory's room and its character ring come with the log: the first minutes of a
        // mission, when the lines are new, allocate nothing either. Each try is a fresh log. Inside
        // the test host a try now and then counts a few bytes the log never asked for (not seen in
        // a plain program, with or without other threads allocating); an allocation of the log's
        // own shows in every try, so the best of three must be nothing.
        var counts = new long[3];
        GameLog? log = null;
        for (int t = 0; t < counts.Length; t++)
        {
            log = new GameLog(console: false);
            log.OpenFile(_folder);
            // One line of each kind first: the number formats make their tables at their first use.
            // 21,000 lines then: past the room a list grown from a few lines would have needed, within the file cap.
            log.Info("PLAYER HEALTH ", 1f);
            log.Info("This Local Pos : ", Vector3.One);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 7000; i++) { log.Info("PLAYER HEALTH ", 1_000_000 - i); log.Info("This Local Pos : ", new Vector3(i * 0.37f, 5, -i)); log.Info("Enable.."); }
            counts[t] = GC.GetAllocatedBytesForCurrentThread() - before;
            log.Dispose();
            if (counts[t] == 0) break;
        }
        Assert.True(counts.Contains(0), $"every try allocated: {string.Join(", ", counts)} bytes");
        // The newest lines are still there to read.
        Assert.Equal("PLAYER HEALTH 993001", log!.Lines[^3].Text);
        Assert.Equal("Enable..", log.Lines[^1].Text);
    }

    [Fact]
    public void The_memory_keeps_the_newest_lines_oldest_first_within_its_limit_and_its_reach()
    {
        var log = new GameLog(console: false) { MemoryLimit = 50 };
        for (int i = 0; i < 120; i++)
        {
            if (i % 2 == 0) log.Info($"line {i}");
            else log.Info("line ", i);
        }
        Assert.Equal(50, log.Lines.Count);
        Assert.Equal(Enumerable.Range(70, 50).Select(i => $"line {i}"), log.Lines.Select(l => l.Text));
        Assert.False(log.Contains("line 69"));

        // Far more formatted text than the memory's character ring holds: what is left reads back intact.
        var big = new GameLog(console: false);
        string prefix = new('x', 200);
        for (int i = 0; i < 2000; i++) big.Info(prefix, i);
        Assert.InRange(big.Lines.Count, 100, 2000);
        int firstKept = 2000 - big.Lines.Count;
        for (int k = 0; k < big.Lines.Count; k++) Assert.Equal(prefix + (firstKept + k), big.Lines[k].Text);

        log.Clear();
        Assert.Empty(log.Lines);
        log.Warning("after clearing");
        Assert.Equal(new LogLine(LogLevel.Warning, "after clearing"), Assert.Single(log.Lines));
    }

    [Fact]
    public void The_log_file_stops_at_its_cap_with_one_line_saying_so_while_memory_and_the_console_go_on()
    {
        var log = new GameLog(console: false) { FileLimitBytes = 4096 };
        log.OpenFile(_folder);
        for (int i = 0; i < 1000; i++) log.Warning($"line {i} of a flood");
        log.Dispose();

        var file = new FileInfo(Path.Combine(_folder, "player.log"));
        Assert.InRange(file.Length, 4096, 4096 + 400);
        var lines = File.ReadAllLines(file.FullName);
        Assert.StartsWith("[Warning] The log file has reached 4096 bytes; the rest of this run's log is cut", lines[^1]);
        Assert.Single(lines, l => l.Contains("is cut", StringComparison.Ordinal));
        Assert.Equal(1000, log.Lines.Count);
        Assert.Equal(GameLog.DefaultFileLimitBytes, new GameLog(console: false).FileLimitBytes);
    }
}
