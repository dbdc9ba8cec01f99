/*
 * Stores rendered audio as 16-bit samples and reads it back, treating a mismatch as a reported
 * failure rather than an exception. Write emits a fixed header followed by the samples in blocks;
 * TryRead checks the file's length, then the header through HeaderMatches, and only then decodes.
 * Both directions share ToPcm and FromPcm, and Quantize runs the same pair in memory. Write and
 * HeaderMatches spell out the same header fields, so a change to one must be made in the other.
 */
using System.Buffers.Binary;

namespace Cadenzo.Content;

/// <summary>
/// The demo songs' cache format: canonical 44-byte-header RIFF WAVE, 16-bit PCM, stereo, 44.1 kHz.
/// Reading accepts only exactly that layout with the expected number of frames, so anything else
/// (a cut-off write, another program's file, an older render) counts as damaged.
/// </summary>
internal static class WavFile
{
    public const int HeaderBytes = 44;
    private const int BytesPerFrame = 4;

    /// <summary>Rounds samples to the 16-bit values a saved file holds, so a fresh render plays exactly like its cache.</summary>
    public static void Quantize(float[] samples)
    {
        // Overwrites the caller's array. Writing the result afterwards yields the same 16-bit
        // values, because rounding has already happened.
        for (int i = 0; i < samples.Length; i++) samples[i] = FromPcm(ToPcm(samples[i]));
    }

    public static void Write(Stream stream, float[] interleaved)
    {
        // Integer division drops an unpaired last sample, so the data is whole stereo frames.
        int frames = interleaved.Length / 2;
        int dataBytes = frames * BytesPerFrame;
        var header = new byte[HeaderBytes];
        WriteTag(header, 0, "RIFF");
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36 plus the data. Two
        // frames give 8 data bytes and a size of 44.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        WriteTag(header, 8, "WAVE");
        WriteTag(header, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), SynthMath.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), SynthMath.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), SynthMath.SampleRate * BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        WriteTag(header, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);

        // Batches the samples so the stream is not called for each one. The block length is even
        // and used grows by 2, so it lands exactly on the end and a sample is never split.
        var block = new byte[64 * 1024];
        int used = 0;
        for (int i = 0; i < frames * 2; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(used), ToPcm(interleaved[i]));
            used += 2;
            if (used == block.Length) { stream.Write(block, 0, used); used = 0; }
        }
        // Flushes the partly filled last block; when the data ended on a block boundary this
        // writes zero bytes.
        stream.Write(block, 0, used);
    }

    /// <summary>Reads a file written by <see cref="Write"/>; false, with the reason, for anything else.</summary>
    public static bool TryRead(string path, int expectedFrames, out float[] samples, out string problem)
    {
        // Assigned up front so that the failure returns hand back an empty array rather than null.
        samples = Array.Empty<float>();
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "missing"; return false; }
            // Widened to long before multiplying, so a large frame count cannot overflow.
            // Comparing lengths first rejects a wrong-sized file without loading it.
            long expectedBytes = HeaderBytes + (long)expectedFrames * BytesPerFrame;
            if (info.Length != expectedBytes) { problem = $"{info.Length} bytes instead of {expectedBytes}"; return false; }
            var bytes = File.ReadAllBytes(path);
            // The length was taken before the read, so it is checked again on the bytes actually
            // loaded; the decoding below relies on it.
            if (bytes.Length != expectedBytes) { problem = "the file changed while it was read"; return false; }
            if (!HeaderMatches(bytes, expectedFrames)) { problem = "not a 16-bit stereo 44.1 kHz WAV of the expected length"; return false; }
            samples = new float[expectedFrames * 2];
            var data = bytes.AsSpan(HeaderBytes);
            for (int i = 0; i < samples.Length; i++) samples[i] = FromPcm(BinaryPrimitives.ReadInt16LittleEndian(data.Slice(2 * i)));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Indexes fixed offsets up to byte 43 without a length check, so the caller must have matched
    /// the length first.
    /// </summary>
    private static bool HeaderMatches(byte[] b, int frames)
    {
        var h = b.AsSpan();
        int dataBytes = frames * BytesPerFrame;
        return Tag(b, 0, "RIFF") && BinaryPrimitives.ReadInt32LittleEndian(h[4..]) == 36 + dataBytes
            && Tag(b, 8, "WAVE") && Tag(b, 12, "fmt ")
            && BinaryPrimitives.ReadInt32LittleEndian(h[16..]) == 16
            && BinaryPrimitives.ReadInt16LittleEndian(h[20..]) == 1
            && BinaryPrimitives.ReadInt16LittleEndian(h[22..]) == SynthMath.Channels
            && BinaryPrimitives.ReadInt32LittleEndian(h[24..]) == SynthMath.SampleRate
            && BinaryPrimitives.ReadInt32LittleEndian(h[28..]) == SynthMath.SampleRate * BytesPerFrame
            && BinaryPrimitives.ReadInt16LittleEndian(h[32..]) == BytesPerFrame
            && BinaryPrimitives.ReadInt16LittleEndian(h[34..]) == 16
            && Tag(b, 36, "data") && BinaryPrimitives.ReadInt32LittleEndian(h[40..]) == dataBytes;
    }

    private static short ToPcm(float sample)
    {
        // NaN would pass through Clamp, so non-finite samples, infinities included, become silence
        // instead of full scale.
        float s = float.IsFinite(sample) ? Math.Clamp(sample, -1f, 1f) : 0f;
        // Full scale is 32767 on both sides, so -1 becomes -32767. Ties round to even: 0.5 gives
        // 16383.5, stored as 16384.
        return (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
    }

    // One scale both ways, so a quantised sample written and read back is bit for bit the same float.
    private static float FromPcm(short value) => Math.Max(-1f, value / 32767f);

    /// <summary>
    /// Takes exactly four characters, so shorter tags need padding, as in "fmt " with its trailing
    /// space.
    /// </summary>
    private static void WriteTag(byte[] b, int offset, string tag)
    {
        for (int i = 0; i < 4; i++) b[offset + i] = (byte)tag[i];
    }

    private static bool Tag(byte[] b, int offset, string tag)
    {
        for (int i = 0; i < 4; i++) if (b[offset + i] != (byte)tag[i]) return false;
        return true;
    }
}
