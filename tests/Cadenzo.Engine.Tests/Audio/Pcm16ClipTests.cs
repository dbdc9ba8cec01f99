/*
 * Checks 16-bit clips against float clips built from the same values, so the float path serves as
 * the reference. Noise makes seeded 16-bit samples and AsFloat scales them exactly. Render then
 * plays either kind through a fresh mixer, and the two outputs are compared sample by sample. The
 * decoder and song tests write or load encoded bytes, decode them through two routes and compare
 * the results, including the error text for damaged input. Tests that load a song from disk first
 * write its bytes under DataDir.
 */
using System.Buffers.Binary;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>
/// Clips of 16-bit samples (how songs are kept): the mixer plays them exactly as it plays the float
/// clip of the same values, the decoders' 16-bit output is their float output rounded, and every
/// reader of a clip gets the same floats from either kind.
/// </summary>
public class Pcm16ClipTests : EngineTest
{
    /// <summary>
    /// Allocate takes an owner for the voice. These tests do not react to a voice being reclaimed,
    /// so the callback does nothing.
    /// </summary>
    private sealed class Owner : IVoiceOwner
    {
        public void OnVoiceReclaimed(VoiceHandle handle) { }
    }

    /// <summary>Seeded noise over the whole 16-bit range (with both extremes), as 16-bit values.</summary>
    private static short[] Noise(int samples, int seed)
    {
        var random = new Random(seed);
        var values = new short[samples];
        // The upper bound of Next is exclusive, so the + 1 is what lets 32767 come up.
        for (int i = 0; i < samples; i++) values[i] = (short)random.Next(short.MinValue, short.MaxValue + 1);
        // Chance alone does not guarantee the extremes, so both are set by hand. This needs at
        // least one sample, and with exactly one the maximum overwrites the minimum.
        values[0] = short.MinValue;
        values[^1] = short.MaxValue;
        return values;
    }

    /// <summary>
    /// Dividing by 32768 maps -32768 to -1 and 32767 to just under 1. A float holds each of these
    /// quotients exactly, so tests can compare the results for equality instead of allowing a
    /// tolerance.
    /// </summary>
    private static float[] AsFloat(short[] values) => values.Select(v => v / 32768f).ToArray();

    /// <summary>Renders one voice of <paramref name="clip"/> in uneven buffers, started at a set frame.</summary>
    private static float[] Render(AudioClip clip, double rate, double position, bool loop, int outputFrames)
    {
        var mixer = new AudioMixer(48000);
        var handle = mixer.Allocate(new Owner(), isOneShot: false);
        mixer.Start(handle, clip, startFrame: 301, positionFrames: position, volume: 0.8f, loop: loop, rate: rate);
        var output = new float[outputFrames * 2];
        // The first buffer of 333 frames contains start frame 301, so the voice has to begin in
        // the middle of a buffer. The changing sizes then move the buffer boundaries to different
        // places in the clip.
        int[] sizes = [333, 512, 97, 1024, 4096];
        for (int at = 0, i = 0; at < outputFrames; i++)
        {
            // The last buffer is cut to the frames still wanted. Output is interleaved stereo, so
            // frame offsets and counts are doubled to index the array.
            int n = Math.Min(sizes[i % sizes.Length], outputFrames - at);
            mixer.Render(output.AsSpan(at * 2, n * 2), 0);
            at += n;
        }
        return output;
    }

    [Theory]
    [InlineData(1, 48000, 1.0, 0.0, false)]
    [InlineData(2, 48000, 1.0, 0.0, false)]
    [InlineData(2, 48000, 1.0, 12345.0, true)]
    [InlineData(1, 48000, 1.5, 0.0, false)]
    [InlineData(2, 48000, 1.5, 7.25, true)]
    [InlineData(2, 44100, 1.0, 0.0, false)]
    [InlineData(2, 44100, 1.5, 100.5, true)]
    [InlineData(6, 48000, 1.0, 3.0, false)]
    [InlineData(6, 22050, 1.5, 0.0, true)]
    public void The_mixer_plays_a_16_bit_clip_as_it_plays_the_float_clip_of_the_same_values(int channels, int clipRate, double rate, double position, bool loop)
    {
        // Longer than the mixer's conversion buffer holds at once, and played past the end (loop or finish).
        const int frames = 20_000;
        var values = Noise(frames * channels, seed: channels * 7 + clipRate);
        var pcm = new AudioClip("pcm", values, channels, clipRate);
        var floats = new AudioClip("float", AsFloat(values), channels, clipRate);
        // Output frames needed for the clip at this rate, plus 3000 to get past its end even after
        // the 301-frame delay. For 44100 Hz at rate 1.5 that is 20000 / 1.5 × 48000 / 44100 =
        // 14512, so 17512 frames are rendered.
        int outputFrames = (int)(frames / rate * 48000 / clipRate) + 3000;

        var fromPcm = Render(pcm, rate, position, loop, outputFrames);
        var fromFloat = Render(floats, rate, position, loop, outputFrames);

        Assert.Equal(0f, fromFloat.AsSpan(0, 301 * 2).ToArray().Max(MathF.Abs)); // silent until the start frame
        // Guards against a comparison of two silent outputs, which would pass without proving
        // anything.
        Assert.True(fromFloat.AsSpan(301 * 2).ToArray().Max(MathF.Abs) > 0.1f);
        // The tolerance is one 16-bit step, which leaves room for float rounding on the two paths.
        // It also carries the silence and loudness checks above over to the 16-bit output.
        for (int i = 0; i < fromFloat.Length; i++)
            Assert.True(Math.Abs(fromPcm[i] - fromFloat[i]) <= 1f / 32768f, $"output sample {i}: {fromPcm[i]} from 16-bit, {fromFloat[i]} from float");
    }

