using System.Buffers.Binary;

namespace Cadenzo.Engine;

/// <summary>
/// Where an MP3's own sound starts and ends in what a decoder produces. An encoder adds silence
/// before the first sample (its delay) and after the last (padding to whole frames), and an MPEG
/// layer III decoder's filter banks delay everything by a further <see cref="DecoderDelay"/>
/// frames. LAME (and encoders built on it, such as FFmpeg's) writes both counts into the
/// Xing/Info frame that opens the stream, a frame that carries no audio itself.
/// <para>Without that header: a stream that LAME made (its name stands in the ancillary data of
/// its frames) is trimmed by LAME's fixed <see cref="LameEncoderDelay"/> plus the decoder's delay at
/// the start; any other layer III stream by the decoder's delay alone; the end is never trimmed then
/// (the padding is not known, so up to one frame of silence stays at the end). Layers I and II are
/// not trimmed.</para>
/// </summary>
internal readonly record struct Mp3GaplessInfo(
    int AudioStart, int EncoderDelay, int Padding, bool HasHeader, bool IsLayer3, bool LameMade)
{
    /// <summary>Output frames by which an MPEG layer III decoder (polyphase filter bank and
    /// overlapped IMDCT) delays the encoded sound.</summary>
    public const int DecoderDelay = 529;
    /// <summary>The encoder delay LAME gives every stream it makes.</summary>
    public const int LameEncoderDelay = 576;

    /// <summary>Frames to drop from the start of the decoded audio.</summary>
    public int LeadingFrames => !IsLayer3 ? 0 : DecoderDelay + (HasHeader ? EncoderDelay : LameMade ? LameEncoderDelay : 0);

    /// <summary>The frames of the source's own sound in a decode of <paramref name="decodedFrames"/>
    /// frames: the decode less the encoder's delay and padding when the header gives them, else
    /// less the leading trim only.</summary>
    public int SourceFrames(int decodedFrames) =>
        HasHeader ? Math.Max(0, decodedFrames - EncoderDelay - Padding) : Math.Max(0, decodedFrames - LeadingFrames);

    /// <summary>Reads the stream's first frame (after an ID3v2 tag): the gapless header when it is a
    /// Xing/Info frame with LAME's extension, and whether LAME made the stream.</summary>
    public static Mp3GaplessInfo Read(ReadOnlySpan<byte> file)
    {
        int start = Id3End(file);
        while (start < file.Length && file[start] == 0) start++; // padding some taggers leave after the tag
        bool lameMade = file.IndexOf("LAME3."u8) >= 0;
        if (start + 4 > file.Length || !Mp3Decoder.IsFrameHeader(file[start..]))
            return new Mp3GaplessInfo(0, 0, 0, false, IsLayer3: true, lameMade);
        var h = file.Slice(start, 4);
        bool mpeg1 = ((h[1] >> 3) & 3) == 3;
        bool layer3 = ((h[1] >> 1) & 3) == 1;
        bool mono = (h[3] >> 6) == 3;
        int length = FrameLength(h);
        var none = new Mp3GaplessInfo(0, 0, 0, false, layer3, lameMade);
        if (!layer3 || length <= 0 || start + length > file.Length) return none;

        var frame = file.Slice(start, length);
        int tag = 4 + (mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17));
        if (tag + 8 > frame.Length) return none;
        var id = frame.Slice(tag, 4);
        if (!id.SequenceEqual("Xing"u8) && !id.SequenceEqual("Info"u8)) return none;
        uint flags = BinaryPrimitives.ReadUInt32BigEndian(frame[(tag + 4)..]);
        int lame = tag + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        // The frame carries no audio: it is left out of the decode whether or not it gives the counts.
        int audioStart = start + length;
        if (lame + 24 > frame.Length) return none with { AudioStart = audioStart };
        var encoder = frame.Slice(lame, 4);
        if (!encoder.SequenceEqual("LAME"u8) && !encoder.StartsWith("Lav"u8)) return none with { AudioStart = audioStart };
        var counts = frame.Slice(lame + 21, 3);
        int delay = (counts[0] << 4) | (counts[1] >> 4);
        int padding = ((counts[1] & 0x0F) << 8) | counts[2];
        return new Mp3GaplessInfo(audioStart, delay, padding, true, true, lameMade);
    }

    private static readonly int[] Mpeg1Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];

    /// <summary>Bytes in the frame this header opens (0 for a free-format bit rate).</summary>
    private static int FrameLength(ReadOnlySpan<byte> h)
    {
        int version = (h[1] >> 3) & 3; // 3: MPEG-1, 2: MPEG-2, 0: MPEG-2.5
        int index = h[2] >> 4;
        if (index == 0) return 0;
        int[] rates = version == 3 ? [44100, 48000, 32000] : version == 2 ? [22050, 24000, 16000] : [11025, 12000, 8000];
        int rate = rates[(h[2] >> 2) & 3];
        int kbps = (version == 3 ? Mpeg1Kbps : Mpeg2Kbps)[index];
        int pad = (h[2] >> 1) & 1;
        return (version == 3 ? 144000 : 72000) * kbps / rate + pad;
    }

    /// <summary>The offset just past an ID3v2 tag at the start (its size already checked), else 0.</summary>
    private static int Id3End(ReadOnlySpan<byte> file)
    {
        if (file.Length < 10 || !file[..3].SequenceEqual("ID3"u8)) return 0;
        int size = 0;
        for (int i = 6; i < 10; i++) size = (size << 7) | (file[i] & 0x7F);
        long end = 10L + size + ((file[5] & 0x10) != 0 ? 10 : 0);
        return (int)Math.Min(end, file.Length);
    }
}
