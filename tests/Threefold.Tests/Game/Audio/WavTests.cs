/*
 * Checks the bytes SoundBank.WriteWav produces for a clip: the 44-byte header, the conversion of
 * float samples to 16 bits, and the treatment of the stream it is given. The tests read the result
 * back at fixed offsets, through Write where only the bytes matter and on a stream of their own
 * where position and ownership do.
 */
using System.Buffers.Binary;
using System.Text;
using Threefold.Engine.Audio;
using Threefold.Game.Audio.Sounds;
using Xunit;

namespace Threefold.Tests.Game.Audio;

public class WavTests
{
    [Fact]
    public void Writes_a_mono_16_bit_pcm_header_that_matches_the_clip()
    {
        var clip = new AudioClip("T", 22050, [0f, 0.25f, -0.25f]);
        byte[] bytes = Write(clip);
        ReadOnlySpan<byte> b = bytes;

        Assert.Equal(44 + 6, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own tag and field, 8 bytes: 50 - 8 = 42.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));      // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));  // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));      // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_are_scaled_rounded_and_clamped(float sample, short expected)
    {
        // The expected values fit a scale of 32767 on both sides: 0.5 gives 16383.5, rounded to
        // 16384, and -1 gives -32767, so -32768 is not reached.
        byte[] bytes = Write(new AudioClip("T", 8000, [sample]));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
    }

    [Fact]
    public void Leaves_the_stream_open_and_writes_at_its_position()
    {
        using var stream = new MemoryStream();
        // With one byte already there the total must be 47; a writer that went back to the start
        // would leave 46.
        stream.WriteByte(0xAB);
        SoundBank.WriteWav(new AudioClip("T", 8000, [0.1f]), stream);
        Assert.True(stream.CanWrite);
        Assert.Equal(1 + 44 + 2, stream.Length);
    }

    private static byte[] Write(AudioClip clip)
    {
        using var stream = new MemoryStream();
        SoundBank.WriteWav(clip, stream);
        return stream.ToArray();
    }
}
