using Cadenzo.Engine.Vorbis;
using NVorbis;

namespace Cadenzo.Engine;

/// <summary>
/// Decodes Ogg Vorbis with the own parallel decoder (NVorbis takes the rare streams it leaves aside).
/// The Ogg page structure is checked first, because a decoder would quietly return the audio up to a
/// cut: a file must be whole and end with its final page.
/// </summary>
internal static class OggVorbisDecoder
{
    private const int PageHeaderLength = OggPage.HeaderLength;
    private const byte EndOfStreamFlag = 0x04;
    private const int HeaderPackets = 3; // identification, comment, setup
    /// <summary>Samples one audio packet can add at most (half the largest block, 8192).</summary>
    private const long MaxSamplesPerPacket = 4096;
    /// <summary>Samples one audio packet adds at least (a quarter of two smallest blocks, 64).</summary>
    private const long MinSamplesPerPacket = 32;
    /// <summary>Decoded samples per byte of file beyond which a decoder is taken to be running on
    /// without reading: far more than any real Vorbis stream holds.</summary>
    private const long MaxSamplesPerByte = 4096;

    // Runs shorter than this (in frames) are not worth a thread of their own.
    private const long MinFramesPerRun = 2L * 44100;
    private const int ReadFrames = 4096;

    public static AudioClip Decode(string path, string name, byte[] bytes) =>
        Decode(path, name, bytes, RunCountFor);

    /// <summary>
    /// Decodes into one channel, the mean of the stream's channels (<see cref="AudioDownmix.Mean"/>):
    /// each packet's frames are mixed down as they are decoded, so the stream's channels are never held whole.
    /// </summary>
    public static AudioClip DecodeMono(string path, string name, byte[] bytes, out int channels) =>
        Decode(path, name, bytes, RunCountFor, mono: true, out channels);

    /// <summary>Decodes into 16-bit samples, each run of packets rounding its floats as it goes;
    /// the samples are checked as they are rounded.</summary>
    public static AudioClip DecodePcm16(string path, string name, byte[] bytes) =>
        Decode(path, name, bytes, RunCountFor, ClipSampleFormat.Pcm16);

    /// <summary>Like <see cref="DecodePcm16(string, string, byte[])"/> in the runs <paramref name="runsFor"/> gives.</summary>
    internal static AudioClip Decode(string path, string name, byte[] bytes, Func<long, int> runsFor, ClipSampleFormat format) =>
        Decode(path, name, bytes, runsFor, mono: false, out _, format);

    /// <summary>Decodes in the number of parallel runs that <paramref name="runsFor"/> gives for a stream's length in frames.</summary>
    internal static AudioClip Decode(string path, string name, byte[] bytes, Func<long, int> runsFor) =>
        Decode(path, name, bytes, runsFor, mono: false, out _);

    internal static AudioClip Decode(string path, string name, byte[] bytes, Func<long, int> runsFor, bool mono, out int channels,
        ClipSampleFormat format = ClipSampleFormat.Float)
    {
        bool pcm16 = format == ClipSampleFormat.Pcm16 && !mono;
        var (_, lastGranule, _) = CheckPages(path, bytes);
        long expectedFrames = Math.Max(0, lastGranule);
        VorbisStreamDecoder stream;
        try
        {
            stream = new VorbisStreamDecoder(bytes);
        }
        catch (VorbisFormatException e) when (e.Unsupported)
        {
            var general = DecodeWithNVorbis(path, name, bytes, mono, out channels);
            if (!pcm16) return general;
            // Rare streams only: checked and rounded after the general decoder's float pass.
            AudioLimits.CheckSamples(path, general.Data, general.channels);
            var rounded = new short[general.SampleCount];
            Pcm16Samples.FromFloat(general.Data, rounded);
            return new AudioClip(name, rounded, general.channels, general.frequency);
        }
        catch (VorbisFormatException e)
        {
            throw new AudioLoadException(path, $"the audio data is corrupt ({e.Message})", e);
        }
        channels = stream.Setup.channels;
        int rate = stream.Setup.sampleRate;
        AudioLimits.CheckFormat(path, channels, rate);
        int outChannels = mono ? 1 : channels;
        // The clip ends at the stream's last granule position, whatever the packets decode beyond it.
        long frames = Math.Min(stream.Frames, expectedFrames);
        if (frames == 0) throw new AudioLoadException(path, "the Vorbis stream holds no audio frames");
        if (frames * outChannels > AudioDecoder.MaxSamples) throw new AudioLoadException(path, "the audio is too long to load into memory");
        if (pcm16)
        {
            var values = new short[frames * outChannels];
            var (bad, value) = stream.DecodeInto(values, frames, runsFor(frames));
            if (bad >= 0) throw AudioLimits.BadSample(path, bad / outChannels, (int)(bad % outChannels), value);
            return new AudioClip(name, values, outChannels, rate);
        }
        var samples = new float[frames * outChannels];
        stream.DecodeInto(samples, frames, mono, runsFor(frames));
        return new AudioClip(name, samples, outChannels, rate);
    }

