using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Cadenzo.Engine.Vorbis;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>
/// The stream decoder against libvorbis, the format's reference decoder: the reference data
/// (Fixtures/libvorbis-reference.json, made by Fixtures/make-libvorbis-reference.sh) holds what oggdec
/// writes for each fixture, clipped to 16 bits. The own decoder's output, clipped and rounded the same
/// way, must have the same length, the same excerpts to within one step of 16 bits and the same sums
/// block by block to within one step a sample: the two decoders round their floats differently, so a
/// few samples in a thousand land one step apart and a checksum of the whole output cannot match. CADENZO_TEST_OGG may name more files (a 3-minute song, say); they
/// are compared with oggdec's output when oggdec is installed.
/// </summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Name)]
public class VorbisDecoderTests
{
    private sealed record Excerpt(long frame, short[] samples);
    private sealed record Reference(string file, int channels, int sampleRate, long frames, int blockFrames, long[] blockSums, Excerpt[] excerpts);
    private sealed record ReferenceSet(string decoder, Reference[] files);

    private static readonly JsonSerializerOptions readOptions = new() { PropertyNameCaseInsensitive = true };

    private static Reference[] References() =>
        JsonSerializer.Deserialize<ReferenceSet>(File.ReadAllText(FixturePath("libvorbis-reference.json")), readOptions)!.files;

    public static TheoryData<string> Fixtures()
    {
        var files = new TheoryData<string>();
        foreach (var reference in References()) files.Add(reference.file);
        return files;
    }

    /// <summary>
    /// The clip the own decoder gives (in three parallel runs, trimmed to the last granule position) in
    /// 16 bits, as libvorbis's ov_read makes them: floor(x·32768 + ½), clipped.
    /// </summary>
    private static short[] DecodeTo16Bits(string path, out AudioClip clip)
    {
        clip = OggVorbisDecoder.Decode(path, Path.GetFileName(path), File.ReadAllBytes(path), _ => 3);
        var decoded = clip.Data;
        var result = new short[decoded.Length];
        for (int i = 0; i < decoded.Length; i++)
            result[i] = (short)Math.Clamp(Math.Floor((double)(decoded[i] * 32768f) + 0.5), short.MinValue, short.MaxValue);
        return result;
    }

    private static void AssertWithinOneStep(ReadOnlySpan<short> expected, ReadOnlySpan<short> actual, long firstSample, string what)
    {
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - actual[i]) <= 1, $"{what}: sample {firstSample + i} is {actual[i]}, libvorbis gives {expected[i]}");
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Decodes_what_libvorbis_decodes(string fixture)
    {
        var reference = References().Single(r => r.file == fixture);
        var actual = DecodeTo16Bits(FixturePath(fixture), out var clip);

        Assert.Equal((reference.channels, reference.sampleRate, reference.frames), (clip.channels, clip.frequency, (long)clip.samples));
        foreach (var excerpt in reference.excerpts)
        {
            long first = excerpt.frame * reference.channels;
            AssertWithinOneStep(excerpt.samples, actual.AsSpan((int)first, excerpt.samples.Length), first, fixture);
        }
        // The whole output, block by block: each block's sum of absolute values may move by one a sample.
        int blockSamples = reference.blockFrames * reference.channels;
        for (int b = 0; b < reference.blockSums.Length; b++)
        {
            var block = actual.AsSpan(b * blockSamples, Math.Min(blockSamples, actual.Length - b * blockSamples));
            long sum = 0;
            foreach (short v in block) sum += Math.Abs((int)v);
            Assert.True(Math.Abs(sum - reference.blockSums[b]) <= block.Length,
                $"{fixture}: frames {b * reference.blockFrames} on sum to {sum} in absolute value, libvorbis gives {reference.blockSums[b]}");
        }
    }

    [Fact]
    public void Decodes_what_oggdec_decodes_from_the_files_named_in_the_environment()
    {
        foreach (var path in (Environment.GetEnvironmentVariable("CADENZO_TEST_OGG") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var expected = Oggdec(path);
            if (expected == null) return; // oggdec is not installed
            var actual = DecodeTo16Bits(path, out var clip);
            Assert.True(expected.Length == actual.Length,
                $"{Path.GetFileName(path)}: {actual.Length / clip.channels} frames, libvorbis gives {expected.Length / clip.channels}");
            AssertWithinOneStep(expected, actual, 0, Path.GetFileName(path));
        }
    }

    /// <summary>oggdec's raw 16-bit output for the file, or null when oggdec cannot be started.</summary>
    private static short[]? Oggdec(string path)
    {
        var start = new ProcessStartInfo("oggdec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-Q", "-R", "-b", "16", "-e", "0", "-s", "1", "-o", "-", path }) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        using (process)
        {
            var bytes = new MemoryStream();
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.BaseStream.CopyTo(bytes);
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"oggdec failed on {path}: {errors.Result}");
            return MemoryMarshal.Cast<byte, short>(bytes.GetBuffer().AsSpan(0, (int)bytes.Length)).ToArray();
        }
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
