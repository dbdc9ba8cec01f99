using NVorbis;

namespace Cadenzo.Engine;

/// <summary>
/// Decodes Ogg Vorbis through NVorbis. The Ogg page structure is checked first, because the decoder
/// itself would quietly return the audio up to a cut: a file must be whole and end with its final page.
/// </summary>
internal static class OggVorbisDecoder
{
    private const int PageHeaderLength = 27;
    private const byte EndOfStreamFlag = 0x04;
    private const int HeaderPackets = 3; // identification, comment, setup
    /// <summary>Samples one audio packet can add at most (half the largest block, 8192).</summary>
    private const long MaxSamplesPerPacket = 4096;
    /// <summary>Samples one audio packet adds at least (a quarter of two smallest blocks, 64).</summary>
    private const long MinSamplesPerPacket = 32;
    /// <summary>Decoded samples per byte of file beyond which a decoder is taken to be running on
    /// without reading: far more than any real Vorbis stream holds.</summary>
    private const long MaxSamplesPerByte = 4096;

    // Parallel decoding pays off only for chunks this long (in frames): each chunk's reader pays
    // for its own headers and a seek.
    private const long MinFramesPerChunk = 15L * 44100;
    private const int ReadFrames = 4096;
    // Frames decoded before each run's start to check that its seek landed exactly.
    private const int SeekCheckFrames = 2048;

    public static AudioClip Decode(string path, string name, byte[] bytes) =>
        Decode(path, name, bytes, ChunkCountFor);

    /// <summary>
    /// Decodes into one channel, the mean of the stream's channels (<see cref="AudioDownmix.Mean"/>):
    /// the parallel runs mix each block down as they go, so the stream's channels are never held whole.
    /// </summary>
    public static AudioClip DecodeMono(string path, string name, byte[] bytes, out int channels) =>
        Decode(path, name, bytes, ChunkCountFor, mono: true, out channels);

    /// <summary>Decodes with the number of parallel chunks that <paramref name="chunksFor"/> gives for a stream's length in frames.</summary>
    internal static AudioClip Decode(string path, string name, byte[] bytes, Func<long, int> chunksFor) =>
        Decode(path, name, bytes, chunksFor, mono: false, out _);

    internal static AudioClip Decode(string path, string name, byte[] bytes, Func<long, int> chunksFor, bool mono, out int channels)
    {
        var (lastPage, lastGranule, ceiling) = CheckPages(path, bytes);
        // The decoder's own end trimming can run on forever when the last granule position is below
        // what the packets decode to, so it is handed a copy whose last page claims the most the
        // packets can give, and the trimming to the file's own last granule is done here.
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
        long expectedFrames = Math.Max(0, lastGranule);
        if (expectedFrames * channels > AudioDecoder.MaxSamples) throw new AudioLoadException(path, "the audio is too long to load into memory");
        long maxSamples = Math.Min(AudioDecoder.MaxSamples, (long)bytes.Length * MaxSamplesPerByte);

        float[]? samples = null;
        int chunks = expectedFrames > 0 ? Math.Max(1, chunksFor(expectedFrames)) : 1;
        // In parallel only where the stream's length is known; whenever a chunk does not line up with
        // that length (a damaged page, say) the whole stream is decoded again in one pass.
        // The runs seek, which needs the file's own granule positions; each stops at the stream's
        // length, short of the end trimming. Any trouble in them leaves it to the guarded single pass.
        if (chunks > 1)
        {
            try { samples = DecodeInChunks(bytes, channels, mono ? 1 : channels, expectedFrames, chunks); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or AudioLoadException or IOException or ArgumentException)
            {
                samples = null;
            }
        }
        int outChannels = mono ? 1 : channels;
        if (samples == null)
        {
            samples = DecodeWhole(path, decoded, channels, expectedFrames, maxSamples);
            if (mono) samples = AudioDownmix.ToMono(samples, channels);
        }
        long frames = Math.Min(samples.Length / outChannels, expectedFrames);
        if (frames == 0) throw new AudioLoadException(path, "the Vorbis stream holds no audio frames");
        if (samples.Length != frames * outChannels) Array.Resize(ref samples, (int)(frames * outChannels));
        return new AudioClip(name, samples, outChannels, rate);
    }

    private static int ChunkCountFor(long frames) =>
        (int)Math.Clamp(frames / MinFramesPerChunk, 1, Environment.ProcessorCount);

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