    private static int RunCountFor(long frames) =>
        (int)Math.Clamp(frames / MinFramesPerRun, 1, Environment.ProcessorCount);

    /// <summary>
    /// The general decoder, for the few streams the own one leaves to it (the LSP floor of the
    /// earliest encoders). Its end trimming can run on forever when the last granule position is below
    /// what the packets decode to, so it is handed a copy whose last page claims the most the packets
    /// can give, and the trimming to the file's own last granule is done here.
    /// </summary>
    internal static AudioClip DecodeWithNVorbis(string path, string name, byte[] bytes, bool mono, out int channels)
    {
        var (lastPage, lastGranule, ceiling) = CheckPages(path, bytes);
        long expectedFrames = Math.Max(0, lastGranule);
        var decoded = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(decoded.AsSpan(lastPage + 6, 8), ceiling);
        OggCrc.Rewrite(decoded, lastPage);
        int rate;
        using (var probe = OpenReader(decoded))
        {
            channels = probe.Channels;
            rate = probe.SampleRate;
        }
        if (channels <= 0 || rate <= 0) throw new AudioLoadException(path, "the Vorbis header declares no channels or no sample rate");
        AudioLimits.CheckFormat(path, channels, rate);
        if (expectedFrames * channels > AudioDecoder.MaxSamples) throw new AudioLoadException(path, "the audio is too long to load into memory");
        long maxSamples = Math.Min(AudioDecoder.MaxSamples, (long)bytes.Length * MaxSamplesPerByte);
        var samples = DecodeWhole(path, decoded, channels, expectedFrames, maxSamples);
        if (mono) samples = AudioDownmix.ToMono(samples, channels);
        int outChannels = mono ? 1 : channels;
        long frames = Math.Min(samples.Length / outChannels, expectedFrames);
        if (frames == 0) throw new AudioLoadException(path, "the Vorbis stream holds no audio frames");
        if (samples.Length != frames * outChannels) Array.Resize(ref samples, (int)(frames * outChannels));
        return new AudioClip(name, samples, outChannels, rate);
    }

    private static VorbisReader OpenReader(byte[] bytes) =>
        new(new MemoryStream(bytes, writable: false), closeOnDispose: true);

    /// <summary>
    /// One pass into a buffer sized from the stream's declared length, so a whole song is not copied
    /// into ever larger buffers; it stops there, and grows only for a stream that declares no length.
    /// </summary>
    private static float[] DecodeWhole(string path, byte[] bytes, int channels, long expectedFrames, long maxSamples)
    {
        using var reader = OpenReader(bytes);
        long capacity = Math.Clamp(Math.Max(0, expectedFrames) * channels, (long)ReadFrames * channels, AudioDecoder.MaxSamples);
        var samples = new float[capacity];
        int count = 0;
        int chunk = ReadFrames * channels;
        float[]? probe = null;
        while (true)
        {
            // The clip ends at the stream's declared length whatever the packets decode beyond it, so
            // a stream that declares one is read no further.
            if (count == samples.Length && expectedFrames > 0 && count >= expectedFrames * channels) break;
            if (count == samples.Length)
            {
                // Full at the declared length: look for more in a small buffer before growing, so a
                // stream that kept its word is never copied.
                probe ??= new float[chunk];
                int extra = reader.ReadSamples(probe, 0, chunk);
                if (extra <= 0) break;
                long grown = Math.Min(samples.Length + Math.Max((long)samples.Length / 4, chunk), AudioDecoder.MaxSamples);
                if (grown - count < extra) throw new AudioLoadException(path, "the audio is too long to load into memory");
                Array.Resize(ref samples, (int)grown);
                Array.Copy(probe, 0, samples, count, extra);
                count += extra;
                if (count > maxSamples) throw new AudioLoadException(path, "the Vorbis decoder produced far more audio than the file can hold; the stream is damaged");
                continue;
            }
            int read = reader.ReadSamples(samples, count, Math.Min(chunk, samples.Length - count));
            if (read <= 0) break;
            count += read;
            if (count > maxSamples) throw new AudioLoadException(path, "the Vorbis decoder produced far more audio than the file can hold; the stream is damaged");
        }
        int whole = count / channels * channels;
        if (samples.Length != whole) Array.Resize(ref samples, whole);
        return samples;
    }

