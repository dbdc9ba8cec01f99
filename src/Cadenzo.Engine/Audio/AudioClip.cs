namespace Cadenzo.Engine;

/// <summary>
/// Decoded audio: interleaved float samples, normally in [-1, 1]. Made by <see cref="AudioDecoder"/>
/// from files or directly from samples (the synthesiser). The samples are shared with the mixer and
/// must not change while the clip plays.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    public AudioClip(string name, float[] interleavedSamples, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive sample rate");
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        if (interleavedSamples.Length % channels != 0)
            throw new ArgumentException($"{interleavedSamples.Length} samples do not make whole frames of {channels} channels", nameof(interleavedSamples));
        this.name = name;
        data = interleavedSamples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; set; }
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Number of frames (samples per channel).</summary>
    public int samples => data.Length / channels;
    public float length => (float)samples / frequency;
    public double lengthSeconds => (double)samples / frequency;

    /// <summary>The interleaved samples; callers must not modify them.</summary>
    public ReadOnlySpan<float> Data => data;
    /// <summary>The same samples as <see cref="Data"/>, for work that hands them to other threads.</summary>
    public ReadOnlyMemory<float> Memory => data;
    internal float[] RawData => data;

}
