using NLayer;

namespace Cadenzo.Engine;

/// <summary>
/// Decodes MPEG audio (layers I to III) through NLayer, gapless: the encoder's delay and padding
/// and the decoder's own delay are trimmed (<see cref="Mp3GaplessInfo"/>), so the clip starts and ends
/// where the encoded source did. MP3 carries no total length that every file has, so a file cut
/// between frames decodes to the frames present; data with no decodable frame at all is an error.
/// </summary>
internal static class Mp3Decoder
{
    /// <summary>Whether the four bytes are a plausible MPEG audio frame header (sync word, and no
    /// reserved version, layer, bit rate or sample rate).</summary>
    public static bool IsFrameHeader(ReadOnlySpan<byte> h)
    {
        if (h.Length < 4 || h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return false;
        int version = (h[1] >> 3) & 3;
        int layer = (h[1] >> 1) & 3;
        int bitrate = h[2] >> 4;
        int rate = (h[2] >> 2) & 3;
        return version != 1 && layer != 0 && bitrate != 15 && rate != 3;
    }

    /// <summary>Decoded samples per byte of file beyond which the decoder is taken to be running on
    /// without reading (a frame of 1152 samples per channel takes at least 24 bytes).</summary>
    private const long MaxSamplesPerByte = 1152 * 2 / 24 * 4;

    public static AudioClip Decode(string path, string name, byte[] bytes, ClipSampleFormat format = ClipSampleFormat.Float)
    {
        CheckId3Tag(path, bytes);
        var gapless = Mp3GaplessInfo.Read(bytes);
        // The decoder is given the audio frames only, so it applies no trimming of its own.
        using var stream = new MemoryStream(bytes, gapless.AudioStart, bytes.Length - gapless.AudioStart, writable: false);
        MpegFile file;
        try { file = new MpegFile(stream); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioLoadException(path, "no MPEG audio frames were found", e);
        }
        using (file)
        {
            int channels = file.Channels;
            int rate = file.SampleRate;
            if (channels <= 0 || rate <= 0) throw new AudioLoadException(path, "no MPEG audio frames were found");
            AudioLimits.CheckFormat(path, channels, rate);
            long maxSamples = Math.Min(AudioDecoder.MaxSamples, (long)bytes.Length * MaxSamplesPerByte);

            var samples = new DecodedSamples(path, format, channels, Math.Clamp(Mp3FrameScan.Capacity(bytes, channels), 4096L * channels, AudioDecoder.MaxSamples));
            int count = 0;
            int chunk = 1152 * 4 * channels;
            var decoded = new float[chunk];
            while (true)
            {
                if (samples.Capacity - count < chunk)
                {
                    long grown = Math.Min((long)samples.Capacity * 2, AudioDecoder.MaxSamples);
                    if (grown - count < chunk) throw new AudioLoadException(path, "the audio is too long to load into memory");
                    samples.Grow((int)grown);
                }
                int read = file.ReadSamples(decoded, 0, chunk);
                if (read <= 0) break;
                // Every decoded sample is checked, also those the gapless trim drops, so a float and a
                // 16-bit decode (which checks as it rounds) take and refuse the same files.
                if (samples.Format == ClipSampleFormat.Float) AudioLimits.CheckSamples(path, decoded.AsSpan(0, read), channels, count / channels);
                samples.Append(decoded.AsSpan(0, read));
                count += read;
                if (count > maxSamples) throw new AudioLoadException(path, "the MPEG decoder produced far more audio than the file can hold; the stream is damaged");
            }
            int frames = count / channels;
            if (frames == 0) throw new AudioLoadException(path, "no MPEG audio frames could be decoded");
            var (lead, length) = SourceSpan(path, frames, gapless);
            samples.Keep(lead, length);
            return samples.ToClip(name, length, rate);
        }
    }

    /// <summary>The source's own frames out of <paramref name="decoded"/> frames: the leading delays
    /// to drop, and the length the header gives (silence past the decode's end, when the encoder padded
    /// less than the decoder's delay). A header whose counts do not fit the stream is ignored.</summary>
    private static (int leadFrames, int lengthFrames) SourceSpan(string path, int decoded, Mp3GaplessInfo gapless)
    {
        int length = gapless.SourceFrames(decoded);
        if (length > 0) return (gapless.LeadingFrames, length);
        if (gapless.HasHeader)
            Log.Warning($"Audio: '{Path.GetFileName(path)}' declares an encoder delay of {gapless.EncoderDelay} and padding of {gapless.Padding} frames, more than its {decoded} decoded frames; it is played untrimmed.");
        return (0, decoded);
    }

    /// <summary>
    /// An ID3v2 tag at the start declares its size in four 7-bit bytes; a size byte with its top bit
    /// set, or a tag larger than the file, is damage. Checked here because the decoder would allocate
    /// the declared size (up to 256 MB) before reading anything.
    /// </summary>
    private static void CheckId3Tag(string path, byte[] bytes)
    {
        if (bytes.Length < 3 || !bytes.AsSpan(0, 3).SequenceEqual("ID3"u8)) return;
        if (bytes.Length < 10) throw new AudioLoadException(path, "the ID3 tag header is truncated");
        int size = 0;
        for (int i = 6; i < 10; i++)
        {
            if ((bytes[i] & 0x80) != 0) throw new AudioLoadException(path, "the ID3 tag's size field is invalid");
            size = (size << 7) | bytes[i];
        }
        bool footer = (bytes[5] & 0x10) != 0;
        long end = 10L + size + (footer ? 10 : 0);
        if (end > bytes.Length)
            throw new AudioLoadException(path, $"the ID3 tag claims {size} bytes, more than the file holds ({bytes.Length} bytes)");
    }
}
