namespace Cadenzo.Content;

/// <summary>
/// Final stage of a render: level the mix, compress it gently, bring it to a steady loudness and limit the peaks
/// below full scale, so the result never clips. Works on a whole song at once (rendering is offline), which
/// lets the limiter look ahead and lower the gain smoothly before a peak instead of at it.
/// </summary>
internal static class MasterBus
{
    public const float CeilingGain = 0.89f; // -1 dBFS leaves room for resampling and decoder overshoot
    private const float PreGainPeak = 0.5f;
    private const float ThresholdGain = 0.25f;
    private const float Ratio = 2.5f;
    private const float TargetRms = 0.2f; // about -14 dBFS, a comfortable level beside other games' music
    private const float MaxMakeUp = 4f;
    private const float LimiterLookAheadSeconds = 0.003f;
    private const float LimiterReleaseSeconds = 0.08f;

    public static void Process(float[] interleaved)
    {
        int frames = interleaved.Length / 2;
        if (frames == 0) return;
        Scrub(interleaved);
        float peak = Peak(interleaved);
        if (peak <= 1e-9f) return;
        Scale(interleaved, PreGainPeak / peak);
        Compress(interleaved);
        float rms = Rms(interleaved);
        if (rms > 1e-9f) Scale(interleaved, Math.Min(MaxMakeUp, TargetRms / rms));
        Limit(interleaved);
    }

    private static void Scrub(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
            if (!float.IsFinite(s[i])) s[i] = 0;
    }

    private static float Peak(float[] s)
    {
        float peak = 0;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (float v in s) sum += (double)v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    private static void Scale(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Stereo-linked feed-forward compressor on a smoothed peak level.</summary>
    private static void Compress(float[] s)
    {
        float attack = SynthMath.DecayCoefficient(0.01f);
        float release = SynthMath.DecayCoefficient(0.15f);
        float envelope = 0;
        for (int i = 0; i < s.Length; i += 2)
        {
            float level = MathF.Max(MathF.Abs(s[i]), MathF.Abs(s[i + 1]));
            float coef = level > envelope ? attack : release;
            envelope = level + (envelope - level) * coef;
            if (envelope <= ThresholdGain) continue;
            // Above the threshold the output rises 1/Ratio as fast as the input (in decibels).
            float gain = MathF.Pow(envelope / ThresholdGain, 1f / Ratio - 1f);
            s[i] *= gain;
            s[i + 1] *= gain;
        }
    }

    /// <summary>
    /// Brick-wall limiter: the gain each frame needs is found first, then spread backwards over the look-ahead
    /// (a ramp down before the peak) and forwards over the release. The gain never exceeds what a frame needs,
    /// so no frame ends above the ceiling.
    /// </summary>
    private static void Limit(float[] s)
    {
        int frames = s.Length / 2;
        var gain = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float level = MathF.Max(MathF.Abs(s[2 * f]), MathF.Abs(s[2 * f + 1]));
            gain[f] = level > CeilingGain ? CeilingGain / level : 1f;
        }
        float rampStep = 1f / Math.Max(1f, LimiterLookAheadSeconds * SynthMath.SampleRate);
        for (int f = frames - 2; f >= 0; f--) gain[f] = MathF.Min(gain[f], gain[f + 1] + rampStep);
        float releaseCoef = SynthMath.DecayCoefficient(LimiterReleaseSeconds);
        float current = 1f;
        for (int f = 0; f < frames; f++)
        {
            current = 1f - (1f - current) * releaseCoef;
            current = MathF.Min(current, gain[f]);
            s[2 * f] = Math.Clamp(s[2 * f] * current, -CeilingGain, CeilingGain);
            s[2 * f + 1] = Math.Clamp(s[2 * f + 1] * current, -CeilingGain, CeilingGain);
        }
    }
}
