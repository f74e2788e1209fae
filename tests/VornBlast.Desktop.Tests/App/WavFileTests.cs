/*
 * Encodes five samples, both 16-bit extremes among them, and reads the header fields and the
 * samples back at their fixed byte offsets.
 */
using System.Buffers.Binary;
using VornBlast.Desktop.Audio;

namespace VornBlast.Desktop.Tests.App;

public sealed class WavFileTests
{
    [Fact]
    public void Pcm_is_wrapped_in_a_valid_wave_header()
    {
        short[] pcm = [0, 1000, -1000, short.MaxValue, short.MinValue];
        byte[] wav = WavFile.Encode(pcm, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the 8 bytes taken by the tag and the size itself, so a 54-byte
        // file stores 46.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // bytes per second, mono 16-bit
        Assert.Equal(pcm.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (int i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }
}
