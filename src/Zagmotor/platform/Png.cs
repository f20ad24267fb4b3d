/*
 * Encodes RGBA pixels as a PNG stream and decodes 8-bit RGB or RGBA files back into pixels.
 * Writing emits the signature, then header, picture data and end marker, each framed by Chunk,
 * which adds the length and checksum. Reading walks the chunks, gathers the compressed data,
 * inflates it row by row and undoes each row's filter before converting to pixels. The checksum
 * table is shared by all callers, while the compression buffer belongs to one thread.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zagmotor.Platform;

/// <summary>Minimal PNG writer and reader for 8-bit RGBA images (rows from the top).</summary>
public static class Png
{
    private static readonly uint[] _crcTable = MakeCrcTable();

    /// <summary>The compressed picture data of the last picture written on this thread, kept for the next one.</summary>
    [ThreadStatic] private static MemoryStream? _compressed;

    public static void Write(string path, int width, int height, ReadOnlySpan<Rgba8> pixels)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        Write(fs, width, height, pixels);
    }

    public static void Write(Stream s, int width, int height, ReadOnlySpan<Rgba8> pixels)
    {
        s.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per sample, colour type 6 (RGBA); the last three bytes stay zero for deflate,
        // standard filtering and no interlace.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(s, "IHDR", ihdr);
        // Screenshots are written again and again: the compressed data's buffer is kept between pictures.
        var raw = _compressed ??= new MemoryStream();
        // Truncating also pulls the position back to zero, so the new data starts at the front.
        raw.SetLength(0);
        // The compressor must be disposed before the length is read below, because only then are
        // its last block and checksum in the buffer.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter number; 0 stores the bytes unchanged.
                row[0] = 0;
                for (int x = 0; x < width; x++)
                {
                    var p = pixels[y * width + x];
                    int o = 1 + x * 4;
                    row[o] = p.r; row[o + 1] = p.g; row[o + 2] = p.b; row[o + 3] = p.a;
                }
                z.Write(row);
            }
        }
        // The backing array may be longer than the data and hold bytes of an earlier, larger
        // picture, so it is cut to the length.
        Chunk(s, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        Chunk(s, "IEND", []);
    }

    /// <summary>Reads a PNG written by this class or by a typical encoder (8-bit RGB or RGBA, no interlace).</summary>
    public static (int width, int height, Rgba8[] pixels) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // The first chunk follows the 8-byte signature.
        int pos = 8, width = 0, height = 0, channels = 4;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG is read.");
                channels = body[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException("Only RGB or RGBA PNG is read.") };
            }
            else if (type == "IDAT") idat.Write(body);
            // Length, type and checksum take 12 bytes besides the body: a 13-byte header chunk
            // moves the position from 8 to 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // The zeros stand for the row above the first one, as the filters expect; afterwards the
        // swap makes each decoded row the reference for the next.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new Rgba8[width * height];
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            z.ReadExactly(cur);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                pixels[y * width + x] = new Rgba8(cur[o], cur[o + 1], cur[o + 2], channels == 4 ? cur[o + 3] : (byte)255);
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, pixels);
    }

    /// <summary>
    /// Works in place from left to right, since the left neighbour, bpp bytes back, must already be
    /// decoded.
    /// </summary>
    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            // The byte casts wrap modulo 256, so 250 plus 10 gives 4; the average is taken in ints
            // and keeps its ninth bit.
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + (a + b) / 2),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("Unknown PNG filter."),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b: for 10, 20 and 12 the
        // estimate is 18, the distances 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length, so the running value passes
        // through both calls and is inverted only at the end.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>The CRC-32 of the bytes, as PNG chunks and zip archives carry it (also the replay file's check).</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Continues a running checksum without the starting value or final inversion, which the caller
    /// supplies.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, one per bit, through the reflected polynomial: entry 128 reaches 1
            // after seven and becomes 0xEDB88320 on the eighth.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
