/*
 * Checks the conversion of float samples to 16-bit ones, and the copy that fills buffers from a
 * looping clip, where each call returns the position to pass to the next.
 */
using Threefold.Desktop.Audio;
using Xunit;

namespace Threefold.Tests.Desktop.Audio;

public class Pcm16Tests
{
    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767. Results are rounded, not cut: 0.25 ×
    /// 32767 = 8191.75 becomes 8192.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.25f, 8192)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1.7f, 32767)]
    [InlineData(-40f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_are_clamped_and_scaled(float sample, short expected) => Assert.Equal(expected, Pcm16.FromFloat(sample));

    [Theory]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(5, 12)]
    [InlineData(1, 4)]
    public void Looping_copy_continues_the_clip_without_a_seam(int clipLength, int chunk)
    {
        var clip = new short[clipLength];
        for (int i = 0; i < clipLength; i++) clip[i] = (short)(i + 1);
        var stream = new List<short>();
        var buffer = new short[chunk];
        int position = 0;
        // Chunks shorter than, equal to and longer than the clip. With clip 5 and chunk 3, seven
        // calls give 21 samples and end at position 1.
        for (int n = 0; n < 7; n++)
        {
            position = Pcm16.CopyLooped(clip, position, buffer);
            stream.AddRange(buffer);
        }
        for (int i = 0; i < stream.Count; i++) Assert.Equal(clip[i % clipLength], stream[i]);
        Assert.Equal(stream.Count % clipLength, position);
    }

    [Fact]
    public void Looping_an_empty_clip_gives_silence()
    {
        // Filled with 9 so that the zeros must have been written.
        var buffer = new short[] { 9, 9, 9 };
        Assert.Equal(0, Pcm16.CopyLooped(ReadOnlySpan<short>.Empty, 0, buffer));
        Assert.All(buffer, s => Assert.Equal(0, s));
    }
}
