using System.Buffers.Binary;
using System.Text;
using Zagmotor.Content;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Files;

/// <summary>
/// Writes the game's icon as the desktops want it: PNGs of every size (Linux icon themes), a Windows .ico and a
/// macOS .icns. Both containers hold the PNGs as they are, which every system since 2007 reads.
/// </summary>
internal static class IconFiles
{
    public const string Name = "zagmotor";

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // PNG-holding .icns types: 16 and 32 pixels, then 128, 256, 512 and their double-resolution forms.
    private static readonly (string type, int size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    ];

    /// <summary>Writes zagmotor-SIZE.png for each size, zagmotor.ico and zagmotor.icns into <paramref name="folder"/>.</summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = GameIcon.Sizes.ToDictionary(size => size, size => Encode(GameIcon.Paint(size)));
        foreach (var (size, png) in pngs)
            File.WriteAllBytes(Path.Combine(folder, $"{Name}-{size}.png"), png);
        File.WriteAllBytes(Path.Combine(folder, Name + ".ico"), Ico(IcoSizes.Select(s => (s, pngs[s]))));
        File.WriteAllBytes(Path.Combine(folder, Name + ".icns"), Icns(IcnsEntries.Select(e => (e.type, pngs[e.size]))));
    }

    public static byte[] Encode(Texture t)
    {
        using var ms = new MemoryStream();
        Png.Write(ms, t.Width, t.Height, t.Pixels);
        return ms.ToArray();
    }

    /// <summary>An icon directory: a 6-byte header, a 16-byte entry per image, then the images.</summary>
    internal static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);  // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An icon family: "icns" and the total length, then per image its type, its length (with these 8 bytes) and the PNG.</summary>
    internal static byte[] Icns(IEnumerable<(string type, byte[] png)> images)
    {
        var list = images.ToList();
        var result = new byte[8 + list.Sum(e => 8 + e.png.Length)];
        Encoding.ASCII.GetBytes("icns", result);
        BinaryPrimitives.WriteInt32BigEndian(result.AsSpan(4), result.Length);
        int at = 8;
        foreach (var (type, png) in list)
        {
            Encoding.ASCII.GetBytes(type, result.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(result.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(result, at + 8);
            at += 8 + png.Length;
        }
        return result;
    }
}
