/*
 * Writes a small picture through PngWriter and takes the file apart again without the writer's
 * help. Chunks splits it and checks each checksum with Crc; the test then inflates the joined
 * image data and compares it with the rows it put in.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Velto.Desktop.Host;

namespace Velto.Desktop.Tests.Host;

public sealed class PngWriterTests
{
    [Fact]
    public void BandsWrittenOneAfterAnother_MakeOnePicture_WithSoundChunks()
    {
        const int width = 3, height = 4;
        // 36 bytes, the last being 35 × 7 = 245, so no value wraps or repeats and a misplaced byte
        // shows.
        var rgb = Enumerable.Range(0, width * height * 3).Select(i => (byte)(i * 7)).ToArray();
        using var file = new MemoryStream();
        using (var png = new PngWriter(file, width, height))
        {
            // One row first, then the other three in a single call: bands may differ in height.
            png.WriteRows(rgb.AsSpan(0, width * 3));
            png.WriteRows(rgb.AsSpan(width * 3));
            png.Finish();
        }
        var bytes = file.ToArray();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);

        var chunks = Chunks(bytes);
        // Distinct lets the writer use any number of IDAT chunks.
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type).Distinct());
        var header = chunks[0].Data;
        Assert.Equal((width, height, 8, 2), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), (int)header[8], (int)header[9]));

        // The IDAT chunks carry one zlib stream between them, so they are joined before inflating.
        using var inflated = new ZLibStream(new MemoryStream(chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray()), CompressionMode.Decompress);
        using var rows = new MemoryStream();
        inflated.CopyTo(rows);
        var expected = new List<byte>();
        for (var y = 0; y < height; y++)
        {
            // Each row is led by its filter byte, 0 for unfiltered.
            expected.Add(0);
            expected.AddRange(rgb.Skip(y * width * 3).Take(width * 3));
        }
        Assert.Equal(expected, rows.ToArray());
    }

    // Each chunk's type and data; a chunk whose CRC does not match fails the test.
    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the type and the data but not the length.
            Assert.Equal(Crc(png.AsSpan(at + 4, 4 + length)), crc);
            list.Add((type, data));
            // Length, type and CRC take four bytes each, besides the data.
            at += 12 + length;
        }
        return list;
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: starts from all ones, takes the low bit first, and is
    /// inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
