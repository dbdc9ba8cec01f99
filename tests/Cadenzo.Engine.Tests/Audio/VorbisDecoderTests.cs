using Cadenzo.Engine.Vorbis;
using NVorbis;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>
/// The stream decoder against NVorbis, an independent decoder of the same format: the same frames, to
/// within float rounding. CADENZO_TEST_OGG may name more files to compare (a 3-minute song, say).
/// </summary>
public class VorbisDecoderTests
{
    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string> { FixturePath("sine440-mono-22050.ogg"), FixturePath("chirp-stereo-44100.ogg") };
        foreach (var extra in (Environment.GetEnvironmentVariable("CADENZO_TEST_OGG") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            files.Add(extra);
        return files;
    }

    private static float[] Reference(byte[] bytes, out int channels)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
        channels = reader.Channels;
        var all = new List<float>();
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, read));
        return all.ToArray();
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Decodes_the_frames_an_independent_decoder_gives(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var expected = Reference(bytes, out int channels);
        var decoder = new VorbisStreamDecoder(bytes);
        Assert.Equal(channels, decoder.Setup.channels);
        long frames = Math.Min(decoder.Frames, expected.Length / channels);
        var actual = new float[frames * channels];
        decoder.DecodeInto(actual, frames, mono: false, runs: 1);

        double worst = 0;
        long at = -1;
        for (long i = 0; i < actual.Length; i++)
        {
            double d = Math.Abs(actual[i] - expected[i]);
            if (d > worst) { worst = d; at = i; }
        }
        Assert.True(worst < 1e-5, $"{Path.GetFileName(path)}: {decoder.Frames} frames against {expected.Length / channels}; worst difference {worst} at sample {at} ({(at >= 0 ? actual[at] : 0)} against {(at >= 0 ? expected[at] : 0)})");
    }

    /// <summary>The general decoder stands in for the streams the own one leaves aside; its clip must be the same one.</summary>
    [Theory]
    [InlineData("sine440-mono-22050.ogg", false)]
    [InlineData("chirp-stereo-44100.ogg", false)]
    [InlineData("chirp-stereo-44100.ogg", true)]
    public void The_general_decoder_gives_the_same_clip(string fixture, bool mono)
    {
        var bytes = File.ReadAllBytes(FixturePath(fixture));
        var own = OggVorbisDecoder.Decode(fixture, "own", bytes, _ => 3, mono, out int ownChannels);
        var general = OggVorbisDecoder.DecodeWithNVorbis(fixture, "general", bytes, mono, out int generalChannels);

        Assert.Equal((ownChannels, own.channels, own.frequency, own.Data.Length), (generalChannels, general.channels, general.frequency, general.Data.Length));
        for (int i = 0; i < own.Data.Length; i++)
            Assert.True(Math.Abs(own.Data[i] - general.Data[i]) < 1e-5, $"sample {i}: {own.Data[i]} against {general.Data[i]}");
    }
}
