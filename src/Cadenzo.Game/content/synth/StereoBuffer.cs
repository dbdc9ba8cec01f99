namespace Cadenzo.Content;

/// <summary>Interleaved stereo float samples of a fixed number of frames. Writes past the end are dropped.</summary>
internal sealed class StereoBuffer
{
    public StereoBuffer(int frames)
    {
        Frames = Math.Max(0, frames);
        Samples = new float[Frames * SynthMath.Channels];
    }

    public int Frames { get; }
    public float[] Samples { get; }

    public void Add(int frame, float left, float right)
    {
        if ((uint)frame >= (uint)Frames) return;
        int i = frame * 2;
        Samples[i] += left;
        Samples[i + 1] += right;
    }

    /// <summary>Adds <paramref name="other"/> scaled by <paramref name="gain"/>; both must have the same length.</summary>
    public void Mix(StereoBuffer other, float gain)
    {
        var src = other.Samples;
        var dst = Samples;
        int n = Math.Min(src.Length, dst.Length);
        for (int i = 0; i < n; i++) dst[i] += src[i] * gain;
    }
}
