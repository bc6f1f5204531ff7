/*
 * Checks the PNG and ICO bytes that ImageFiles writes by parsing them back independently of the
 * writer's layout code. Chunks splits a PNG and verifies its signature and checksums; both the PNG
 * test and the icon test go through it. It relies on ImageFiles.Crc32 itself, which is why that
 * function is first pinned to a known value in a test of its own.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Gunsight.Platform;
using Xunit;

namespace Gunsight.Platform.Tests.Rendering;

public class ImageFilesTests
{
    /// <summary>The chunks of a PNG file in order, each checked against its CRC.</summary>
    private static List<(string Kind, byte[] Body)> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string, byte[])>();
        for (int at = 8; at < png.Length;)
        {
            // A chunk is a four-byte big-endian length, a four-byte kind, the body and a four-byte
            // CRC, hence the 12 added to the length when stepping on.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            string kind = Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] body = png[(at + 8)..(at + 8 + length)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the kind and the body but not the length field.
            Assert.Equal(ImageFiles.Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add((kind, body));
            at += 12 + length;
        }
        return chunks;
    }

    [Fact]
    public void The_checksum_is_the_standard_one()
    {
        // The check value every CRC-32 implementation publishes.
        Assert.Equal(0xCBF43926u, ImageFiles.Crc32("123456789"u8));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(256, 256)]
    public void A_png_holds_the_texture_pixels_exactly_top_row_first(int width, int height)
    {
        var t = new Texture2D(width, height);
        var rng = new Random(width * 31 + height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256)));
        t.SetPixel(0, 0, Color.FromBytes(255, 0, 0, 255)); // the top-left pixel

        var chunks = Chunks(ImageFiles.Png(t));

        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.ConvertAll(c => c.Kind));
        var head = chunks[0].Body;
        Assert.Equal((uint)width, BinaryPrimitives.ReadUInt32BigEndian(head));
        Assert.Equal((uint)height, BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(4)));
        // Eight bits per channel and colour type 6, which is RGBA, followed by zeros for
        // compression, filter and interlace method.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, head[8..]);
        using var z = new ZLibStream(new MemoryStream(chunks[1].Body), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is one filter byte plus four bytes per pixel: a 3 by 2 image gives 2 * (1 + 12)
        // = 26 bytes.
        Assert.Equal(height * (1 + width * 4), bytes.Length);
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + width * 4);
            // Filter type 0 leaves the row unfiltered, so its bytes can be compared with the
            // pixels directly.
            Assert.Equal(0, bytes[row]);
            for (int x = 0; x < width; x++)
            {
                var c = t.GetPixel(x, y);
                int p = row + 1 + x * 4;
                Assert.Equal((c.R8, c.G8, c.B8, c.A8), (bytes[p], bytes[p + 1], bytes[p + 2], bytes[p + 3]));
            }
        }
    }

    [Fact]
    public void An_icon_file_lists_each_size_and_points_at_its_png()
    {
        int[] sizes = [16, 48, 256];
        var ico = ImageFiles.Ico(Array.ConvertAll(sizes, s => new Texture2D(s, s)));

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // The directory is a 6-byte header and 16 bytes per image, so with three sizes the first
        // PNG starts at byte 54.
        int end = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            Assert.Equal(sizes[i] & 0xFF, entry[0]);   // 256 is written as 0
            Assert.Equal(sizes[i] & 0xFF, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // the images follow the directory, back to back
            // The slice must be exactly one PNG: Chunks fails on a wrong start, and a wrong length
            // breaks its walk from chunk to chunk.
            var chunks = Chunks(ico[offset..(offset + length)]);
            Assert.Equal((uint)sizes[i], BinaryPrimitives.ReadUInt32BigEndian(chunks[0].Body));
            end = offset + length;
        }
        // Nothing may follow the last image.
        Assert.Equal(ico.Length, end);
    }

    /// <summary>
    /// Refused are an empty list, an image that is not square, and one larger than 256, the largest
    /// size the one-byte fields can express.
    /// </summary>
    [Fact]
    public void An_icon_file_refuses_images_it_cannot_hold()
    {
        Assert.Throws<ArgumentException>(() => ImageFiles.Ico([]));
        Assert.Throws<ArgumentException>(() => ImageFiles.Ico([new Texture2D(32, 16)]));
        Assert.Throws<ArgumentException>(() => ImageFiles.Ico([new Texture2D(512, 512)]));
    }
}
