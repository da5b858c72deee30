/*
 * Encodes five samples and reads the WAV header back field by field, then the samples.
 */
using System.Buffers.Binary;
using System.Text;
using Velto.Desktop.Audio;
using Velto.Engine.Audio;

namespace Velto.Desktop.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void Encode_WritesA16BitMonoFileAtTheClipsRate()
    {
        var wav = WavFile.Encode(new AudioClip("beep", [0f, 1f, -1f, 2f, 0.5f], 22050));

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the eight bytes of the tag and of the size itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples start after the 44-byte header, two bytes each; 0.5 × 32767 = 16383.5 is
        // expected as 16384.
        short[] samples = [.. Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)))];
        // Out-of-range samples are clipped, not wrapped round.
        Assert.Equal([0, 32767, -32767, 32767, 16384], samples);
    }
}
