namespace Cadenzo;

/// <summary>
/// The improved onset detector used by the chart generator of own songs (the original
/// <see cref="OnsetDetection"/> stays as it is for the assets that use it). A frame's flux is an onset
/// when it is a local peak above both a moving threshold and a floor taken from the song's overall
/// flux, so quiet passages do not turn their noise into onsets; two onsets lie at least
/// <see cref="MinGapSeconds"/> apart (the stronger one stays). Each onset's time is then refined to the
/// sharpest energy rise inside its frame, which is much finer than the 23 ms hop.
/// </summary>
public static class OnsetPicker
{
    public const float MinGapSeconds = 0.09f;
    /// <summary>Seconds on each side of a frame that its moving threshold averages.</summary>
    private const float ThresholdHalfSpanSeconds = 0.25f;
    private const float ThresholdMultiplier = 1.25f;
    /// <summary>The floor: a fraction of the song's mean flux, and of its strong peaks (the 98th percentile of all local peaks).</summary>
    private const float FloorOfMeanFlux = 0.75f, FloorOfStrongPeaks = 0.1f;
    private const int RefineBlock = 128;
    /// <summary>A peak whose level falls below this fraction of the frame before it is a sound ending.</summary>
    private const float EndingBelow = 0.3f;
    private const float SustainFraction = 0.5f;
    private const float MaxSustainSeconds = 4f;
    private const float LoudnessHalfSpanSeconds = 1.5f;

    /// <summary>Onsets of a song in time order; <paramref name="mono"/> is the signal the features came from.</summary>
    public static List<AnalysedOnset> Pick(SpectralFeatures features, ReadOnlySpan<float> mono, float sensitivity = 1f)
    {
        ArgumentNullException.ThrowIfNull(features);
        float[] flux = features.flux;
        int n = flux.Length;
        var result = new List<AnalysedOnset>();
        if (n < 3) return result;

        double mean = 0;
        foreach (float f in flux) mean += f;
        mean /= n;
        float floor = (float)(FloorOfMeanFlux * mean) * sensitivity;
        if (!(floor > 0f)) return result; // silence: no flux anywhere
        // A steady tone's spectrum wobbles a little from frame to frame; against a sparse song's low mean
        // flux that wobble would pass as onsets, so the floor also follows the song's real attacks.
        var localPeaks = new List<float>();
        for (int i = 1; i < n - 1; i++)
            if (flux[i] >= flux[i - 1] && flux[i] > flux[i + 1]) localPeaks.Add(flux[i]);
        if (localPeaks.Count > 0)
        {
            localPeaks.Sort();
            floor = MathF.Max(floor, FloorOfStrongPeaks * localPeaks[(int)(0.98 * (localPeaks.Count - 1))] * sensitivity);
        }

        int half = Math.Max(1, (int)(ThresholdHalfSpanSeconds * features.framesPerSecond));
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + flux[i];

        int minGapFrames = (int)MathF.Ceiling(MinGapSeconds * features.framesPerSecond);
        var peaks = new List<int>();
        for (int i = 1; i < n - 1; i++)
        {
            float f = flux[i];
            if (!(f >= flux[i - 1] && f > flux[i + 1])) continue;
            int a = Math.Max(0, i - half), b = Math.Min(n, i + half + 1);
            float threshold = (float)((prefix[b] - prefix[a]) / (b - a)) * ThresholdMultiplier * sensitivity;
            if (f <= threshold || f <= floor) continue;
            // A sound that stops abruptly splatters across the spectrum too, but the level falls: not an onset.
            if (MathF.Max(features.energy[i], features.energy[i + 1]) < EndingBelow * features.energy[i - 1]) continue;
            if (peaks.Count > 0 && i - peaks[^1] < minGapFrames)
            {
                if (f > flux[peaks[^1]]) peaks[^1] = i;
                continue;
            }
            peaks.Add(i);
        }
        if (peaks.Count == 0) return result;

        float strongest = 0f;
        foreach (int p in peaks) strongest = Math.Max(strongest, flux[p]);
        float[] loudness = SmoothedLoudness(features);
        float lastTime = float.NegativeInfinity;
        for (int k = 0; k < peaks.Count; k++)
        {
            int p = peaks[k];
            float time = RefineTime(features, mono, p);
            // Refinement moves an onset by less than a frame; it must not break the minimum gap.
            if (time - lastTime < MinGapSeconds) time = lastTime + MinGapSeconds;
            int next = k + 1 < peaks.Count ? peaks[k + 1] : n;
            float centroid = features.centroidHz[Math.Min(p + 1, n - 1)];
            float band = centroid > 50f ? MathF.Log2(centroid / 50f) : 0f;
            result.Add(new AnalysedOnset(time, flux[p] / strongest, band, Sustain(features, p, next), loudness[p]));
            lastTime = time;
        }
        return result;
    }

    /// <summary>
    /// Frame <paramref name="frame"/> reacts to a sound anywhere in its window, mostly its newest part; the
    /// sound starts at the short block with the largest rise of energy over the blocks before it.
    /// </summary>
    private static float RefineTime(SpectralFeatures features, ReadOnlySpan<float> mono, int frame)
    {
        int centre = frame * SpectralFeatures.Hop + SpectralFeatures.Hop / 2;
        int from = Math.Max(0, centre - SpectralFeatures.Window / 2 - SpectralFeatures.Hop / 2);
        int to = Math.Min(mono.Length, centre + SpectralFeatures.Window / 2);
        int blocks = (to - from) / RefineBlock;
        if (blocks < 2) return features.TimeOfFrame(frame);
        float bestRise = float.NegativeInfinity;
        int best = 0;
        float before1 = 0f, before2 = 0f;
        for (int b = 0; b < blocks; b++)
        {
            float e = 0f;
            int s = from + b * RefineBlock;
            for (int k = 0; k < RefineBlock; k++) e += mono[s + k] * mono[s + k];
            float rise = e - Math.Max(before1, before2);
            if (b > 0 && rise > bestRise)
            {
                bestRise = rise;
                best = b;
            }
            before2 = before1;
            before1 = e;
        }
        return (float)(from + best * RefineBlock) / features.sampleRate;
    }

    /// <summary>Seconds from the onset until its block energy falls below half its peak or the next onset begins.</summary>
    private static float Sustain(SpectralFeatures features, int frame, int nextOnsetFrame)
    {
        float[] energy = features.energy;
        int n = energy.Length;
        float peak = 0f;
        for (int i = frame; i < Math.Min(n, frame + 3); i++) peak = Math.Max(peak, energy[i]);
        if (!(peak > 0f)) return 0f;
        int limit = Math.Min(Math.Min(n, nextOnsetFrame), frame + (int)(MaxSustainSeconds * features.framesPerSecond));
        int end = frame;
        while (end + 1 < limit && energy[end + 1] >= SustainFraction * peak) end++;
        return (end - frame + 1) / features.framesPerSecond;
    }

    /// <summary>Root-mean-square level over ±1.5 s of each frame, divided by the loudest such level.</summary>
    private static float[] SmoothedLoudness(SpectralFeatures features)
    {
        float[] energy = features.energy;
        int n = energy.Length;
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + energy[i];
        int half = Math.Max(1, (int)(LoudnessHalfSpanSeconds * features.framesPerSecond));
        var level = new float[n];
        float max = 0f;
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - half), b = Math.Min(n, i + half + 1);
            level[i] = MathF.Sqrt((float)((prefix[b] - prefix[a]) / (b - a)));
            max = Math.Max(max, level[i]);
        }
        if (max > 0f)
            for (int i = 0; i < n; i++) level[i] /= max;
        return level;
    }
}
