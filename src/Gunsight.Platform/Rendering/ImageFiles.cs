using System.Buffers.Binary;
using System.IO.Compression;

namespace Gunsight.Platform.Rendering;

/// <summary>
/// Writes textures as image files: PNG (8-bit RGBA, one compressed image stream) and Windows icon
/// files that hold one PNG per size. Pure, so the bytes can be checked without a window.
/// </summary>
public static class ImageFiles
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The texture as a PNG file, top row first, straight (not premultiplied) alpha.</summary>
    public static byte[] Png(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        // Each row starts with its filter byte; 0 (none) keeps the writer small and the result exact.
        var raw = new byte[h * (1 + w * 4)];
        var px = texture.Rgba;
        for (int y = 0, at = 0; y < h; y++)
        {
            raw[at++] = 0;
            px.Slice(y * w * 4, w * 4).CopyTo(raw.AsSpan(at));
            at += w * 4;
        }
        byte[] compressed;
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            compressed = packed.ToArray();
        }

        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(0), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGB with alpha
        // compression, filter method and interlacing stay 0

        using var file = new MemoryStream();
        file.Write(PngSignature);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// A Windows icon file with one entry per texture (each square, 1 to 256 pixels), every image
    /// stored as PNG, which Windows reads since Vista.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<Texture2D> sizes)
    {
        if (sizes.Count == 0) throw new ArgumentException("An icon file needs at least one image.", nameof(sizes));
        var images = new List<byte[]>(sizes.Count);
        foreach (var t in sizes)
        {
            if (t.Width != t.Height || t.Width > 256)
                throw new ArgumentException($"Icon images are square and at most 256 pixels wide, not {t.Width}×{t.Height}.", nameof(sizes));
            images.Add(Png(t));
        }
        using var file = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)sizes.Count);
        file.Write(head);
        int offset = 6 + 16 * sizes.Count;
        for (int i = 0; i < sizes.Count; i++)
        {
            var entry = new byte[16];
            entry[0] = (byte)(sizes[i].Width & 0xFF);   // 256 is written as 0
            entry[1] = (byte)(sizes[i].Height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);   // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);  // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(8), (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(12), (uint)offset);
            file.Write(entry);
            offset += images[i].Length;
        }
        foreach (var png in images) file.Write(png);
        return file.ToArray();
    }

    /// <summary>The CRC-32 that PNG chunks carry (the same polynomial as zip and gzip).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc = ~crc;
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static void Chunk(Stream file, string kind, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        file.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)kind[i];
        file.Write(name);
        file.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body, Crc32(name)));
        file.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
