/*
 * Feeds damaged or absurd audio bytes to AudioDecoder and checks that it refuses them in bounded
 * time with a message naming the file and the cause. The helpers build the bytes: Ogg and MP3
 * cases alter or prefix a good fixture, WAV cases are written from scratch. HostileFiles pairs the
 * results with the expected text for the first theory. The last theory covers the neighbouring
 * case, an early but usable Ogg end that shortens the clip instead of failing.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>Audio files made to stop, hang or fool the decoders: each is refused quickly with a clear reason.</summary>
public class HostileAudioTests : EngineTest
{
    /// <summary>
    /// Limits the wait, not the work: a decode that hangs keeps its pool thread, but the test fails
    /// with a timeout.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Shared by the cases, so helpers patch a clone and never this array.
    /// </summary>
    private static readonly byte[] Ogg = File.ReadAllBytes(FixturePath("sine440-mono-22050.ogg"));
    private static readonly byte[] Mp3 = File.ReadAllBytes(FixturePath("sine440-880-stereo-44100.mp3"));

    /// <summary>Offsets of the Ogg pages of <paramref name="bytes"/>.</summary>
    private static List<int> Pages(byte[] bytes)
    {
        var pages = new List<int>();
        for (int o = 0; o < bytes.Length;)
        {
            pages.Add(o);
            // An Ogg page is a 27-byte header, a table of segment lengths whose count is in byte
            // 26, then the body. Two segments of 255 and 10 give 27 + 2 + 265 = 294 bytes to the
            // next page. The walk assumes intact pages.
            int segments = bytes[o + 26];
            int body = 0;
            for (int i = 0; i < segments; i++) body += bytes[o + 27 + i];
            o += 27 + segments + body;
        }
        return pages;
    }

    private static byte[] OggWithLastGranule(long granule)
    {
        var bytes = (byte[])Ogg.Clone();
        int last = Pages(bytes)[^1];
        BitConverter.TryWriteBytes(bytes.AsSpan(last + 6, 8), granule);
        // The page checksum covers the granule field, so without a new one the file could be
        // refused for its checksum and the granule check never reached.
        OggCrc.Rewrite(bytes, last);
        return bytes;
    }

    private static byte[] OggWithBlockSizes(byte value)
    {
        var bytes = (byte[])Ogg.Clone();
        // The block-size byte is 28 bytes into the packet. Its low half is the short block's power
        // of two and its high half the long one's: 0x9B means short 2048 and long 512.
        bytes[27 + bytes[26] + 28] = value; // the identification packet opens the first page
        OggCrc.Rewrite(bytes, 0);
        return bytes;
    }

    private static byte[] Mp3WithId3Size(byte[] size)
    {
        // ID3 sizes hold seven bits per byte, so four 0x7F bytes claim 2^28 - 1 = 268435455, while
        // 0xFF sets a bit that must be clear.
        var tag = new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, size[0], size[1], size[2], size[3] };
        return tag.Concat(Mp3).ToArray();
    }

    /// <summary>A 32-bit float WAV holding exactly these samples (the kit's writer clamps them).</summary>
    private static byte[] FloatWav(params float[] samples)
    {
        var data = new byte[samples.Length * 4];
        for (int i = 0; i < samples.Length; i++) BitConverter.TryWriteBytes(data.AsSpan(i * 4), samples[i]);
        return WavFromParts(Fmt(3, 32, 1, 22050), data);
    }

    public static TheoryData<string, byte[], string> HostileFiles() => new()
    {
        { "ogg-granule-0", OggWithLastGranule(0), "impossible granule position (0)" },
        { "ogg-granule-1", OggWithLastGranule(1), "impossible granule position (1)" },
        { "ogg-granule-minus-1", OggWithLastGranule(-1), "impossible granule position (-1)" },
        { "ogg-granule-max", OggWithLastGranule(long.MaxValue), "impossible granule position (9223372036854775807)" },
        { "ogg-block-sizes-equal-tiny", OggWithBlockSizes(0x00), "block sizes are invalid" },
        { "ogg-block-sizes-short-above-long", OggWithBlockSizes(0x9B), "block sizes are invalid" },
        { "ogg-block-sizes-too-large", OggWithBlockSizes(0xEE), "block sizes are invalid" },
        { "mp3-id3-size-over-file", Mp3WithId3Size(new byte[] { 0x7F, 0x7F, 0x7F, 0x7F }), "the ID3 tag claims 268435455 bytes" },
        { "mp3-id3-size-not-synchsafe", Mp3WithId3Size(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }), "size field is invalid" },
        { "wav-1-hz", Wav(1, 16, 1, 1, new float[64]), "a sample rate of 1 Hz" },
        { "wav-1-mhz", Wav(1, 16, 1, 1_000_000, new float[64]), "a sample rate of 1000000 Hz" },
        { "wav-255-channels", WavFromParts(Fmt(1, 8, 255, 22050), new byte[255 * 2]), "255 channels" },
        { "wav-huge-samples", FloatWav(0.5f, 3e38f, -3e38f), "sample 1 (channel 1) is 3E+38" },
        { "wav-nan", FloatWav(0.5f, float.NaN), "is NaN" },
        { "wav-infinity", FloatWav(float.NegativeInfinity), "is -Infinity" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public async Task Hostile_audio_is_refused_quickly_with_the_reason(string name, byte[] bytes, string reason)
    {
        // The extension is the same for Ogg, MP3 and WAV bytes, so the format has to be found from
        // the content.
        var decode = Task.Run(() => AudioDecoder.Decode(name + ".bin", bytes));
        // ThrowsAsync wants exactly this type, so a timeout or a stray index error fails the case.
        var error = await Assert.ThrowsAsync<AudioLoadException>(() => decode.WaitAsync(Bound));
        Assert.Contains(reason, error.Message);
        Assert.Contains(name, error.Message);
    }

    [Theory]
    [InlineData(5512)] // the encoder's own value
    [InlineData(3000)] // a shorter end: the decoder's trimming would loop, ours cuts the clip
    public async Task An_ogg_end_below_the_decoded_length_cuts_the_clip_there(long granule)
    {
        var clip = await Task.Run(() => AudioDecoder.Decode("cut.ogg", OggWithLastGranule(granule))).WaitAsync(Bound);
        Assert.Equal(granule, clip.samples);
    }
}