    [Fact]
    public void A_16_bit_clip_reports_its_shape_and_reads_as_the_floats_it_stands_for()
    {
        var values = Noise(3 * 1000, seed: 5);
        var pcm = new AudioClip("pcm", values, 3, 32000);
        var floats = new AudioClip("float", AsFloat(values), 3, 32000);

        Assert.True(pcm.isPcm16);
        Assert.False(floats.isPcm16);
        Assert.Equal((floats.samples, floats.channels, floats.frequency, floats.lengthSeconds, floats.SampleCount),
            (pcm.samples, pcm.channels, pcm.frequency, pcm.lengthSeconds, pcm.SampleCount));
        // The same 3000 samples take two bytes each instead of four.
        Assert.Equal(floats.SampleBytes / 2, pcm.SampleBytes);
        Assert.Equal(floats.Data.ToArray(), pcm.Data.ToArray());

        // A read near the end copies the whole frames left, from either kind.
        var fromPcm = new float[30];
        var fromFloat = new float[30];
        Assert.Equal(4, pcm.ReadFrames(996, fromPcm));
        Assert.Equal(4, floats.ReadFrames(996, fromFloat));
        Assert.Equal(fromFloat, fromPcm);
        Assert.Equal(0, pcm.ReadFrames(1000, fromPcm));
        // Seven samples do not divide into stereo frames, so the constructor has to refuse them.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new short[7], 2, 8000));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f / 32768f, 1)]
    [InlineData(0.49f / 32768f, 0)]
    [InlineData(-0.51f / 32768f, -1)]
    [InlineData(0.999f, 32735)]
    [InlineData(1f, 32767)] // the top step: +1 itself is clipped
    [InlineData(1.7f, 32767)]
    [InlineData(-1f, -32768)]
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]
    public void A_float_sample_rounds_to_the_nearest_16_bit_step_and_clips_at_one(float sample, short expected)
    {
        // The scale is 32768: 0.999 × 32768 = 32735.23, which rounds to 32735, while 1 × 32768 is
        // one above the largest short and is clipped to 32767. The span conversion must agree with
        // the single-sample one.
        Assert.Equal(expected, Pcm16Samples.ToPcm16(sample));
        var converted = new short[1];
        Pcm16Samples.FromFloat([sample], converted);
        Assert.Equal(expected, converted[0]);
    }

    public static TheoryData<string, byte[]> DecodedFiles()
    {
        var random = new Random(11);
        var wavFloats = new float[2 * 3000];
        for (int i = 0; i < wavFloats.Length; i++) wavFloats[i] = (float)(random.NextDouble() * 2.4 - 1.2); // some beyond ±1
        // The float file keeps the values beyond ±1, so clipping is tested on the way to 16 bits.
        // Integer WAV samples cannot hold such values, so those are clamped before being written.
        var data = new TheoryData<string, byte[]>
        {
            { "float.wav", FloatWav(wavFloats, 2) },
            { "pcm24.wav", AudioTestKit.Wav(1, 24, 2, 44100, wavFloats.Select(v => Math.Clamp(v, -1f, 0.99f)).ToArray()) },
            { "pcm16.wav", AudioTestKit.Wav(1, 16, 2, 44100, wavFloats.Select(v => Math.Clamp(v, -1f, 0.99f)).ToArray()) },
        };
        foreach (var name in new[] { "sine440-mono-22050.ogg", "chirp-stereo-44100.ogg", "square-loud-stereo-48000.ogg", "sine440-880-stereo-44100.mp3" })
            data.Add(name, File.ReadAllBytes(AudioTestKit.FixturePath(name)));
        return data;
    }

