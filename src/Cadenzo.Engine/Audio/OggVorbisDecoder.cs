/*
 * Turns an Ogg file held in memory into an AudioClip of interleaved float samples. Decode has
 * CheckPages walk the raw page chain, then gives the same bytes to a VorbisReader and pulls chunks
 * into one growing array, trimmed at the end to whole frames. The walk has to come first, because
 * the read loop takes a return of zero as the normal end and could not tell a cut file from a
 * finished one. Nothing is kept between calls.
 */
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

    public static AudioClip Decode(string path, string name, byte[] bytes)
    {
        CheckPages(path, bytes);

        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new VorbisReader(stream, closeOnDispose: false);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels <= 0 || rate <= 0) throw new AudioLoadException(path, "the Vorbis header declares no channels or no sample rate");

        // The declared length only sizes the first allocation; the loop below finds the real
        // count. In stereo, 100,000 declared frames give 200,000 floats, and 0 gives the minimum
        // of 8,192.
        long expectedFrames = Math.Max(0, reader.TotalSamples);
        long capacity = Math.Clamp(expectedFrames * channels, 4096L * channels, AudioDecoder.MaxSamples);
        var samples = new float[capacity];
        int count = 0;
        int chunk = 4096 * channels;
        while (true)
        {
            // Room for a full chunk is needed before each read, even the last one that returns
            // nothing, so an exactly sized array still doubles once. The long arithmetic keeps the
            // doubling from overflowing.
            if (samples.Length - count < chunk)
            {
                long grown = Math.Min((long)samples.Length * 2, AudioDecoder.MaxSamples);
                if (grown - count < chunk) throw new AudioLoadException(path, "the audio is too long to load into memory");
                Array.Resize(ref samples, (int)grown);
            }
            int read = reader.ReadSamples(samples, count, chunk);
            if (read <= 0) break;
            count += read;
        }
        int frames = count / channels;
        if (frames == 0) throw new AudioLoadException(path, "the Vorbis stream holds no audio frames");
        if (samples.Length != frames * channels) Array.Resize(ref samples, frames * channels);
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>Walks every page: each must start with the capture pattern and be complete, the first
    /// must open a Vorbis stream and the last must carry the end-of-stream flag.</summary>
    private static void CheckPages(string path, byte[] bytes)
    {
        int offset = 0;
        int pageIndex = 0;
        byte lastFlags = 0;
        while (offset < bytes.Length)
        {
            int remaining = bytes.Length - offset;
            if (remaining < PageHeaderLength || !bytes.AsSpan(offset, 4).SequenceEqual("OggS"u8))
            {
                // A tail too short for a header counts as cut off if the bytes it has match the
                // pattern, so a final "Og" is truncation; anything else is corruption.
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
            // The segment table holds one length byte per segment, and their sum is the body size:
            // 255, 255 and 10 give 520, so with a 30-byte header the page takes 550 bytes.
            for (int i = 0; i < segments; i++) bodyLength += bytes[offset + PageHeaderLength + i];
            long pageLength = headerLength + bodyLength;
            if (pageLength > remaining)
                throw new AudioLoadException(path, $"the Ogg stream is truncated (page {pageIndex + 1} expected {pageLength} bytes, found {remaining})");
            if (pageIndex == 0)
            {
                var body = bytes.AsSpan(offset + headerLength, bodyLength);
                if (body.Length < 7 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
                    throw new AudioLoadException(path, "the Ogg file does not hold Vorbis audio (other Ogg codecs are not supported)");
            }
            lastFlags = flags;
            offset += (int)pageLength;
            pageIndex++;
        }
        // Empty input skips the loop and is rejected here, as no page set the flag.
        if ((lastFlags & EndOfStreamFlag) == 0)
            throw new AudioLoadException(path, "the Ogg stream is truncated (it ends without its final page)");
    }
}