    /// <summary>Walks every page: each must start with the capture pattern, be complete and match its checksum, the first
    /// must open a Vorbis stream and the last must carry the end-of-stream flag.</summary>
    /// <returns>The offset of the last page, its granule position, and the most samples its packets can give.</returns>
    private static (int lastPage, long granule, long ceiling) CheckPages(string path, byte[] bytes)
    {
        int lastPage = 0;
        long lastCeiling = 0;
        int offset = 0;
        int pageIndex = 0;
        byte lastFlags = 0;
        long packetsEnded = 0;
        long previousGranule = 0;
        while (offset < bytes.Length)
        {
            int remaining = bytes.Length - offset;
            if (remaining < PageHeaderLength || !bytes.AsSpan(offset, 4).SequenceEqual("OggS"u8))
            {
                if (remaining < PageHeaderLength && bytes.AsSpan(offset, Math.Min(4, remaining)).SequenceEqual("OggS"u8[..Math.Min(4, remaining)]))
                    throw new AudioLoadException(path, $"the Ogg stream is truncated (page {pageIndex + 1} header cut off)");
                throw new AudioLoadException(path, $"the Ogg page structure is corrupt (page {pageIndex + 1} does not start with 'OggS')");
            }
            byte flags = bytes[offset + 5];
            int segments = bytes[offset + 26];
            int headerLength = PageHeaderLength + segments;
            if (remaining < headerLength)
                throw new AudioLoadException(path, $"the Ogg stream is truncated (page {pageIndex + 1} header cut off)");
            int bodyLength = 0;
            for (int i = 0; i < segments; i++) bodyLength += bytes[offset + PageHeaderLength + i];
            long pageLength = headerLength + bodyLength;
            if (pageLength > remaining)
                throw new AudioLoadException(path, $"the Ogg stream is truncated (page {pageIndex + 1} expected {pageLength} bytes, found {remaining})");
            if (!OggCrc.Matches(bytes, offset, (int)pageLength))
                throw new AudioLoadException(path, $"the Ogg page {pageIndex + 1} is damaged (its checksum does not match its content); encode the song again or use an undamaged copy");
            if (pageIndex == 0)
            {
                var body = bytes.AsSpan(offset + headerLength, bodyLength);
                if (body.Length < 7 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
                    throw new AudioLoadException(path, "the Ogg file does not hold Vorbis audio (other Ogg codecs are not supported)");
                CheckIdentification(path, body);
            }
            bool packetEnds = false;
            for (int i = 0; i < segments; i++)
            {
                if (bytes[offset + PageHeaderLength + i] < 255) { packetsEnded++; packetEnds = true; }
            }
            long granule = BitConverter.ToInt64(bytes, offset + 6);
            CheckGranule(path, pageIndex, granule, packetEnds, packetsEnded, previousGranule, (flags & EndOfStreamFlag) != 0);
            if (packetEnds) previousGranule = granule;
            lastPage = offset;
            lastCeiling = Math.Max(0, packetsEnded - HeaderPackets) * MaxSamplesPerPacket;
            lastFlags = flags;
            offset += (int)pageLength;
            pageIndex++;
        }
        if ((lastFlags & EndOfStreamFlag) == 0)
            throw new AudioLoadException(path, "the Ogg stream is truncated (it ends without its final page)");
        return (lastPage, previousGranule, lastCeiling);
    }

    /// <summary>The identification header: version 0, channels and rate within the limits, block sizes
    /// powers of two from 64 to 8192 with the short one not longer than the long one, framing bit set.
    /// A decoder handed other block sizes can run on forever.</summary>
    private static void CheckIdentification(string path, ReadOnlySpan<byte> body)
    {
        if (body.Length < 30) throw new AudioLoadException(path, "the Vorbis identification header is truncated");
        if (BitConverter.ToUInt32(body.Slice(7, 4)) != 0) throw new AudioLoadException(path, "the Vorbis version is not 0");
        AudioLimits.CheckFormat(path, body[11], BitConverter.ToUInt32(body.Slice(12, 4)));
        int shortBlock = body[28] & 0x0F, longBlock = body[28] >> 4;
        if (shortBlock < 6 || longBlock > 13 || shortBlock > longBlock)
            throw new AudioLoadException(path, $"the Vorbis block sizes are invalid ({1 << Math.Min(shortBlock, 30)} and {1 << Math.Min(longBlock, 30)})");
        if ((body[29] & 1) == 0) throw new AudioLoadException(path, "the Vorbis identification header lacks its framing bit");
    }

    /// <summary>
    /// A page's granule position (samples decoded up to its last finished packet) must fit the packets
    /// finished so far: -1 only on a page where no packet ends, never falling, and between what the
    /// smallest and the largest blocks would give. Beyond those the decoder's end-of-stream handling
    /// can loop without end.
    /// </summary>
    private static void CheckGranule(string path, int pageIndex, long granule, bool packetEnds, long packetsEnded, long previousGranule, bool last)
    {
        if (!packetEnds)
        {
            if (last || granule != -1)
                throw new AudioLoadException(path, $"the Ogg page {pageIndex + 1} has granule position {granule}, but no packet ends on it");
            return;
        }
        long audioPackets = Math.Max(0, packetsEnded - HeaderPackets);
        // The first audio packet only primes the decoder, and the last page may cut its final packet short.
        long least = Math.Max(0, audioPackets - 2) * MinSamplesPerPacket;
        long most = audioPackets * MaxSamplesPerPacket;
        if (granule < 0 || granule < previousGranule || granule > most || (last && granule < least))
            throw new AudioLoadException(path, $"the Ogg page {pageIndex + 1} has an impossible granule position ({granule}) for the {audioPackets} audio packets before its end");
    }
}
