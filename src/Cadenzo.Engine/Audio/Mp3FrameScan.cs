namespace Cadenzo.Engine;

/// <summary>
/// Counts the samples an MPEG audio stream holds by walking its frame headers (each names its layer,
/// bit rate, sample rate and padding, hence its length and sample count), so a decoder can size its
/// output once instead of guessing and copying. A stream it cannot walk (free-format bit rate, no
/// frames) gives no count.
/// </summary>
internal static class Mp3FrameScan
{
    private static readonly int[] Mpeg1Layer1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] Mpeg1Layer2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] Mpeg1Layer3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Layer1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] Mpeg2Layer23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    /// <summary>Samples (all channels) to make room for: the frames counted with a little to spare (a
    /// decoder may give a frame more), or six per byte of file when the stream cannot be walked. Never
    /// more than twelve per byte (a 32 kbit/s mono stream's): a file of tiny frames grows its buffer
    /// as it decodes rather than reserving it all at once.</summary>
    public static long Capacity(ReadOnlySpan<byte> bytes, int channels)
    {
        long frames = CountFrames(bytes);
        return frames < 0 ? bytes.Length * 6L : Math.Min((frames + 2 * 1152) * channels, bytes.Length * 12L);
    }

    /// <summary>Frames per channel in the stream (after an ID3v2 tag), or -1 when it cannot be walked.</summary>
    public static long CountFrames(ReadOnlySpan<byte> bytes)
    {
        int offset = Id3Length(bytes);
        long samples = 0;
        int frames = 0;
        while (offset + 4 <= bytes.Length)
        {
            var h = bytes.Slice(offset, 4);
            if (!Mp3Decoder.IsFrameHeader(h))
            {
                offset++; // junk between frames, or a trailing tag: look for the next sync word
                continue;
            }
            var (length, perFrame) = Frame(h);
            if (length <= 0) return -1;
            samples += perFrame;
            frames++;
            offset += length;
        }
        return frames == 0 ? -1 : samples;
    }

    /// <summary>A frame's length in bytes and samples per channel; length 0 for a free-format bit rate.</summary>
    private static (int length, int samples) Frame(ReadOnlySpan<byte> h)
    {
        int version = (h[1] >> 3) & 3; // 3: MPEG-1, 2: MPEG-2, 0: MPEG-2.5
        int layer = 4 - ((h[1] >> 1) & 3); // 1, 2 or 3
        int bitrateIndex = h[2] >> 4;
        int rate = Mpeg1Rates[(h[2] >> 2) & 3] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        int padding = (h[2] >> 1) & 1;
        bool mpeg1 = version == 3;
        int kbps = (mpeg1, layer) switch
        {
            (true, 1) => Mpeg1Layer1[bitrateIndex],
            (true, 2) => Mpeg1Layer2[bitrateIndex],
            (true, _) => Mpeg1Layer3[bitrateIndex],
            (false, 1) => Mpeg2Layer1[bitrateIndex],
            _ => Mpeg2Layer23[bitrateIndex],
        };
        if (kbps == 0) return (0, 0);
        if (layer == 1) return ((12 * kbps * 1000 / rate + padding) * 4, 384);
        if (layer == 3 && !mpeg1) return (72 * kbps * 1000 / rate + padding, 576);
        return (144 * kbps * 1000 / rate + padding, 1152);
    }

    /// <summary>Bytes an ID3v2 tag at the start takes, header and footer included; 0 without one.</summary>
    private static int Id3Length(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 10 || !bytes[..3].SequenceEqual("ID3"u8)) return 0;
        int size = 0;
        for (int i = 6; i < 10; i++) size = (size << 7) | (bytes[i] & 0x7F);
        long end = 10L + size + ((bytes[5] & 0x10) != 0 ? 10 : 0);
        return (int)Math.Min(end, bytes.Length);
    }
}
