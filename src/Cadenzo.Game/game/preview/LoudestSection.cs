namespace Cadenzo;

/// <summary>
/// Finds the loudest repeated section of a song, where its preview starts: the song is cut into frames
/// of loudness; among the windows of a preview's length, the loudest one whose loudness, frame by
/// frame, comes back in another window that does not overlap it (a chorus comes back; an intro, a
/// bridge or one loud hit does not). A song in which nothing repeats takes its loudest window.
/// </summary>
public static class LoudestSection
{
    /// <summary>A window repeats when another differs from it by at most this share of its mean loudness, frame by frame.</summary>
    public const double RepeatTolerance = 0.15;
    /// <summary>Frame of the loudness envelopes made here, in seconds.</summary>
    public const double FrameSeconds = 0.5;

    /// <summary>The start in seconds of the section, from an envelope of <paramref name="frameSeconds"/> frames; 0 for a song shorter than a window.</summary>
    public static double Find(ReadOnlySpan<float> loudness, double frameSeconds, double sectionSeconds)
    {
        int window = Math.Max(1, (int)Math.Round(sectionSeconds / frameSeconds));
        int starts = loudness.Length - window + 1;
        if (starts <= 1) return 0;
        var means = new double[starts];
        double sum = 0;
        for (int i = 0; i < window; i++) sum += loudness[i];
        for (int s = 0; s < starts; s++)
        {
            if (s > 0) sum += loudness[s + window - 1] - loudness[s - 1];
            means[s] = sum / window;
        }
        int best = -1, loudest = 0;
        for (int s = 0; s < starts; s++)
        {
            if (means[s] > means[loudest]) loudest = s;
            if (best >= 0 && means[s] <= means[best]) continue;
            if (Repeats(loudness, s, window, means[s])) best = s;
        }
        return (best >= 0 ? best : loudest) * frameSeconds;
    }

    private static bool Repeats(ReadOnlySpan<float> loudness, int start, int window, double mean)
    {
        if (!(mean > 0)) return false;
        double limit = RepeatTolerance * mean * window;
        for (int other = 0; other + window <= loudness.Length; other++)
        {
            if (Math.Abs(other - start) < window) continue;
            double difference = 0;
            for (int i = 0; i < window && difference <= limit; i++) difference += Math.Abs(loudness[start + i] - loudness[other + i]);
            if (difference <= limit) return true;
        }
        return false;
    }

    /// <summary>The loudness (root mean square) of interleaved samples, in frames of <see cref="FrameSeconds"/>.</summary>
    public static float[] EnvelopeOf(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int frameSamples = Math.Max(1, (int)(FrameSeconds * sampleRate)) * Math.Max(1, channels);
        var envelope = new float[samples.Length / frameSamples];
        for (int f = 0; f < envelope.Length; f++)
        {
            double sum = 0;
            var frame = samples.Slice(f * frameSamples, frameSamples);
            foreach (float v in frame) sum += v * v;
            envelope[f] = (float)Math.Sqrt(sum / frameSamples);
        }
        return envelope;
    }

    /// <summary>The loudness from a song's stored analysis: each frame the mean loudness of the onsets in it
    /// (0 where none is), so the preview point of an own song needs no decoding.</summary>
    public static float[] EnvelopeOf(IReadOnlyList<AnalysedOnset> onsets, double lengthSeconds)
    {
        int frames = Math.Max(0, (int)(lengthSeconds / FrameSeconds));
        var sum = new float[frames];
        var count = new int[frames];
        foreach (var onset in onsets)
        {
            int f = (int)(onset.time / FrameSeconds);
            if (f < 0 || f >= frames) continue;
            sum[f] += onset.loudness;
            count[f]++;
        }
        for (int f = 0; f < frames; f++) sum[f] = count[f] > 0 ? sum[f] / count[f] : 0f;
        return sum;
    }
}
