using System.Buffers.Binary;
using Zagmotor.Platform;

namespace Zagmotor.Fuzz;

/// <summary>Files that end in a CRC-32 of what comes before it: most mutations only break that, so each input is also tried sealed.</summary>
public static class CheckSum
{
    /// <summary>A copy of the bytes with their last four made the check sum of the rest; null when too short to hold one.</summary>
    public static byte[]? Sealed(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 4) return null;
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(^4), Png.Crc32(copy.AsSpan(0, copy.Length - 4)));
        return copy;
    }
}
