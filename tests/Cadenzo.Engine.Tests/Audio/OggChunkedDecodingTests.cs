using Cadenzo.Engine;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>
/// Ogg Vorbis decoded in parallel runs must give the very samples of one pass through the stream.
/// chirp-stereo-44100.ogg: oggenc -q 3 of 2 s stereo, a 200→1000 Hz chirp left and a gated 660 Hz
/// tone with seeded noise right, so every run boundary falls inside changing audio.
/// </summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Name)]
public class OggChunkedDecodingTests
{
    [Theory]
    [InlineData("sine440-mono-22050.ogg", 2)]
    [InlineData("sine440-mono-22050.ogg", 3)]
    [InlineData("chirp-stereo-44100.ogg", 2)]
    [InlineData("chirp-stereo-44100.ogg", 7)]
    [InlineData("chirp-stereo-44100.ogg", 40)]
    public void Parallel_runs_give_the_samples_of_one_pass(string fixture, int runs)
    {
        var bytes = File.ReadAllBytes(FixturePath(fixture));
        var whole = OggVorbisDecoder.Decode(fixture, "whole", bytes, _ => 1);
        var chunked = OggVorbisDecoder.Decode(fixture, "chunked", bytes, _ => runs);

        Assert.Equal(whole.channels, chunked.channels);
        Assert.Equal(whole.frequency, chunked.frequency);
        Assert.True(whole.Data.SequenceEqual(chunked.Data), "the parallel decode differs from the one-pass decode");
    }
}
