using System.Buffers.Binary;

namespace Cadenzo.Engine;

/// <summary>Writes clips as plain RIFF/WAVE files that <see cref="AudioDecoder"/> (and any player) reads back.</summary>
public static class WavWriter
{
    /// <summary>Size of the header this writer puts before the samples.</summary>
    public const int HeaderBytes = 44;

    /// <summary>
    /// Writes <paramref name="clip"/> to <paramref name="path"/> through <see cref="AtomicFile"/>, so a reader
    /// never sees half a file (a cache stays valid).
    /// </summary>
    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16) =>
        AtomicFile.Write(path, stream => Write(stream, clip, format));

    /// <summary>Writes <paramref name="clip"/> as a WAV file into <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        int bytesPerSample = format == WavSampleFormat.Pcm16 ? 2 : 4;
        long dataLength = (long)clip.SampleCount * bytesPerSample;
        if (dataLength + 36 > uint.MaxValue) throw new ArgumentException("the clip is too long for a WAV file (over 4 GB of samples)", nameof(clip));

        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataLength));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], (ushort)(format == WavSampleFormat.Pcm16 ? 1 : 3));
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)clip.channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)clip.frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(clip.frequency * clip.channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(clip.channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataLength);
        stream.Write(header);

        var block = new byte[16384];
        int framesPerBlock = Math.Max(1, block.Length / bytesPerSample / clip.channels);
        var part = new float[framesPerBlock * clip.channels];
        ReadOnlySpan<short> pcm16 = clip.Pcm16;
        for (long frame = 0; frame < clip.samples; frame += framesPerBlock)
        {
            int n;
            if (clip.isPcm16 && format == WavSampleFormat.Pcm16)
            {
                // 16-bit samples go out as they stand.
                n = (int)Math.Min(framesPerBlock, clip.samples - frame) * clip.channels;
                var values = pcm16.Slice((int)(frame * clip.channels), n);
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(i * 2), values[i]);
            }
            else
            {
                n = clip.ReadFrames(frame, part) * clip.channels;
                if (format == WavSampleFormat.Pcm16)
                    for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(i * 2), ToPcm16(part[i]));
                else
                    for (int i = 0; i < n; i++) BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(i * 4), part[i]);
            }
            stream.Write(block, 0, n * bytesPerSample);
        }
    }

    // The same scale the decoder divides by, so 16-bit values survive a round trip exactly.
    private static short ToPcm16(float sample) => Pcm16Samples.ToPcm16(sample);
}
