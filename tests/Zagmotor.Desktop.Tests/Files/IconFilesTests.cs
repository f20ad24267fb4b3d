/*
 * Writes the icon files into a temporary folder and reads them back byte by byte. The .ico and
 * .icns directories are walked by hand, and PngSize reads each embedded image's own header, so a
 * wrong offset, length or size shows up.
 */
using System.Buffers.Binary;
using System.Text;
using Zagmotor.Desktop.Files;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

public class IconFilesTests
{
    [Fact]
    public void The_ico_and_icns_hold_every_size_as_a_png_where_their_directories_say()
    {
        using var tmp = new TempFolder();

        IconFiles.Write(tmp.Path);

        // .ico: little-endian directory; a size byte of 0 stands for 256.
        var ico = File.ReadAllBytes(tmp.File("zagmotor.ico"));
        // The reserved word must be 0 and the type 1, which means icon; the image count follows at
        // offset 4.
        Assert.Equal([0, 1], new[] { BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2) });
        var icoSizes = new List<int>();
        for (int i = 0; i < BitConverter.ToUInt16(ico, 4); i++)
        {
            // The header takes 6 bytes and each entry 16, so the third entry starts at 6 + 32 =
            // 38.
            int e = 6 + 16 * i, size = ico[e] == 0 ? 256 : ico[e];
            // An entry holds the image's length at byte 8 and its offset in the file at byte 12.
            var png = ico.AsSpan(BitConverter.ToInt32(ico, e + 12), BitConverter.ToInt32(ico, e + 8));
            Assert.Equal((size, size), PngSize(png));
            icoSizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icoSizes);

        // .icns: big-endian, the family's length first, then type, length and PNG for each image.
        var icns = File.ReadAllBytes(tmp.File("zagmotor.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var icnsSizes = new Dictionary<string, int>();
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // The length counts the 8 bytes of type and length as well, so the PNG is 8 shorter,
            // while the step to the next image uses it whole.
            icnsSizes[Encoding.ASCII.GetString(icns, at, 4)] = PngSize(icns.AsSpan(at + 8, length - 8)).w;
            at += length;
        }
        // Keyed by type because two types can share a pixel size, such as icp5 and ic11 at 32.
        Assert.Equal(new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512, ["ic10"] = 1024,
        }, icnsSizes);

        foreach (var size in new[] { 16, 48, 256, 1024 })
            Assert.Equal((size, size), Png.Read(tmp.File($"zagmotor-{size}.png")) is var (w, h, _) ? (w, h) : default);
    }

    /// <summary>
    /// After the 8-byte signature come the first chunk's length and type, 4 bytes each, so the
    /// width is at 16 and the height at 20, both big-endian.
    /// </summary>
    private static (int w, int h) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }
}
