/*
 * Writes small audio files into the test's data folder and checks what AudioDecoder.Load makes of
 * them: channels, rate, frames, samples and clip name, or the exact error text when the content is
 * broken. Wav builds a whole file from sample values, while WavFromParts and Fmt let a test leave
 * out or damage a single chunk. WriteTemp puts the bytes on disk and hands back the path that is
 * then loaded. The last two tests start from a clip instead, write it with WavWriter and decode
 * the result. Samples are mostly compared exactly, which works because the signals are fractions
 * the tested formats can hold.
 */
using System.Buffers.Binary;
using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

public class WavDecodingTests : EngineTest
{
    // Values exactly representable at 8 bits, so every depth must give them back unchanged.
    private static readonly float[] Signal = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f, -0.125f, 0.0078125f];

    /// <summary>
    /// Returns the full path for the decoder to load. The data folder must already exist, and a
    /// second call with the same name replaces the first file.
    /// </summary>
    private string WriteTemp(string name, byte[] bytes)
    {
        string path = Path.Combine(DataDir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The cases give format tag, bits and sub tag. Tag 1 is integer PCM and 3 is float; 0xFFFE is
    /// the extensible header, where the sub tag names the real encoding, so 0xFFFE with 32 bits and
    /// sub tag 3 must be read as float, not as 32-bit integers.
    /// </summary>
    [Theory]
    [InlineData((ushort)1, 8, (ushort)0)]
    [InlineData((ushort)1, 16, (ushort)0)]
    [InlineData((ushort)1, 24, (ushort)0)]
    [InlineData((ushort)1, 32, (ushort)0)]
    [InlineData((ushort)3, 32, (ushort)0)]
    [InlineData((ushort)3, 64, (ushort)0)]
    [InlineData((ushort)0xFFFE, 16, (ushort)1)]
    [InlineData((ushort)0xFFFE, 24, (ushort)1)]
    [InlineData((ushort)0xFFFE, 32, (ushort)3)]
    public void Every_sample_format_decodes_to_the_same_values(ushort tag, int bits, ushort subTag)
    {
        // Stereo: left is the signal, right its negation, so channel order is checked too.
        var interleaved = Signal.SelectMany(s => new[] { s, -s }).ToArray();
        var path = WriteTemp("tone.wav", Wav(tag, bits, 2, 44100, interleaved, subTag));

        var clip = AudioDecoder.Load(path);

        Assert.Equal(2, clip.channels);
        Assert.Equal(44100, clip.frequency);
        // Samples are counted per channel: 16 interleaved values over 2 channels make 8, the
        // length of Signal.
        Assert.Equal(Signal.Length, clip.samples);
        Assert.Equal("tone", clip.name);
        // Negating -1 gives +1, which integer formats cannot hold exactly: allow one step of the format there.
        for (int i = 0; i < interleaved.Length; i++)
        {
            // Only the right channel's copy of -1 reaches +1. At 8 bits the highest value is
            // 127/128, exactly 1/128 short, so that is the widest gap to allow; the other values
            // get no tolerance.
            float tolerance = interleaved[i] == 1f ? 1 / 128f : 0f;
            Assert.InRange(clip.Data[i], interleaved[i] - tolerance, interleaved[i] + tolerance);
        }
    }

    /// <summary>
    /// The cast to short wraps above 32767, so the three extra values are -32768, -32767 and -32766
    /// once more. They land at the end, where a vector loop has to hand over to its remainder.
    /// </summary>
    [Fact]
    public void Every_16_bit_value_decodes_to_itself_over_32768()
    {
        // All 65,536 values, plus three so the count is not a multiple of the vector width.
        var values = Enumerable.Range(0, 65539).Select(i => (short)(i - 32768)).ToArray();
        var data = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), values[i]);
        var path = WriteTemp("all-values.wav", WavFromParts(Fmt(1, 16, 1, 44100), data, null));

        var clip = AudioDecoder.Load(path);

        // Dividing a 16-bit integer by a power of two is exact in a float, so the arrays can be
        // compared without tolerance.
        Assert.Equal(values.Select(v => v / 32768f).ToArray(), clip.Data.ToArray());
    }

    [Fact]
    public void Unknown_chunks_are_skipped_and_more_than_two_channels_load()
    {
        // Each i / 16 is i * 2048 / 32768, a whole 16-bit step, so the samples come back
        // unchanged.
        var samples = Enumerable.Range(0, 12).Select(i => i / 16f).ToArray(); // 2 frames of 6 channels
        // RIFF chunks start at even offsets: the 3 bytes take up 4, and a reader that skipped only
        // 3 would look for the next chunk header one byte early.
        var path = WriteTemp("surround.wav", Wav(1, 16, 6, 48000, samples, extraChunk: [1, 2, 3])); // odd-length chunk is padded

        var clip = AudioDecoder.Load(path);

        Assert.Equal(6, clip.channels);
        Assert.Equal(2, clip.samples);
        Assert.Equal(samples, clip.Data.ToArray());
    }

    /// <summary>
    /// The rate of 22050 can only come from the WAV header, and DetectFormat is given bytes without
    /// a path, so the .mp3 name cannot influence either check.
    /// </summary>
    [Fact]
    public void The_format_is_taken_from_the_content_not_the_extension()
    {
        var path = WriteTemp("actually-a-wav.mp3", Wav(1, 16, 1, 22050, Signal));
        var clip = AudioDecoder.Load(path);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(AudioFileFormat.Wav, AudioDecoder.DetectFormat(File.ReadAllBytes(path)));
    }

    /// <summary>
    /// Rows of file name without extension, content and reason. The reason is the middle of the
    /// message and is compared word for word, so a change to the decoder's wording has to be made
    /// here too.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var fmt16 = Fmt(1, 16, 1, 44100);
        // Five whole frames of 16-bit mono, so in the rows that pair it with a damaged fmt chunk
        // the data itself gives no cause for an error.
        var tenBytes = new byte[10];
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "the file is empty" },
            { "unknown", "hello, this is text"u8.ToArray(), "its content is not a recognised audio format (expected WAV, OGG Vorbis or MP3 data)" },
            { "short-header", "RIFF\0\0\0\0WAVE"u8.ToArray()[..11], "its content is not a recognised audio format (expected WAV, OGG Vorbis or MP3 data)" },
            { "truncated-data", WavFromParts(fmt16, tenBytes, declaredDataLength: 1000), "the data chunk is truncated (expected 1000 bytes, found 10)" },
            { "no-fmt", WavFromParts(null, tenBytes), "the fmt chunk is missing" },
            { "no-data", WavFromParts(fmt16, null), "the data chunk is missing" },
            { "no-frames", WavFromParts(fmt16, []), "the data chunk holds no audio frames" },
            { "short-fmt", WavFromParts(fmt16[..12], tenBytes), "the fmt chunk is too short (12 bytes, at least 16 needed)" },
            { "zero-channels", WavFromParts(Fmt(1, 16, 0, 44100), tenBytes), "the fmt chunk declares 0 channels" },
            { "zero-rate", WavFromParts(Fmt(1, 16, 1, 0), tenBytes), "the fmt chunk declares an invalid sample rate (0 Hz)" },
            { "adpcm", WavFromParts(Fmt(2, 4, 1, 44100), tenBytes), "the WAV encoding is not supported (format tag 0x0002, 4 bits; supported are 8, 16, 24 and 32-bit PCM and 32 or 64-bit float)" },
            { "pcm-12", WavFromParts(Fmt(1, 12, 1, 44100), tenBytes), "the WAV encoding is not supported (integer PCM, 12 bits; supported are 8, 16, 24 and 32-bit PCM and 32 or 64-bit float)" },
            { "bad-align", WavFromParts(BadAlign(fmt16), tenBytes), "the fmt chunk is inconsistent (block align 4, expected 2 for 1 channels of 16 bits)" },
        };
    }

    private static byte[] BadAlign(byte[] fmt)
    {
        // The other rows use the same array, so the change is made on a copy.
        var copy = (byte[])fmt.Clone();
        // Byte 12 is the low byte of the little-endian block align. One channel of 16 bits needs 1
        // * 16 / 8 = 2, which 4 contradicts.
        copy[12] = 4;
        return copy;
    }

    /// <summary>
    /// The message carries only the file name, while FilePath keeps the full path that was passed
    /// to Load.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_a_clear_error_naming_the_file(string name, byte[] bytes, string reason)
    {
        var path = WriteTemp(name + ".wav", bytes);
        var error = Assert.Throws<AudioLoadException>(() => AudioDecoder.Load(path));
        Assert.Equal($"Audio file '{name}.wav' cannot be loaded: {reason}.", error.Message);
        Assert.Equal(path, error.FilePath);
    }

    [Fact]
    public void A_missing_file_or_a_folder_gives_a_clear_error()
    {
        var missing = Assert.Throws<AudioLoadException>(() => AudioDecoder.Load(Path.Combine(DataDir, "nope.wav")));
        Assert.Equal("Audio file 'nope.wav' cannot be loaded: the file does not exist.", missing.Message);

        // Only the end of the message is compared, because the data folder's own name comes before
        // it.
        var folder = Assert.Throws<AudioLoadException>(() => AudioDecoder.Load(DataDir));
        Assert.EndsWith("cannot be loaded: the path is a folder, not a file.", folder.Message);

        // An empty path must give the same exception type as other load failures, since
        // Assert.Throws does not accept a different or derived one.
        Assert.Throws<AudioLoadException>(() => AudioDecoder.Load(""));
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm16)]
    [InlineData(WavSampleFormat.Float32)]
    public void Written_files_read_back_as_the_same_clip(WavSampleFormat format)
    {
        // 16-bit steps survive a 16-bit round trip exactly; out-of-range values clip there.
        var data = new[] { 0f, 0.5f, -0.5f, 1 / 32768f, -1f, 0.999969482421875f, 0.25f, -0.25f };
        var clip = new AudioClip("written", data, 2, 32000);
        // Nothing in this test creates the cache folder, so the write has to succeed without the
        // caller preparing it.
        var path = Path.Combine(DataDir, "cache", "written.wav");

        WavWriter.Write(path, clip, format);
        var back = AudioDecoder.Load(path);

        Assert.Equal(2, back.channels);
        Assert.Equal(32000, back.frequency);
        Assert.Equal(data, back.Data.ToArray());
        // No file with .tmp added to its name may remain beside the finished one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// At 16 bits the range ends at 32767 / 32768, so both 2 and 1 become that value, -2 becomes -1
    /// and NaN becomes silence.
    /// </summary>
    [Fact]
    public void Pcm16_writing_clips_out_of_range_samples()
    {
        var clip = new AudioClip("loud", [2f, -2f, float.NaN, 1f], 1, 8000);
        using var ms = new MemoryStream();
        WavWriter.Write(ms, clip, WavSampleFormat.Pcm16);

        // Decode takes a name and the bytes, so this round trip needs no file on disk.
        var back = AudioDecoder.Decode("loud.wav", ms.ToArray());

        Assert.Equal(new[] { 32767 / 32768f, -1f, 0f, 32767 / 32768f }, back.Data.ToArray());
    }
}
