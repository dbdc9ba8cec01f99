/*
 * Checks AudioDecoder on Ogg Vorbis and MP3: good fixtures must give the expected format and
 * pitch, and broken data must raise an AudioLoadException that names the file and the reason. The
 * broken Ogg files are built at run time from the good fixture, by following its page structure
 * and damaging one chosen part of a copy. Checksums are rewritten or left stale on purpose, since
 * that decides which of the decoder's errors appears.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>Ogg Vorbis and MP3 through the content-sniffing loader. The fixtures were made with
/// oggenc and lame from sox-generated sines: 0.25 s of 440 Hz mono at 22,050 Hz, and 0.2 s of
/// 440 Hz left / 880 Hz right at 44,100 Hz.</summary>
public class CompressedDecodingTests : EngineTest
{
    private static readonly string Ogg = FixturePath("sine440-mono-22050.ogg");
    private static readonly string Mp3 = FixturePath("sine440-880-stereo-44100.mp3");

    private string WriteTemp(string name, byte[] bytes)
    {
        string path = Path.Combine(DataDir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_the_encoded_tone()
    {
        var clip = AudioDecoder.Load(Ogg);

        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        // 0.25 s at 22,050 Hz is 5512.5 samples, so 5512 whole ones are expected.
        Assert.Equal(5512, clip.samples); // Vorbis keeps the exact length
        Assert.InRange(FrequencyByZeroCrossings(clip.Data, 22050), 435, 445);
        Assert.InRange(clip.Data.ToArray().Max(), 0.4f, 0.6f);
    }

    [Fact]
    public void Mp3_decodes_both_channels_of_the_encoded_tones()
    {
        var clip = AudioDecoder.Load(Mp3);

        Assert.Equal(2, clip.channels);
        Assert.Equal(44100, clip.frequency);
        // MP3 adds encoder delay and padding around the 0.2 s of sound.
        Assert.InRange(clip.lengthSeconds, 0.2, 0.3);
        var left = Channel(clip.Data, 0);
        var right = Channel(clip.Data, 1);
        // Samples 2000 to 7999 (about 45 to 181 ms) stay clear of the encoder delay and the
        // padding. The 0.2 s minimum asserted above means at least 8820 samples per channel, so
        // the slice fits.
        Assert.InRange(FrequencyByZeroCrossings(left.AsSpan(2000, 6000), 44100), 430, 450);
        Assert.InRange(FrequencyByZeroCrossings(right.AsSpan(2000, 6000), 44100), 860, 900);
    }

    [Fact]
    public void Compressed_formats_are_recognised_by_content()
    {
        var oggAsWav = WriteTemp("song.wav", File.ReadAllBytes(Ogg));
        Assert.Equal(22050, AudioDecoder.Load(oggAsWav).frequency);
        Assert.Equal(AudioFileFormat.Mp3, AudioDecoder.DetectFormat(File.ReadAllBytes(Mp3)));
        Assert.Equal(AudioFileFormat.Mp3, AudioDecoder.DetectFormat(new byte[] { 0xFF, 0xFB, 0x90, 0x64 }));
        // All ones contains the frame sync bits, so this shows that sync alone is not enough to be
        // taken for MP3.
        Assert.Equal(AudioFileFormat.Unknown, AudioDecoder.DetectFormat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })); // reserved fields
    }

    /// <summary>
    /// Pairs each kind of damage with the start of its reason; a text ending in an open bracket
    /// stops before the details. "damaged-packets" has no arm of its own in the switch below and
    /// takes the default one, as a mistyped kind would.
    /// </summary>
    public static TheoryData<string, string> BadOggFiles() => new()
    {
        { "cut-in-half", "the Ogg stream is truncated (page " },
        { "last-page-missing", "the Ogg stream is truncated (it ends without its final page)" },
        { "garbage-after-header", "the Ogg page structure is corrupt (page 2 does not start with 'OggS')" },
        { "not-vorbis", "the Ogg file does not hold Vorbis audio (other Ogg codecs are not supported)" },
        { "damaged-packets", "the audio data is corrupt (" },
        { "bad-checksum", "the Ogg page 2 is damaged (its checksum does not match its content); encode the song again" },
    };

    [Theory]
    [MemberData(nameof(BadOggFiles))]
    public void A_damaged_ogg_file_gives_a_clear_error(string kind, string reasonStart)
    {
        var good = File.ReadAllBytes(Ogg);
        byte[] bad = kind switch
        {
            "cut-in-half" => good[..(good.Length / 2)],
            "last-page-missing" => good[..LastPageStart(good)],
            "garbage-after-header" => [.. good[..PageLength(good, 0)], .. new byte[64]],
            "not-vorbis" => NotVorbis(good),
            "bad-checksum" => ScrambledSecondPage(good),
            _ => DamagedSetupHeader(good),
        };
        var path = WriteTemp(kind + ".ogg", bad);

        var error = Assert.Throws<AudioLoadException>(() => AudioDecoder.Load(path));

        Assert.StartsWith($"Audio file '{kind}.ogg' cannot be loaded: {reasonStart}", error.Message);
    }

    [Theory]
    [InlineData("id3-then-noise")]
    [InlineData("frame-header-only")]
    public void Mp3_data_without_decodable_frames_gives_a_clear_error(string kind)
    {
        // The ID3 header declares a 10-byte tag, and the noise after it holds only values 0 to 12,
        // so no 0xFF can begin a frame. The other case is a valid frame header with just four
        // bytes behind it.
        byte[] bad = kind == "id3-then-noise"
            ? [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 10, .. new byte[10], .. Enumerable.Range(0, 500).Select(i => (byte)(i * 7 % 13))]
            : [0xFF, 0xFB, 0x90, 0x64, 0, 0, 0, 0];
        var path = WriteTemp(kind + ".mp3", bad);

        var error = Assert.Throws<AudioLoadException>(() => AudioDecoder.Load(path));

        Assert.StartsWith($"Audio file '{kind}.mp3' cannot be loaded: ", error.Message);
        Assert.Contains("MPEG audio frames", error.Message);
    }

    /// <summary>
    /// An Ogg page is a 27-byte header whose last byte counts the segments, a table with one length
    /// byte per segment, then the body. One segment of 30 bytes gives 27 + 1 + 30 = 58. The offset
    /// must be the start of a page.
    /// </summary>
    private static int PageLength(byte[] bytes, int offset)
    {
        int segments = bytes[offset + 26];
        int body = 0;
        for (int i = 0; i < segments; i++) body += bytes[offset + 27 + i];
        return 27 + segments + body;
    }

    /// <summary>
    /// Steps from page to page, so the data must be whole pages from byte 0. Cutting at the result
    /// leaves intact pages without the final one.
    /// </summary>
    private static int LastPageStart(byte[] bytes)
    {
        int offset = 0, last = 0;
        while (offset < bytes.Length) { last = offset; offset += PageLength(bytes, offset); }
        return last;
    }

    private static byte[] NotVorbis(byte[] good)
    {
        var copy = (byte[])good.Clone();
        int body = 27 + copy[26];
        "opus"u8.CopyTo(copy.AsSpan(body + 1)); // identification packet no longer says "vorbis"
        // Without a matching checksum the page would count as damaged before its codec is looked
        // at.
        OggCrc.Rewrite(copy, 0);
        return copy;
    }

    private static byte[] DamagedSetupHeader(byte[] good)
    {
        // The second page holds the comment and setup headers; scrambling it (with its checksum made
        // to match) leaves the pages intact but breaks the codec set-up.
        var copy = ScrambledSecondPage(good);
        OggCrc.Rewrite(copy, PageLength(copy, 0));
        return copy;
    }

    /// <summary>
    /// Overwrites just the body of the second page, keeping its header and segment table so that
    /// page lengths still add up. The checksum is left stale, which "bad-checksum" relies on.
    /// </summary>
    private static byte[] ScrambledSecondPage(byte[] good)
    {
        var copy = (byte[])good.Clone();
        int second = PageLength(copy, 0);
        int body = second + 27 + copy[second + 26];
        for (int i = body; i < second + PageLength(copy, second); i++) copy[i] = (byte)(i * 31);
        return copy;
    }
}
