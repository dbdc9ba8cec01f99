/*
 * Compares two routes to one channel: decoding fully and then averaging with AudioDownmix.Mean,
 * and decoding straight to mono. WAV cases use generated noise, Ogg cases use fixtures with a
 * forced number of runs. The last case compares the errors of both routes on one damaged file.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>
/// Decoding straight into one channel (for analysis) must give the very mix-down of the full decode,
/// in every run split, and refuse a damaged file with the full decode's message.
/// </summary>
public class MonoDecodingTests : EngineTest
{
    private static float[] MeanOf(AudioClip clip)
    {
        var mono = new float[clip.samples];
        AudioDownmix.Mean(clip.Data, clip.channels, mono);
        return mono;
    }

    private static float[] Noise(int samples, int seed)
    {
        var rng = new Random(seed);
        var data = new float[samples];
        // Values stay within ±0.9, so clamping in the kit's WAV writer cannot flatten them, and
        // the seed makes a failure repeatable.
        for (int i = 0; i < data.Length; i++) data[i] = (float)(rng.NextDouble() * 1.8 - 0.9);
        return data;
    }

    /// <summary>
    /// Tag 1 is integer PCM and tag 3 is floating point.
    /// </summary>
    [Theory]
    [InlineData((ushort)1, 16, 2, 300_000)] // beyond one run: split over threads
    [InlineData((ushort)1, 24, 3, 5_000)]
    [InlineData((ushort)1, 8, 1, 4_097)]
    [InlineData((ushort)3, 32, 2, 600_001)]
    [InlineData((ushort)3, 64, 6, 1_000)]
    public void Wav_decoded_to_mono_is_the_mix_down_of_the_full_decode(ushort tag, int bits, int channels, int frames)
    {
        var bytes = Wav(tag, bits, channels, 44100, Noise(frames * channels, frames));

        var full = AudioDecoder.Decode("song.wav", bytes);
        var mono = WavDecoder.DecodeMono("song.wav", "song", bytes, out int sourceChannels);

        Assert.Equal((channels, 1, 44100, frames), (sourceChannels, mono.channels, mono.frequency, mono.samples));
        // Equality is exact, with no tolerance: the mono route must round its mean just as
        // AudioDownmix.Mean does.
        Assert.True(MeanOf(full).AsSpan().SequenceEqual(mono.Data), "the mono decode differs from the mix-down");
    }

    [Theory]
    [InlineData("sine440-mono-22050.ogg", 1)]
    [InlineData("chirp-stereo-44100.ogg", 1)]
    [InlineData("chirp-stereo-44100.ogg", 2)]
    [InlineData("chirp-stereo-44100.ogg", 7)]
    [InlineData("chirp-stereo-44100.ogg", 40)]
    public void Ogg_decoded_to_mono_is_the_mix_down_of_the_full_decode(string fixture, int runs)
    {
        var bytes = File.ReadAllBytes(FixturePath(fixture));

        var full = OggVorbisDecoder.Decode(fixture, "whole", bytes, _ => 1);
        // The callback sets how many runs the decode is split into; the reference above uses one,
        // so a bad seam between runs shows up as a difference. SequenceEqual also catches a wrong
        // length.
        var mono = OggVorbisDecoder.Decode(fixture, "mono", bytes, _ => runs, mono: true, out int sourceChannels);

        Assert.Equal((full.channels, 1, full.frequency), (sourceChannels, mono.channels, mono.frequency));
        Assert.True(MeanOf(full).AsSpan().SequenceEqual(mono.Data), "the mono decode differs from the mix-down");
    }

    [Fact]
    public void A_bad_sample_deep_in_a_long_file_is_named_as_the_full_decode_names_it()
    {
        var samples = Noise(2 * 500_000, 3);
        // Samples are interleaved, so index 2 × 480123 + 1 is the second channel of frame 480123.
        // Messages count frames from 0 and channels from 1.
        samples[2 * 480_123 + 1] = float.NaN;
        string path = Path.Combine(DataDir, "bad.wav");
        File.WriteAllBytes(path, Wav(3, 32, 2, 44100, samples));

        var full = Assert.Throws<AudioLoadException>(() => AudioDecoder.Load(path));
        var mono = Assert.Throws<AudioLoadException>(() => AudioDecoder.LoadMono(path, out _));

        // The frame number must count from the start of the file, not from the run that met the
        // bad sample.
        Assert.Equal(full.Message, mono.Message);
        Assert.Contains("sample 480123 (channel 2)", mono.Message);
    }
}
