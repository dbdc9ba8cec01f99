using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cadenzo.Engine;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain
/// or in the extensible format, any number of channels. Unknown chunks are skipped.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 0x0001;
    private const ushort FormatFloat = 0x0003;
    private const ushort FormatExtensible = 0xFFFE;

    // The tail shared by every KSDATAFORMAT_SUBTYPE GUID; the first two bytes carry the format tag.
    private static ReadOnlySpan<byte> SubFormatTail =>
        [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>
    /// Once ReadFormat returns one, tag is PCM or float, never extensible, and blockAlign is the
    /// non-zero byte size of one frame across all channels.
    /// </summary>
    private readonly record struct Format(ushort tag, int channels, int sampleRate, int blockAlign, int bitsPerSample);

    public static AudioClip Decode(string path, string name, byte[] bytes)
    {
        var (f, dataOffset, frames) = Layout(path, bytes);
        var samples = new float[(long)frames * f.channels];
        Convert(bytes.AsSpan(dataOffset, frames * f.blockAlign), f, samples);
        return new AudioClip(name, samples, f.channels, f.sampleRate);
    }

    /// <summary>
    /// Decodes into 16-bit samples: a 16-bit file's values as they stand, any other encoding a block
    /// at a time through float (checked as <see cref="AudioDecoder.Decode"/> checks samples, then
    /// rounded), so no float copy of the whole file is made.
    /// </summary>
    public static AudioClip DecodePcm16(string path, string name, byte[] bytes)
    {
        var (f, dataOffset, frames) = Layout(path, bytes);
        var samples = new short[(long)frames * f.channels];
        var data = bytes.AsSpan(dataOffset, frames * f.blockAlign);
        if (f.tag == FormatPcm && f.bitsPerSample == 16)
        {
            if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, short>(data).CopyTo(samples);
            else for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
            return new AudioClip(name, samples, f.channels, f.sampleRate);
        }
        var block = new float[MonoBlockFrames * f.channels];
        for (int at = 0; at < frames; at += MonoBlockFrames)
        {
            int count = Math.Min(MonoBlockFrames, frames - at);
            var part = block.AsSpan(0, count * f.channels);
            Convert(data.Slice(at * f.blockAlign, count * f.blockAlign), f, part);
            AudioLimits.CheckSamples(path, part, f.channels, at);
            Pcm16Samples.FromFloat(part, samples.AsSpan(at * f.channels, part.Length));
        }
        return new AudioClip(name, samples, f.channels, f.sampleRate);
    }

    /// <summary>
    /// Decodes straight into one channel, the mean of the file's channels as <see cref="AudioDownmix.Mean"/>
    /// gives it, a block at a time, so the file's channels are never held in memory all at once; long
    /// files in runs on several threads. The samples are checked as <see cref="AudioDecoder.Decode"/>
    /// checks them (the first bad one named, wherever it lies).
    /// </summary>
    public static AudioClip DecodeMono(string path, string name, byte[] bytes, out int channels)
    {
        var (f, dataOffset, frames) = Layout(path, bytes);
        channels = f.channels;
        var mono = new float[frames];
        int runs = (int)Math.Clamp(frames / MinFramesPerRun, 1, Environment.ProcessorCount);
        int perRun = (frames + runs - 1) / runs;
        var problems = new AudioLoadException?[runs];
        Parallel.For(0, runs, r =>
        {
            int first = r * perRun, last = Math.Min(frames, first + perRun);
            var block = new float[MonoBlockFrames * f.channels];
            try
            {
                for (int at = first; at < last; at += MonoBlockFrames)
                {
                    int count = Math.Min(MonoBlockFrames, last - at);
                    var interleaved = block.AsSpan(0, count * f.channels);
                    Convert(bytes.AsSpan(dataOffset + at * f.blockAlign, count * f.blockAlign), f, interleaved);
                    AudioLimits.CheckSamples(path, interleaved, f.channels, at);
                    AudioDownmix.Mean(interleaved, f.channels, mono.AsSpan(at, count));
                }
            }
            catch (AudioLoadException e)
            {
                problems[r] = e;
            }
        });
        foreach (var problem in problems)
            if (problem != null) throw problem; // the earliest run's: the first bad sample of the file
        return new AudioClip(name, mono, 1, f.sampleRate);
    }

    /// <summary>
    /// Like <see cref="DecodePcm16(string, string, byte[])"/>, reading the samples from
    /// <paramref name="stream"/> (positioned after <paramref name="head"/>, the file's first bytes)
    /// straight into the clip, so the file is never held whole beside it. Null when the head does not
    /// hold the chunks before the samples, or the file is damaged: the caller then reads it whole and
    /// decodes it the usual way, which names the fault.
    /// </summary>
    public static AudioClip? DecodePcm16(string path, string name, ReadOnlySpan<byte> head, Stream stream, long length, Action<float>? progress)
    {
        Format f;
        int dataOffset, frames;
        try
        {
            (f, dataOffset, frames) = Layout(path, head, length);
        }
        catch (AudioLoadException)
        {
            return null;
        }
        if (!BitConverter.IsLittleEndian || dataOffset > head.Length) return null;
        var samples = new short[(long)frames * f.channels];
        long dataBytes = (long)frames * f.blockAlign;
        long done = 0;
        void Report() => progress?.Invoke((float)(dataOffset + done) / length);
        if (f.tag == FormatPcm && f.bitsPerSample == 16)
        {
            // The file's values are the clip's: read them into its array as they stand.
            Span<byte> target = MemoryMarshal.AsBytes(samples.AsSpan());
            var fromHead = head[dataOffset..];
            int first = (int)Math.Min(fromHead.Length, dataBytes);
            fromHead[..first].CopyTo(target);
            done = first;
            while (done < dataBytes)
            {
                int n = stream.Read(target.Slice((int)done, (int)Math.Min(StreamChunkBytes, dataBytes - done)));
                if (n == 0) return null;
                done += n;
                Report();
            }
            return new AudioClip(name, samples, f.channels, f.sampleRate);
        }
        var block = new byte[MonoBlockFrames * f.blockAlign];
        var floats = new float[MonoBlockFrames * f.channels];
        var pending = head[dataOffset..];
        for (int at = 0; at < frames; at += MonoBlockFrames)
        {
            int count = Math.Min(MonoBlockFrames, frames - at);
            var bytes = block.AsSpan(0, count * f.blockAlign);
            int filled = Math.Min(pending.Length, bytes.Length);
            pending[..filled].CopyTo(bytes);
            pending = pending[filled..];
            while (filled < bytes.Length)
            {
                int n = stream.Read(bytes[filled..]);
                if (n == 0) return null;
                filled += n;
            }
            var part = floats.AsSpan(0, count * f.channels);
            Convert(bytes, f, part);
            AudioLimits.CheckSamples(path, part, f.channels, at);
            Pcm16Samples.FromFloat(part, samples.AsSpan(at * f.channels, part.Length));
            done += bytes.Length;
            if ((at / MonoBlockFrames & 63) == 0) Report();
        }
        return new AudioClip(name, samples, f.channels, f.sampleRate);
    }

    private const int StreamChunkBytes = 256 * 1024;

    /// <summary>Fewest frames a run of <see cref="DecodeMono"/> takes (about 6 s at 44.1 kHz): shorter files take one.</summary>
    private const int MinFramesPerRun = 1 << 18;
    private const int MonoBlockFrames = 4096;

    /// <summary>The format and where the samples lie; throws naming what is wrong with the header.
    /// <paramref name="bytes"/> may be the head of a file of <paramref name="length"/> bytes (by default
    /// they are the whole file): the chunks before the samples must then lie in it.</summary>
    private static (Format format, int dataOffset, int frames) Layout(string path, ReadOnlySpan<byte> bytes, long length = -1)
    {
        if (length < 0) length = bytes.Length;
        if (bytes.Length < 12) throw new AudioLoadException(path, "the WAV header is truncated");
        Format? format = null;
        int dataOffset = -1;
        int dataLength = 0;

        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            int body = offset + 8;
            long available = length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new AudioLoadException(path, $"the fmt chunk is too short ({size} bytes, at least 16 needed)");
                if (size > available) throw new AudioLoadException(path, $"the fmt chunk is truncated (expected {size} bytes, found {available})");
                if (size > bytes.Length - body) throw new AudioLoadException(path, "the fmt chunk lies beyond the part of the file read first");
                format = ReadFormat(path, bytes.Slice(body, (int)size));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (size > available) throw new AudioLoadException(path, $"the data chunk is truncated (expected {size} bytes, found {available})");
                dataOffset = body;
                dataLength = (int)size;
                if (format != null) break; // nothing after the samples matters
            }
            else if (size > available)
            {
                break; // a damaged trailing chunk we would skip anyway
            }
            // Chunks are padded to an even length.
            long next = body + (long)size + (size & 1);
            if (next > bytes.Length) break;
            offset = (int)next;
        }

        if (format == null) throw new AudioLoadException(path, "the fmt chunk is missing");
        if (dataOffset < 0) throw new AudioLoadException(path, "the data chunk is missing");
        Format f = format.Value;
        int frames = dataLength / f.blockAlign;
        if (frames == 0) throw new AudioLoadException(path, "the data chunk holds no audio frames");
        long sampleCount = (long)frames * f.channels;
        if (sampleCount > AudioDecoder.MaxSamples) throw new AudioLoadException(path, "the audio is too long to load into memory");

        return (f, dataOffset, frames);
    }

    private static Format ReadFormat(string path, ReadOnlySpan<byte> chunk)
    {
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);

        if (tag == FormatExtensible)
        {
            if (chunk.Length < 40) throw new AudioLoadException(path, $"the extensible fmt chunk is too short ({chunk.Length} bytes, 40 needed)");
            ReadOnlySpan<byte> guid = chunk.Slice(24, 16);
            if (!guid[2..].SequenceEqual(SubFormatTail))
                throw new AudioLoadException(path, "the WAV sub-format is not PCM or IEEE float");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(guid);
        }

        if (channels == 0) throw new AudioLoadException(path, "the fmt chunk declares 0 channels");
        if (sampleRate == 0 || sampleRate > 1_000_000) throw new AudioLoadException(path, $"the fmt chunk declares an invalid sample rate ({sampleRate} Hz)");
        AudioLimits.CheckFormat(path, channels, sampleRate);
        bool supported = tag switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            string kind = tag switch { FormatPcm => "integer PCM", FormatFloat => "float", _ => $"format tag 0x{tag:X4}" };
            throw new AudioLoadException(path, $"the WAV encoding is not supported ({kind}, {bits} bits; supported are 8, 16, 24 and 32-bit PCM and 32 or 64-bit float)");
        }
        int expectedAlign = channels * bits / 8;
        if (blockAlign != expectedAlign)
            throw new AudioLoadException(path, $"the fmt chunk is inconsistent (block align {blockAlign}, expected {expectedAlign} for {channels} channels of {bits} bits)");
        return new Format(tag, channels, (int)sampleRate, blockAlign, bits);
    }

    /// <summary>
    /// v / 32768 for every little-endian 16-bit value, eight at a time where the machine allows: the
    /// scale is a power of two, so multiplying by its inverse gives the very same floats.
    /// </summary>
    private static void ConvertPcm16(ReadOnlySpan<byte> data, Span<float> dest)
    {
        int i = 0;
        if (BitConverter.IsLittleEndian && Vector256.IsHardwareAccelerated)
        {
            ReadOnlySpan<short> values = MemoryMarshal.Cast<byte, short>(data[..(dest.Length * 2)]);
            var scale = Vector256.Create(1f / 32768f);
            for (; i + 16 <= dest.Length; i += 16)
            {
                var (low, high) = Vector256.Widen(Vector256.Create(values.Slice(i, 16)));
                (Vector256.ConvertToSingle(low) * scale).CopyTo(dest.Slice(i, 8));
                (Vector256.ConvertToSingle(high) * scale).CopyTo(dest.Slice(i + 8, 8));
            }
        }
        for (; i < dest.Length; i++)
            dest[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
    }

    private static void Convert(ReadOnlySpan<byte> data, Format f, Span<float> dest)
    {
        switch (f.tag, f.bitsPerSample)
        {
            case (FormatPcm, 8):
                for (int i = 0; i < dest.Length; i++) dest[i] = (data[i] - 128) / 128f;
                break;
            case (FormatPcm, 16):
                ConvertPcm16(data, dest);
                break;
            case (FormatPcm, 24):
                for (int i = 0, b = 0; i < dest.Length; i++, b += 3)
                {
                    int v = data[b] | (data[b + 1] << 8) | ((sbyte)data[b + 2] << 16);
                    dest[i] = v / 8388608f;
                }
                break;
            case (FormatPcm, 32):
                for (int i = 0; i < dest.Length; i++)
                    dest[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data.Slice(i * 4, 4)) / 2147483648.0);
                break;
            case (FormatFloat, 32):
                for (int i = 0; i < dest.Length; i++)
                    dest[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
                break;
            default: // float, 64 bits
                for (int i = 0; i < dest.Length; i++)
                    dest[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data.Slice(i * 8, 8));
                break;
        }
    }

    // A NaN, an infinity or a huge value would poison every mix it took part in; the loader
    // refuses such files after decoding (AudioLimits.CheckSamples).
}
