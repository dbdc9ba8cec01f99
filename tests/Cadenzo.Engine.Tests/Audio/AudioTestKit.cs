/*
 * Builds test clips with predictable sample values, encodes WAV byte arrays and measures rendered
 * signals. Wav is the high-level encoder: it converts float samples to the chosen width, then
 * joins the header body from Fmt and the sample bytes through WavFromParts. WavFromParts can also
 * be called directly with missing bodies or a false data length to make malformed input. The
 * measuring helpers take one channel at a time, so interleaved stereo goes through Channel first.
 * No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>Clips, WAV bytes and signal measurements shared by the audio tests.</summary>
internal static class AudioTestKit
{
    /// <summary>
    /// The compiler fills in the caller's source path at build time, so Fixtures is looked up
    /// beside the calling source file and not in the build output. The source tree must therefore
    /// exist where the tests run.
    /// </summary>
    public static string FixturePath(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    /// <summary>A clip whose frame i holds the value (i + 1) / 1000 on every channel: easy to find in a mix.</summary>
    public static AudioClip Ramp(int frames, int channels = 1, int frequency = 48000)
    {
        // Values start at 0.001 and not at zero, so FirstSound can see frame 0. Beyond 1000 frames
        // the ramp passes 1.0 and leaves full scale.
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) data[i * channels + c] = (i + 1) / 1000f;
        return new AudioClip("ramp", data, channels, frequency);
    }

    public static AudioClip Constant(int frames, float value, int frequency = 48000) =>
        new("constant", Enumerable.Repeat(value, frames).ToArray(), 1, frequency);

    /// <summary>
    /// Channel c carries hz * (c + 1), so a stereo clip asked for 440 Hz holds 440 Hz on the left
    /// and 880 Hz on the right. Swapped or merged channels then show up as a wrong pitch.
    /// </summary>
    public static AudioClip Sine(double hz, double seconds, int frequency, float amplitude = 0.5f, int channels = 1)
    {
        // Rounds to whole frames: 0.1 s at 22,050 Hz gives 2205.
        int frames = (int)Math.Round(seconds * frequency);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = amplitude * (float)Math.Sin(2 * Math.PI * hz * (c + 1) * i / frequency);
        return new AudioClip("sine", data, channels, frequency);
    }

    /// <summary>One channel of interleaved stereo.</summary>
    public static float[] Channel(ReadOnlySpan<float> stereo, int channel)
    {
        // Integer division drops a trailing sample that has no partner.
        var result = new float[stereo.Length / 2];
        for (int i = 0; i < result.Length; i++) result[i] = stereo[i * 2 + channel];
        return result;
    }

    /// <summary>Frequency in Hz from rising zero crossings between the first and the last one.</summary>
    public static double FrequencyByZeroCrossings(ReadOnlySpan<float> signal, int rate)
    {
        // The first crossing only opens the window; count holds the whole periods after it.
        // Crossings at 100, 200 and 300 give count 2 over 200 samples, which at 48,000 Hz is 480
        // Hz.
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < signal.Length; i++)
        {
            // The strict test on one side and the inclusive one on the other make a sample of
            // exactly zero count once. A signal that starts at zero has no crossing there.
            if (signal[i - 1] < 0 && signal[i] >= 0)
            {
                if (first < 0) first = i; else count++;
                last = i;
            }
        }
        // With fewer than two crossings the span is zero or undefined, so 0 is returned before the
        // division.
        return count == 0 ? 0 : count * (double)rate / (last - first);
    }

    /// <summary>Index of the first sample whose magnitude exceeds <paramref name="threshold"/>, or -1.</summary>
    public static int FirstSound(ReadOnlySpan<float> signal, float threshold = 1e-6f)
    {
        for (int i = 0; i < signal.Length; i++) if (Math.Abs(signal[i]) > threshold) return i;
        return -1;
    }

    /// <summary>
    /// Scans from the end and returns the index of the last sample above the threshold, or -1 for
    /// silence. The index is inclusive: 500 frames of sound from frame 0 give 499.
    /// </summary>
    public static int LastSound(ReadOnlySpan<float> signal, float threshold = 1e-6f)
    {
        for (int i = signal.Length - 1; i >= 0; i--) if (Math.Abs(signal[i]) > threshold) return i;
        return -1;
    }

    /// <summary>Builds WAV file bytes with a chosen format tag (1 PCM, 3 float, 0xFFFE extensible) and encoder.</summary>
    public static byte[] Wav(ushort tag, int bits, int channels, int rate, float[] samples, ushort subTag = 0, byte[]? extraChunk = null)
    {
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            var span = data.AsSpan(i * bytesPer);
            // Input outside full scale is clamped for float formats too, so this encoder cannot
            // produce float samples beyond 1.
            double s = Math.Clamp(samples[i], -1f, 1f);
            bool isFloat = tag == 3 || subTag == 3;
            // Float data that is not 32 bits wide is written as an eight-byte double, so bits must
            // then be 64. The slice needs room for the full value.
            if (isFloat && bits == 32) BinaryPrimitives.WriteSingleLittleEndian(span, (float)s);
            else if (isFloat) BinaryPrimitives.WriteDoubleLittleEndian(span, s);
            else if (bits == 8) span[0] = (byte)Math.Clamp(Math.Round(s * 128 + 128), 0, 255);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(span, (short)Math.Clamp(Math.Round(s * 32768), -32768, 32767));
            else if (bits == 24)
            {
                // There is no 24-bit primitive, so the value is built in an int and its low three
                // bytes are stored, lowest first. Full scale, 8388607, becomes FF FF 7F.
                int v = (int)Math.Clamp(Math.Round(s * 8388608), -8388608, 8388607);
                span[0] = (byte)v; span[1] = (byte)(v >> 8); span[2] = (byte)(v >> 16);
            }
            else BinaryPrimitives.WriteInt32LittleEndian(span, (int)Math.Clamp(Math.Round(s * 2147483648.0), int.MinValue, int.MaxValue));
        }
        return WavFromParts(Fmt(tag, bits, channels, rate, subTag), data, extraChunk);
    }

    /// <summary>
    /// Builds only the body of the fmt chunk; WavFromParts adds the chunk name and length. The
    /// plain form takes 16 bytes, and tag 0xFFFE selects the 40-byte extensible form, the only one
    /// that stores subTag.
    /// </summary>
    public static byte[] Fmt(ushort tag, int bits, int channels, int rate, ushort subTag = 0)
    {
        bool extensible = tag == 0xFFFE;
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        // Bytes per second, multiplied before dividing: 44100 * 2 * 16 / 8 = 176400. The next
        // field is the size of one frame, 4 bytes in that case.
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            // Counts the extension bytes that follow this field: 40 - 18 = 22.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(20), channels == 1 ? 4u : 3u);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), subTag);
            // These 14 bytes complete the 16-byte sub-format identifier whose first two bytes are
            // subTag, filling offsets 26 to 39.
            byte[] tail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
            tail.CopyTo(fmt, 26);
        }
        return fmt;
    }

    /// <summary>RIFF/WAVE bytes from a fmt body and a data body; an extra chunk goes between them.</summary>
    public static byte[] WavFromParts(byte[]? fmt, byte[]? data, byte[]? extraChunk = null, uint? declaredDataLength = null)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        // Holds the place of the RIFF size, which is known only once the chunks are written and is
        // filled in at the end.
        w.Write(0u);
        w.Write("WAVE"u8.ToArray());
        if (fmt != null) { w.Write("fmt "u8.ToArray()); w.Write((uint)fmt.Length); w.Write(fmt); }
        if (extraChunk != null)
        {
            w.Write("LIST"u8.ToArray()); w.Write((uint)extraChunk.Length); w.Write(extraChunk);
            // RIFF chunks start on even offsets, so an odd body gets a pad byte that its length
            // field does not count. Without it a reader would look for the data chunk one byte
            // early.
            if (extraChunk.Length % 2 == 1) w.Write((byte)0);
        }
        // A declared length replaces only the number in the header; the body is still written
        // whole, so the two can be made to disagree.
        if (data != null) { w.Write("data"u8.ToArray()); w.Write(declaredDataLength ?? (uint)data.Length); w.Write(data); }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own eight-byte header. A 16-byte fmt body and 4 data bytes
        // make a 48-byte file with 40 stored here.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }
}
