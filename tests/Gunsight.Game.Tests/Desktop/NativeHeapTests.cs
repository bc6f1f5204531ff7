using System.Runtime.InteropServices;
using Gunsight.Desktop;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>Freed native memory stays with the process, so a frame's worth of it is not faulted in again.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void Memory_freed_and_taken_again_is_not_faulted_in_again()
    {
        bool kept = NativeHeap.KeepFreedMemory();
        // Where the GNU C library is, the setting takes.
        bool glibc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _);
        Assert.Equal(glibc, kept);
        if (!kept) return;

        // A frame's binning memory: many blocks under the size the library maps on its own, freed
        // from the top of the heap down.
        const int blocks = 160, size = 64 << 10, page = 4096;
        var taken = new nint[blocks];
        for (int round = 0; round < 2; round++)
        {
            long before = ThreadMinorFaults();
            for (int i = 0; i < blocks; i++)
            {
                taken[i] = Marshal.AllocHGlobal(size);
                for (int at = 0; at < size; at += page) Marshal.WriteByte(taken[i], at, 1);
            }
            long faults = ThreadMinorFaults() - before;
            for (int i = blocks - 1; i >= 0; i--) Marshal.FreeHGlobal(taken[i]);
            // The first round may fault its pages in; the second finds them still there.
            if (round == 1) Assert.True(faults < blocks * size / page / 10, $"{faults} page faults taking back {blocks * size >> 20} MB just freed");
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack, MinorFaults, MajorFaults;
        public long Swaps, BlocksIn, BlocksOut, MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetResourceUsage(int who, out ResourceUsage usage);

    private static long ThreadMinorFaults()
    {
        const int thisThread = 1;
        Assert.Equal(0, GetResourceUsage(thisThread, out var usage));
        return usage.MinorFaults;
    }
}
