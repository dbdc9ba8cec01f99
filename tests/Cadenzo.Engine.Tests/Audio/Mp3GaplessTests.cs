using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>Gapless MP3: the encoder's delay and padding and the decoder's delay are trimmed, so the
/// clip's clicks stand where the source's did. The fixtures (made by Fixtures/make-click-mp3s.sh)
/// encode 0.6 s at 44,100 Hz (26,460 frames) with clicks at 0.1 s and 0.4 s: one by lame with its
/// Info header, one by sox without a header.</summary>
public class Mp3GaplessTests : EngineTest
{
    private const int SourceFrames = 26460;
    private const int FirstClick = 4410;
    /// <summary>One millisecond at 44,100 Hz.</summary>
    private const int Tolerance = 44;
    private static readonly byte[] Lame = File.ReadAllBytes(FixturePath("click-lame-44100.mp3"));
    private static readonly byte[] Sox = File.ReadAllBytes(FixturePath("click-sox-44100.mp3"));

    public static TheoryData<string, int, int, int> Files() => new()
    {
        // kind, first click's shift (frames), least and most length beyond the source's
        { "lame", 0, 0, 0 },
        { "lame-after-id3-tag", 0, 0, 0 },
        // No header: LAME's fixed delay is trimmed at the start; the padding stays (less than a frame).
        { "sox", 0, 0, 1152 },
        // The header's counts are what is trimmed: zeroed, only the decoder's delay goes.
        { "lame-counts-zeroed", Mp3GaplessInfo.LameEncoderDelay, 576 + 529, 576 + 1152 + 529 },
        // Not made by LAME and no header: only the decoder's own delay is trimmed.
        { "sox-encoder-unknown", Mp3GaplessInfo.LameEncoderDelay, 576 - 529, 576 + 1152 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_first_click_and_the_length_match_the_source(string kind, int shift, int leastExtra, int mostExtra)
    {
        var clip = Decode(kind, Variant(kind));

        Assert.Equal(44100, clip.frequency);
        Assert.InRange(FirstLoudFrame(clip), FirstClick + shift - Tolerance, FirstClick + shift + Tolerance);
        Assert.InRange(clip.samples, SourceFrames + leastExtra - Tolerance, SourceFrames + mostExtra + Tolerance);
    }

    [Theory]
    [InlineData("lame")]
    [InlineData("sox")]
    [InlineData("lame-counts-zeroed")]
    public void A_song_kept_as_16_bit_samples_is_trimmed_the_same(string kind)
    {
        string path = Path.Combine(DataDir, kind + ".mp3");
        File.WriteAllBytes(path, Variant(kind));

        var floats = AudioDecoder.Load(path);
        var song = AudioDecoder.LoadSong(path);

        Assert.True(song.isPcm16);
        Assert.Equal(floats.samples, song.samples);
        Assert.Equal(FirstLoudFrame(floats), FirstLoudFrame(song));
    }

    [Fact]
    public void A_header_claiming_more_than_the_stream_holds_is_ignored()
    {
        // The Info frame and two audio frames (2,304 decoded frames), the header declaring the most
        // delay and padding its fields hold (4,095 frames each).
        int end = 0;
        for (int frame = 0; frame < 3; frame++) end += FrameLength(Lame, end);
        var cut = Lame[..end];
        int tag = cut.AsSpan(0, FrameLength(cut, 0)).IndexOf("LAME"u8);
        cut.AsSpan(tag + 21, 3).Fill(0xFF);

        var clip = Decode("lame-cut", cut);

        Assert.Equal(2 * 1152, clip.samples);
    }

    private AudioClip Decode(string kind, byte[] bytes)
    {
        string path = Path.Combine(DataDir, kind + ".mp3");
        File.WriteAllBytes(path, bytes);
        return AudioDecoder.Load(path);
    }

    private static byte[] Variant(string kind)
    {
        switch (kind)
        {
            case "lame": return Lame;
            case "sox": return Sox;
            case "lame-after-id3-tag":
                return [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 20, .. new byte[20], .. Lame];
            case "lame-counts-zeroed":
            {
                var bytes = (byte[])Lame.Clone();
                int tag = bytes.AsSpan(0, FrameLength(bytes, 0)).IndexOf("LAME"u8);
                bytes.AsSpan(tag + 21, 3).Clear();
                return bytes;
            }
            default:
            {
                var bytes = (byte[])Sox.Clone();
                for (int at; (at = bytes.AsSpan().IndexOf("LAME3."u8)) >= 0;) "XXXX"u8.CopyTo(bytes.AsSpan(at));
                return bytes;
            }
        }
    }

    private static int FirstLoudFrame(AudioClip clip)
    {
        var data = clip.Data;
        for (int i = 0; i < data.Length; i++)
            if (Math.Abs(data[i]) > 0.25f) return i / clip.channels;
        return -1;
    }

    /// <summary>The length of the 44.1 kHz MPEG-1 layer III frame at <paramref name="at"/>.</summary>
    private static int FrameLength(byte[] bytes, int at)
    {
        int[] kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
        return 144000 * kbps[bytes[at + 2] >> 4] / 44100 + ((bytes[at + 2] >> 1) & 1);
    }
}
