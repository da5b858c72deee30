/*
 * Streams a picture to a file its caller opened and keeps owning. The constructor writes the
 * signature and header, WriteRows pushes pixels through a zlib stream into ChunkStream, which
 * frames the compressed bytes as IDAT chunks, and Finish closes the sequence. The size goes out
 * first, so the caller must then supply exactly that many rows, top to bottom, and call Finish
 * once before disposing.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velto.Desktop.Host;

/// <summary>
/// Writes an 8-bit RGB PNG row band by row band, so that a picture far larger than the window never has to
/// sit whole in memory before it is compressed.
/// </summary>
internal sealed class PngWriter : IDisposable
{
    private const int ChunkBytes = 1 << 16;
    private static readonly uint[] CrcTable = BuildCrcTable();

    private readonly Stream _file;
    private readonly int _width;
    private readonly ChunkStream _chunks;
    private readonly ZLibStream _zlib;
    /// <summary>
    /// PNG wants a filter type before each row; 0 leaves the row's bytes as they are.
    /// </summary>
    private readonly byte[] _filter = [0];

    public PngWriter(Stream file, int width, int height)
    {
        _file = file;
        _width = width;
        _file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate compression, the standard filter method and no
        // interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        WriteChunk(_file, "IHDR"u8, header);
        _chunks = new ChunkStream(_file);
        // Left open so that Finish can still flush the chunk buffer after the compressor is
        // disposed.
        _zlib = new ZLibStream(_chunks, CompressionLevel.Fastest, leaveOpen: true);
    }

    /// <summary>Adds whole rows of RGB pixels, top row first.</summary>
    public void WriteRows(ReadOnlySpan<byte> rgb)
    {
        var stride = _width * 3;
        // Bytes short of a whole row are ignored: at width 2 a row is 6 bytes, so 15 bytes give
        // two rows.
        for (var at = 0; at + stride <= rgb.Length; at += stride)
        {
            _zlib.Write(_filter);
            _zlib.Write(rgb.Slice(at, stride));
        }
    }

    /// <summary>Ends the picture: the last compressed bytes, then the end chunk.</summary>
    public void Finish()
    {
        // Disposing pushes out the compressor's tail and checksum, so it must come before the
        // flush that frames them.
        _zlib.Dispose();
        _chunks.Flush();
        WriteChunk(_file, "IEND"u8, []);
        _file.Flush();
    }

    public void Dispose() => _zlib.Dispose();

    private static void WriteChunk(Stream to, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        to.Write(type);
        to.Write(data);
        // The checksum covers type and data but not the length, chained through both and inverted
        // at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // The reflected CRC-32 polynomial, bit by bit: 128 shifts down to 1 in seven steps,
            // and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    // The compressed stream, cut into IDAT chunks of 64 KiB.
    private sealed class ChunkStream(Stream file) : Stream
    {
        private readonly byte[] _buffer = new byte[ChunkBytes];
        private int _used;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> bytes)
        {
            while (bytes.Length > 0)
            {
                // With 65,000 bytes held, a write of 1,000 puts in 536, flushes the full chunk and
                // keeps 464.
                var n = Math.Min(bytes.Length, _buffer.Length - _used);
                bytes[..n].CopyTo(_buffer.AsSpan(_used));
                _used += n;
                bytes = bytes[n..];
                if (_used == _buffer.Length) Flush();
            }
        }

        public override void Flush()
        {
            // Data that ended exactly on a chunk boundary is already written, so no empty chunk
            // follows.
            if (_used == 0) return;
            WriteChunk(file, "IDAT"u8, _buffer.AsSpan(0, _used));
            _used = 0;
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