    /// <summary>
    /// Splits the stream into equal runs of frames and decodes each on its own reader, seeked to the
    /// run's first frame, straight into its place in the clip. A seek can land a few hundred frames
    /// off, so every run but the first also decodes the <see cref="SeekCheckFrames"/> frames before
    /// it, and these must match the previous run's last frames sample for sample; a run that fails
    /// the check is decoded again without its own seek. Returns null when a run comes out shorter
    /// than the stream's length: the caller then decodes in one pass. The last run stops at that
    /// length; whatever the packets decode beyond it is trimmed, as the stream's last page says.
    /// </summary>
    /// <remarks>With <paramref name="outChannels"/> 1 every block is mixed down as it is read, and the
    /// seeks are checked on the mixed frames.</remarks>
    private static float[]? DecodeInChunks(byte[] bytes, int channels, int outChannels, long frames, int chunks)
    {
        var samples = new float[frames * outChannels];
        long perChunk = (frames + chunks - 1) / chunks;
        if (perChunk <= SeekCheckFrames) return null;
        var lead = new float[chunks][];
        bool consistent = true;
        try
        {
            DecodeRuns();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // The same exception a one-pass decode would have thrown, for the same error message.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        if (!consistent) return null;
        // Runs are checked in order, each against audio already known to be right. A run whose seek
        // landed off is decoded again by a reader that starts where a good run's seek started and
        // reads straight on through it, as one pass would.
        int anchor = 0;
        for (int c = 1; c < chunks; c++)
        {
            long first = c * perChunk;
            if (first >= frames) break;
            var before = samples.AsSpan((int)((first - SeekCheckFrames) * outChannels), SeekCheckFrames * outChannels);
            // A flat stretch (silence) would match at any offset and proves nothing.
            if (!IsFlat(lead[c]) && before.SequenceEqual(lead[c]))
            {
                anchor = c;
                continue;
            }
            if (!DecodeAgain(anchor, c)) return null;
        }
        return samples;

        bool DecodeAgain(int from, int through)
        {
            long first = from * perChunk;
            long last = Math.Min(frames, (through + 1) * perChunk);
            using var reader = OpenReader(bytes);
            if (first > 0)
            {
                reader.SeekTo(first - SeekCheckFrames);
                var again = new float[SeekCheckFrames * outChannels];
                // The same seek lands in the same place; anything else means the reader is not to be trusted.
                if (!ReadFully(reader, again, outChannels, 0, SeekCheckFrames) || !again.AsSpan().SequenceEqual(lead[from])) return false;
            }
            return ReadFully(reader, samples, outChannels, first, last);
        }

        void DecodeRuns() => Parallel.For(0, chunks, (c, state) =>
        {
            long first = c * perChunk;
            long last = Math.Min(frames, first + perChunk);
            if (first >= last) return;
            using var reader = OpenReader(bytes);
            if (first > 0)
            {
                reader.SeekTo(first - SeekCheckFrames);
                lead[c] = new float[SeekCheckFrames * outChannels];
                if (!ReadFully(reader, lead[c], outChannels, 0, SeekCheckFrames)) { Fail(state); return; }
            }
            if (!ReadFully(reader, samples, outChannels, first, last)) Fail(state);
        });

        void Fail(ParallelLoopState state)
        {
            consistent = false;
            state.Stop();
        }
    }

    private static bool IsFlat(float[] samples)
    {
        for (int i = 1; i < samples.Length; i++)
            if (samples[i] != samples[0]) return false;
        return true;
    }

    /// <summary>Reads frames <paramref name="first"/> up to <paramref name="end"/> of <paramref name="buffer"/>
    /// (of <paramref name="outChannels"/> channels: the stream's own, or 1 to mix each block down).</summary>
    private static bool ReadFully(VorbisReader reader, float[] buffer, int outChannels, long first, long end)
    {
        int channels = reader.Channels;
        if (outChannels == channels)
        {
            int offset = (int)(first * channels), stop = (int)(end * channels);
            while (offset < stop)
            {
                int read = reader.ReadSamples(buffer, offset, Math.Min(ReadFrames * channels, stop - offset));
                if (read <= 0) return false;
                offset += read;
            }
            return true;
        }
        var block = new float[ReadFrames * channels];
        long frame = first;
        while (frame < end)
        {
            int wanted = (int)Math.Min(ReadFrames, end - frame) * channels;
            int got = 0;
            // A read may stop short of a whole block; frames are mixed down only once they are whole.
            while (got < wanted)
            {
                int read = reader.ReadSamples(block, got, wanted - got);
                if (read <= 0) return false;
                got += read;
            }
            AudioDownmix.Mean(block.AsSpan(0, wanted), channels, buffer.AsSpan((int)frame, wanted / channels));
            frame += wanted / channels;
        }
        return true;
    }

    /// <summary>Walks every page: each must start with the capture pattern and be complete, the first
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
