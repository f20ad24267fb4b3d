using System.Runtime.InteropServices;
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Tests;

/// <summary>Memory the C library holds after it was freed goes back to the system when trimmed.</summary>
public class NativeHeapTrimTests
{
    private static long ResidentKb() =>
        long.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Freed_memory_below_a_block_still_in_use_is_handed_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 64 MB in blocks small enough to come from the allocator's heap, touched, then freed under one block that
        // stays in use: without a trim the freed pages stay resident, as the GL driver's did.
        const int Blocks = 1024, Size = 64 * 1024;
        var blocks = new nint[Blocks];
        for (int i = 0; i < Blocks; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(Size);
            unsafe { new Span<byte>((void*)blocks[i], Size).Fill(1); }
        }
        nint keep = Marshal.AllocHGlobal(Size);
        try
        {
            foreach (var b in blocks) Marshal.FreeHGlobal(b);
            long before = ResidentKb();
            Assert.True(new NativeHeapTrim().Trim(), "no trim on Linux");
            long after = ResidentKb();
            Assert.True(before - after > 32 * 1024, $"resident memory went from {before} kB to {after} kB");
        }
        finally
        {
            Marshal.FreeHGlobal(keep);
        }
    }
}
