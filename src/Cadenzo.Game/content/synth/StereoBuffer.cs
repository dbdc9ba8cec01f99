namespace Cadenzo.Content;

/// <summary>
/// Interleaved stereo float samples of a fixed number of frames. A buffer may be a window onto another's
/// samples: writes outside [<see cref="WindowStart"/>, <see cref="WindowEnd"/>) are dropped, which lets
/// several threads render one song into disjoint stretches of the same array.
/// </summary>
internal sealed class StereoBuffer
{
    public StereoBuffer(int frames)
    {
        Frames = Math.Max(0, frames);
        Samples = new float[Frames * SynthMath.Channels];
        WindowStart = 0;
        WindowEnd = Frames;
    }

    private StereoBuffer(StereoBuffer whole, int windowStart, int windowEnd)
    {
        Frames = whole.Frames;
        Samples = whole.Samples;
        WindowStart = Math.Clamp(windowStart, 0, Frames);
        WindowEnd = Math.Clamp(windowEnd, WindowStart, Frames);
    }

    public int Frames { get; }
    public float[] Samples { get; }
    public int WindowStart { get; }
    public int WindowEnd { get; }

    /// <summary>A view on the same samples that only accepts writes to frames in [start, end).</summary>
    public StereoBuffer Window(int start, int end) => new(this, start, end);

    /// <summary>Whether a voice sounding over [start, start + frames) touches the window at all.</summary>
    public bool Touches(int start, int frames) => start < WindowEnd && start + frames > WindowStart;

    /// <summary>How many frames of a voice that starts at <paramref name="start"/> are worth computing (none after the window).</summary>
    public int FramesToRender(int start, int frames) => Math.Clamp(WindowEnd - start, 0, frames);

    public void Add(int frame, float left, float right)
    {
        if (frame < WindowStart || frame >= WindowEnd) return;
        int i = frame * 2;
        Samples[i] += left;
        Samples[i + 1] += right;
    }
}
