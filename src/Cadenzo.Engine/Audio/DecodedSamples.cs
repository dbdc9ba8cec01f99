namespace Cadenzo.Engine;

/// <summary>
/// A growing buffer a decoder appends its float output to, a chunk at a time, kept as float or as
/// 16-bit samples, so a 16-bit clip never has a float copy of the whole song beside it. Chunks
/// kept as 16-bit are checked first (<see cref="AudioLimits.CheckSamples(string, ReadOnlySpan{float}, int, long)"/>),
/// since rounding would hide a damaged value.
/// </summary>
internal sealed class DecodedSamples
{
    private readonly string path;
    private readonly int channels;
    private float[] floats = Array.Empty<float>();
    private short[] shorts = Array.Empty<short>();

    public DecodedSamples(string path, ClipSampleFormat format, int channels, long initialCapacity)
    {
        this.path = path;
        this.channels = channels;
        Format = format;
        if (format == ClipSampleFormat.Pcm16) shorts = new short[initialCapacity];
        else floats = new float[initialCapacity];
    }

    public ClipSampleFormat Format { get; }
    /// <summary>Samples appended so far.</summary>
    public int Count { get; private set; }
    public int Capacity => Format == ClipSampleFormat.Pcm16 ? shorts.Length : floats.Length;

    /// <summary>Grows the buffer to <paramref name="capacity"/> samples, keeping what it holds.</summary>
    public void Grow(int capacity)
    {
        if (Format == ClipSampleFormat.Pcm16) Array.Resize(ref shorts, capacity);
        else Array.Resize(ref floats, capacity);
    }

    /// <summary>Adds <paramref name="chunk"/>, which must fit the capacity left.</summary>
    public void Append(ReadOnlySpan<float> chunk)
    {
        if (Format == ClipSampleFormat.Pcm16)
        {
            AudioLimits.CheckSamples(path, chunk, channels, Count / channels);
            Pcm16Samples.FromFloat(chunk, shorts.AsSpan(Count, chunk.Length));
        }
        else chunk.CopyTo(floats.AsSpan(Count, chunk.Length));
        Count += chunk.Length;
    }

    /// <summary>Keeps <paramref name="lengthFrames"/> frames from frame <paramref name="leadFrames"/> on
    /// (a decoder's and encoder's delay dropped at the start), silence where the decoded audio ends
    /// before that length; done in place, so no second copy of the song is made.</summary>
    public void Keep(int leadFrames, int lengthFrames)
    {
        long lead = (long)leadFrames * channels, length = (long)lengthFrames * channels;
        int available = (int)Math.Clamp(Count - lead, 0, length);
        if (Capacity < length) Grow((int)length);
        if (Format == ClipSampleFormat.Pcm16)
        {
            if (available > 0) Array.Copy(shorts, lead, shorts, 0, available);
            Array.Clear(shorts, available, (int)length - available);
        }
        else
        {
            if (available > 0) Array.Copy(floats, lead, floats, 0, available);
            Array.Clear(floats, available, (int)length - available);
        }
        Count = (int)length;
    }

    /// <summary>The clip of the first <paramref name="frames"/> frames.</summary>
    public AudioClip ToClip(string name, int frames, int rate)
    {
        int length = frames * channels;
        if (Format == ClipSampleFormat.Pcm16)
        {
            // A little room to spare is kept rather than copying the whole song to drop it.
            if (shorts.Length - length > Math.Max(length / 64, 65536)) Array.Resize(ref shorts, length);
            return new AudioClip(name, shorts, length, channels, rate);
        }
        if (floats.Length != length) Array.Resize(ref floats, length);
        return new AudioClip(name, floats, channels, rate);
    }
}