    /// <summary>A 32-bit float WAV holding the samples as they stand (beyond ±1 and damaged ones too).</summary>
    private static byte[] FloatWav(float[] samples, int channels)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, new AudioClip("f", samples, channels, 44100), WavSampleFormat.Float32);
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(DecodedFiles))]
    public void Each_decoder_gives_its_float_output_rounded_to_16_bits(string name, byte[] bytes)
    {
        var floats = AudioDecoder.Decode(name, bytes);
        var pcm = AudioDecoder.Decode(name, bytes, ClipSampleFormat.Pcm16);

        Assert.True(pcm.isPcm16);
        Assert.Equal((floats.samples, floats.channels, floats.frequency), (pcm.samples, pcm.channels, pcm.frequency));
        var expected = floats.Data;
        var got = pcm.Pcm16;
        for (int i = 0; i < expected.Length; i++)
        {
            // Within one step of the float, and exactly the rounded value (clipped at ±1).
            float clipped = Math.Clamp(expected[i], -1f, 32767f / 32768f);
            Assert.True(Math.Abs(got[i] / 32768f - clipped) <= 0.5f / 32768f + 1e-9f, $"sample {i}: {got[i]} for {expected[i]}");
            Assert.Equal(Pcm16Samples.ToPcm16(expected[i]), got[i]);
        }
    }

    [Fact]
    public void An_mp3_stream_is_sized_from_its_frame_headers_to_what_it_decodes_to()
    {
        var bytes = File.ReadAllBytes(AudioTestKit.FixturePath("sine440-880-stereo-44100.mp3"));
        var decoded = AudioDecoder.Decode("tones.mp3", bytes);

        // Every frame's samples: at most the encoder's delay and padding (under three frames) beyond
        // what the decoder gives.
        long counted = Mp3FrameScan.CountFrames(bytes);
        // Both numbers count samples per channel, and three frames of 1152 allow 3456 extra.
        Assert.InRange(counted, decoded.samples, decoded.samples + 3 * 1152);
        // Without a single frame header to be found, the result is -1 and not a count of zero.
        Assert.Equal(-1, Mp3FrameScan.CountFrames(new byte[64]));
        // Cut mid-frame, the count covers the frames whose headers remain.
        Assert.InRange(Mp3FrameScan.CountFrames(bytes.AsSpan(0, bytes.Length / 2)), counted / 2 - 2 * 1152, counted / 2 + 2 * 1152);
    }

    /// <summary>Song files loaded from disk: WAV files larger than the part read first (their samples
    /// then come from the file straight into the clip), odd layouts, and the compressed fixtures.</summary>
    public static TheoryData<string, byte[]> SongFiles()
    {
        var random = new Random(21);
        var loud = new float[2 * 44100];
        for (int i = 0; i < loud.Length; i++) loud[i] = (float)(random.NextDouble() * 2.2 - 1.1);
        var inRange = loud.Select(v => Math.Clamp(v, -1f, 0.99f)).ToArray();
        // Drops the 44 header bytes (12 for RIFF, 24 for the fmt chunk, 8 for the data chunk's
        // header) to leave the bare samples.
        var pcm16Data = AudioTestKit.Wav(1, 16, 2, 44100, inRange)[44..];
        // The fmt chunk after the samples: found only by walking past them.
        var fmtLast = new List<byte>(AudioTestKit.WavFromParts(null, pcm16Data));
        fmtLast.AddRange("fmt "u8.ToArray());
        fmtLast.AddRange(BitConverter.GetBytes(16u));
        fmtLast.AddRange(AudioTestKit.Fmt(1, 16, 2, 44100));
        var fmtLastBytes = fmtLast.ToArray();
        // The RIFF size at offset 4 counts the bytes after itself, so it is written again once the
        // fmt chunk has been appended.
        BinaryPrimitives.WriteUInt32LittleEndian(fmtLastBytes.AsSpan(4), (uint)(fmtLastBytes.Length - 8));
        var data = new TheoryData<string, byte[]>
        {
            { "pcm16.wav", AudioTestKit.Wav(1, 16, 2, 44100, inRange) },
            { "float.wav", FloatWav(loud, 2) },
            { "pcm24-listed.wav", AudioTestKit.Wav(1, 24, 1, 48000, inRange[..77_777], extraChunk: new byte[333]) },
            { "fmt-last.wav", fmtLastBytes },
        };
        foreach (var name in new[] { "chirp-stereo-44100.ogg", "sine440-880-stereo-44100.mp3" })
            data.Add(name, File.ReadAllBytes(AudioTestKit.FixturePath(name)));
        return data;
    }

    [Theory]
    [MemberData(nameof(SongFiles))]
    public void A_song_loaded_from_its_file_holds_the_16_bit_samples_of_its_bytes(string name, byte[] bytes)
    {
        string path = Path.Combine(DataDir, name);
        File.WriteAllBytes(path, bytes);
        var reported = new List<float>();

        var clip = AudioDecoder.LoadSong(path, reported.Add);

        // Decoding the same bytes from memory gives the reference for the streamed load.
        var expected = AudioDecoder.Decode(path, bytes, ClipSampleFormat.Pcm16);
        Assert.True(clip.isPcm16);
        Assert.Equal((expected.samples, expected.channels, expected.frequency), (clip.samples, clip.channels, clip.frequency));
        Assert.Equal(expected.Pcm16.ToArray(), clip.Pcm16.ToArray());
        Assert.Equal(Path.GetFileNameWithoutExtension(name), clip.name);
        Assert.Equal(1f, reported[^1]);
        // Progress may repeat a value but must not go back: the reports already have to be in
        // sorted order, ending at 1.
        Assert.Equal(reported.Order(), reported);
    }

    [Theory]
    [InlineData(1000, "the data chunk is truncated")] // declared longer than the file
    [InlineData(0, "sample 30000 (channel 1)")] // a NaN deep in a float file, past the part read first
    public void A_damaged_song_file_gives_the_error_a_whole_read_gives(int missingBytes, string reason)
    {
        var samples = new float[2 * 40_000];
        // Zero missing bytes selects the NaN case. Index 60,000 is frame 30,000 on the first
        // channel, since messages count frames from zero and channels from one.
        if (missingBytes == 0) samples[2 * 30_000] = float.NaN;
        var bytes = FloatWav(samples, 2);
        // Overwrites the data chunk's size at byte 40: the samples take 320,000 bytes, but the
        // header now claims 321,000.
        if (missingBytes > 0) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), (uint)(samples.Length * 4 + missingBytes));
        string path = Path.Combine(DataDir, "damaged.wav");
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<AudioLoadException>(() => AudioDecoder.LoadSong(path));
        Assert.Contains(reason, error.Message);
        // The same path goes to both calls, so the messages can be compared whole.
        Assert.Equal(error.Message, Assert.Throws<AudioLoadException>(() => AudioDecoder.Decode(path, bytes, ClipSampleFormat.Pcm16)).Message);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(100f)]
    public void A_damaged_sample_is_refused_before_it_is_rounded_away(float bad)
    {
        var samples = new float[2 * 5000];
        // The odd index puts the damage in frame 4500 on the second channel. Rounding first would
        // hide it, as NaN becomes 0 and 100 becomes 32767, so the check has to see the floats.
        samples[2 * 4500 + 1] = bad;
        var bytes = FloatWav(samples, 2);

        var error = Assert.Throws<AudioLoadException>(() => AudioDecoder.Decode("bad.wav", bytes, ClipSampleFormat.Pcm16));
        Assert.Contains("sample 4500 (channel 2)", error.Message);
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm16)]
    [InlineData(WavSampleFormat.Float32)]
    public void A_16_bit_clip_written_as_wav_reads_back_the_same(WavSampleFormat format)
    {
        var values = Noise(2 * 9000, seed: 3);
        var clip = new AudioClip("pcm", values, 2, 22050);
        using var stream = new MemoryStream();
        WavWriter.Write(stream, clip, format);

        var back = AudioDecoder.Decode("back.wav", stream.ToArray(), ClipSampleFormat.Pcm16);
        // Holds for the float file too: each value divided by 32768 is exact in a float, so
        // rounding gives back the same short.
        Assert.Equal(values, back.Pcm16.ToArray());
        Assert.Equal(AsFloat(values), AudioDecoder.Decode("back.wav", stream.ToArray()).Data.ToArray());
    }

    [Fact]
    public void A_16_bit_clip_mixes_down_to_the_mono_of_its_floats()
    {
        var values = Noise(2 * 10_000, seed: 9);
        var pcm = new AudioClip("pcm", values, 2, 44100);
        // Compares exactly, without a tolerance: the overload taking a clip must do the same
        // arithmetic as the one taking floats.
        Assert.Equal(AudioDownmix.ToMono(AsFloat(values), 2), AudioDownmix.ToMono(pcm));
    }
}
