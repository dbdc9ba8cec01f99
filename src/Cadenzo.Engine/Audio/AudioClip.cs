namespace Cadenzo.Engine;

/// <summary>
/// Decoded audio: interleaved samples, either float (normally in [-1, 1]) or 16-bit integers (a song's
/// audio, half the memory; sample v stands for v / 32768). Made by <see cref="AudioDecoder"/> from
/// files or directly from samples (the synthesiser). The samples are shared with the mixer and must
/// not change while the clip plays. Read either kind as float with <see cref="ReadFrames"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;
    private readonly short[]? pcm16;
    private readonly int pcm16Count;

    public AudioClip(string name, float[] interleavedSamples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        Check(interleavedSamples.Length, channels, frequency, nameof(interleavedSamples));
        this.name = name;
        data = interleavedSamples;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>A clip of 16-bit samples (v stands for v / 32768).</summary>
    public AudioClip(string name, short[] interleavedPcm16, int channels, int frequency)
        : this(name, interleavedPcm16, interleavedPcm16?.Length ?? 0, channels, frequency) { }

    /// <summary>A clip of the first <paramref name="count"/> of <paramref name="interleavedPcm16"/>
    /// (a decoder's buffer with room to spare, kept without a copy).</summary>
    internal AudioClip(string name, short[] interleavedPcm16, int count, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleavedPcm16);
        if (count < 0 || count > interleavedPcm16.Length) throw new ArgumentOutOfRangeException(nameof(count), "the count lies outside the samples");
        Check(count, channels, frequency, nameof(interleavedPcm16));
        pcm16Count = count;
        this.name = name;
        data = Array.Empty<float>();
        pcm16 = interleavedPcm16;
        this.channels = channels;
        this.frequency = frequency;
    }

    private static void Check(int length, int channels, int frequency, string parameter)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive sample rate");
        if (length % channels != 0)
            throw new ArgumentException($"{length} samples do not make whole frames of {channels} channels", parameter);
    }

    public string name { get; set; }
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Number of frames (samples per channel).</summary>
    public int samples => SampleCount / channels;
    public float length => (float)samples / frequency;
    public double lengthSeconds => (double)samples / frequency;

    /// <summary>Whether the clip holds 16-bit samples (<see cref="Pcm16"/>) rather than float ones.</summary>
    public bool isPcm16 => pcm16 != null;

    /// <summary>Interleaved samples of every channel.</summary>
    public int SampleCount => pcm16 != null ? pcm16Count : data.Length;

    /// <summary>Bytes the samples take in memory.</summary>
    public long SampleBytes => pcm16 != null ? pcm16.LongLength * sizeof(short) : data.LongLength * sizeof(float);

    /// <summary>
    /// The interleaved samples as float; callers must not modify them. A 16-bit clip converts all of
    /// them into a new array on every call: readers of long clips use <see cref="ReadFrames"/>.
    /// </summary>
    public ReadOnlySpan<float> Data => pcm16 != null ? Pcm16Samples.ToFloat(Pcm16) : data;
    /// <summary>The same samples as <see cref="Data"/>, for work that hands them to other threads
    /// (likewise a new float copy for a 16-bit clip).</summary>
    public ReadOnlyMemory<float> Memory => pcm16 != null ? Pcm16Samples.ToFloat(Pcm16) : data;
    /// <summary>The 16-bit samples of a 16-bit clip, empty for a float clip.</summary>
    public ReadOnlySpan<short> Pcm16 => pcm16.AsSpan(0, pcm16Count);

    /// <summary>
    /// Copies interleaved frames from <paramref name="firstFrame"/> on into <paramref name="destination"/>
    /// as float (a 16-bit sample v as v / 32768, exactly), as many whole frames as fit and the clip holds.
    /// </summary>
    /// <returns>The number of frames copied.</returns>
    public int ReadFrames(long firstFrame, Span<float> destination)
    {
        if (firstFrame < 0) throw new ArgumentOutOfRangeException(nameof(firstFrame), "the first frame cannot be negative");
        long available = Math.Max(0, samples - firstFrame);
        int frames = (int)Math.Min(available, destination.Length / channels);
        int start = (int)(firstFrame * channels), count = frames * channels;
        if (pcm16 != null) Pcm16Samples.ToFloat(pcm16.AsSpan(start, count), destination[..count]);
        else data.AsSpan(start, count).CopyTo(destination);
        return frames;
    }

    internal float[] RawData => data;
    internal short[]? RawPcm16 => pcm16;
}
