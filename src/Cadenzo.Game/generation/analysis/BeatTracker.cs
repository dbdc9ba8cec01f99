namespace Cadenzo;

/// <summary>
/// Follows the beat through a song whose tempo drifts or changes. Each window of <see cref="WindowSeconds"/>
/// gets its own tempo as <see cref="TempoEstimator"/> chooses one for a song (a comb over the onset-strength
/// envelope's autocorrelation with a prior around 120 bpm, then the octave its pattern supports); the windows'
/// tempi are folded into the octave of their median, so the pulse does not jump octaves between windows, and
/// smoothed over three windows; the period is then refined within ±<see cref="LocalRange"/> of that
/// (a parabola through the autocorrelation's peak), and dynamic programming chooses the beat times that land on strong onsets while each gap stays
/// near the local period (a squared log-ratio penalty, so tempo changes slowly). Each beat is then moved to
/// the refined time of an onset within <see cref="SnapSeconds"/>, so beats are finer than the frames.
/// </summary>
public static class BeatTracker
{
    public const float WindowSeconds = 8f;
    public const float WindowHopSeconds = 2f;
    public const float LocalRange = 0.15f;
    /// <summary>Weight of the tempo-change penalty against the normalised onset strength.</summary>
    private const float Tightness = 120f;
    /// <summary>Pull of the song's tempo on each window's local period (how far from it a window must prove to be).</summary>
    private const float LocalPriorWidth = 0.08f;
    public const float SnapSeconds = 0.035f;
    /// <summary>A window's tempo this far (or more) from the windows' median is taken as an octave off it and folded; nearer ones are real tempo changes.</summary>
    private const float OctaveFold = 1.6f;

    /// <summary>
    /// Beat times in seconds, in order, through the whole clip; empty without a steady beat. With
    /// <paramref name="tempoKnown"/> (an author's tempo) every window keeps to that tempo's octave, and a
    /// window whose own tempo lies more than <see cref="LocalRange"/> from it takes it as it is.
    /// </summary>
    public static float[] Track(SpectralFeatures features, IReadOnlyList<AnalysedOnset> onsets, BeatGrid grid, bool tempoKnown = false)
    {
        ArgumentNullException.ThrowIfNull(features);
        ArgumentNullException.ThrowIfNull(onsets);
        int n = features.frameCount;
        float fps = features.framesPerSecond;
        if (!grid.isSteady || n < 8) return Array.Empty<float>();
        float period = grid.secondsPerBeat * fps;
        if (!(period >= 2f) || period * 2 > n) return Array.Empty<float>();

        float[] envelope = TempoEstimator.Envelope(features.flux, fps);
        Normalise(envelope);
        float[] local = LocalPeriods(envelope, fps, period, tempoKnown);
        if (local.Length == 0) return Array.Empty<float>();

        // score[t]: the best chain of beats ending with a beat at frame t.
        var score = new float[n];
        var back = new int[n];
        for (int t = 0; t < n; t++)
        {
            float p = local[t];
            int from = t - (int)MathF.Ceiling(1.5f * p), to = t - (int)MathF.Floor(0.67f * p);
            float best = 0f;
            int bestAt = -1;
            for (int s = Math.Max(0, from); s <= to && s < t; s++)
            {
                float ratio = MathF.Log((t - s) / p);
                float candidate = score[s] - Tightness * ratio * ratio;
                if (bestAt < 0 || candidate > best)
                {
                    best = candidate;
                    bestAt = s;
                }
            }
            // A chain may also start here (the first beat): nothing before it to follow.
            if (bestAt < 0 || best < 0f)
            {
                best = 0f;
                bestAt = -1;
            }
            score[t] = envelope[t] + best;
            back[t] = bestAt;
        }

        // The chain ends within the last period, at its best-scoring frame.
        int end = n - 1;
        for (int t = Math.Max(0, n - (int)MathF.Ceiling(local[n - 1])); t < n; t++)
            if (score[t] > score[end]) end = t;
        var frames = new List<int>();
        for (int t = end; t >= 0; t = back[t]) frames.Add(t);
        frames.Reverse();
        return Refine(frames, features, onsets);
    }

    /// <summary>Divides the envelope by its standard deviation, so the penalty's weight means the same on every song.</summary>
    private static void Normalise(float[] envelope)
    {
        double sum = 0, squares = 0;
        foreach (float v in envelope)
        {
            sum += v;
            squares += v * v;
        }
        double mean = sum / envelope.Length;
        double deviation = Math.Sqrt(Math.Max(0, squares / envelope.Length - mean * mean));
        if (deviation <= 0) return;
        for (int i = 0; i < envelope.Length; i++) envelope[i] = (float)(envelope[i] / deviation);
    }

    /// <summary>The beat period in frames at every frame: per window its own tempo, folded, smoothed and refined, interpolated between windows.</summary>
    private static float[] LocalPeriods(float[] envelope, float fps, float songPeriod, bool tempoKnown)
    {
        int n = envelope.Length;
        int window = Math.Min(n, (int)(WindowSeconds * fps));
        int hop = Math.Max(1, (int)(WindowHopSeconds * fps));
        var starts = new List<int>();
        for (int start = 0; start + window <= n; start += hop) starts.Add(start);
        if (starts.Count == 0) starts.Add(0);

        // Each window's own tempo; a window without a pulse (silence) takes the song's.
        var periods = new float[starts.Count];
        for (int w = 0; w < starts.Count; w++)
        {
            float bpm = TempoEstimator.TempoOfStretch(envelope.AsSpan(starts[w], Math.Min(window, n - starts[w])), fps);
            periods[w] = bpm > 0f ? 60f * fps / bpm : float.NaN;
        }
        var known = periods.Where(p => !float.IsNaN(p)).OrderBy(p => p).ToList();
        float reference = known.Count > 0 && !tempoKnown ? known[known.Count / 2] : songPeriod;
        for (int w = 0; w < periods.Length; w++)
        {
            float p = float.IsNaN(periods[w]) ? reference : periods[w];
            while (p > reference * OctaveFold) p /= 2f;
            while (p < reference / OctaveFold) p *= 2f;
            if (tempoKnown && MathF.Abs(MathF.Log(p / reference)) > LocalRange) p = reference;
            periods[w] = p;
        }
        var smoothed = new float[periods.Length];
        for (int w = 0; w < periods.Length; w++)
        {
            float a = periods[Math.Max(0, w - 1)], b = periods[w], c = periods[Math.Min(periods.Length - 1, w + 1)];
            smoothed[w] = MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
        }

        var centres = new List<float>();
        var refined = new List<float>();
        for (int w = 0; w < starts.Count; w++)
        {
            int start = starts[w], length = Math.Min(window, n - start);
            float period = smoothed[w];
            int minLag = Math.Max(1, (int)MathF.Floor(period * (1f - LocalRange))), maxLag = (int)MathF.Ceiling(period * (1f + LocalRange));
            var acf = new float[2 * maxLag + 2];
            for (int lag = minLag; lag <= 2 * maxLag + 1 && lag < length; lag++)
            {
                double sum = 0;
                for (int i = start + lag; i < start + length; i++) sum += envelope[i] * envelope[i - lag];
                acf[lag] = (float)(sum / (length - lag));
            }
            float bestLag = period, best = float.NegativeInfinity;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                // The beat and its double both repeat at the true period.
                float value = acf[lag] + 0.5f * MathF.Max(acf[2 * lag], acf[2 * lag + 1]);
                float off = MathF.Log(lag / period) / LocalPriorWidth;
                value *= MathF.Exp(-0.5f * off * off);
                if (value > best)
                {
                    best = value;
                    bestLag = lag;
                }
            }
            int l = (int)bestLag;
            if (best > 0f && l > minLag && l < maxLag)
            {
                float a = acf[l - 1], b = acf[l], c = acf[l + 1], d = a - 2 * b + c;
                if (d < 0) bestLag = l + Math.Clamp(0.5f * (a - c) / d, -0.5f, 0.5f);
            }
            centres.Add(start + length / 2f);
            refined.Add(best > 0f ? bestLag : period);
        }
        var result = new float[n];
        int k = 0;
        for (int t = 0; t < n; t++)
        {
            while (k + 1 < centres.Count && centres[k + 1] <= t) k++;
            if (t <= centres[0] || k + 1 >= centres.Count) result[t] = t <= centres[0] ? refined[0] : refined[^1];
            else result[t] = refined[k] + (refined[k + 1] - refined[k]) * (t - centres[k]) / (centres[k + 1] - centres[k]);
        }
        return result;
    }

    /// <summary>
    /// Beat frames to seconds: the frames' systematic lag behind the onsets is taken out (the median
    /// offset of the onsets near beats), then each beat with an onset within <see cref="SnapSeconds"/> takes its time.
    /// </summary>
    private static float[] Refine(List<int> frames, SpectralFeatures features, IReadOnlyList<AnalysedOnset> onsets)
    {
        var times = frames.Select(f => features.TimeOfFrame(f)).ToArray();
        var offsets = new List<float>();
        foreach (float t in times)
            if (Nearest(onsets, t) is int i && MathF.Abs(onsets[i].time - t) < 0.06f) offsets.Add(onsets[i].time - t);
        float bias = 0f;
        if (offsets.Count > 0)
        {
            offsets.Sort();
            bias = offsets[offsets.Count / 2];
        }
        for (int b = 0; b < times.Length; b++)
        {
            float t = times[b] + bias;
            if (Nearest(onsets, t) is int i && MathF.Abs(onsets[i].time - t) <= SnapSeconds) t = onsets[i].time;
            times[b] = MathF.Max(0f, t);
        }
        // Snapping never reorders or merges beats.
        for (int b = 1; b < times.Length; b++)
            if (times[b] <= times[b - 1]) times[b] = times[b - 1] + 1e-3f;
        return times;
    }

    private static int? Nearest(IReadOnlyList<AnalysedOnset> onsets, float time)
    {
        int lo = 0, hi = onsets.Count - 1;
        if (hi < 0) return null;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (onsets[mid].time < time) lo = mid + 1;
            else hi = mid;
        }
        if (lo > 0 && MathF.Abs(onsets[lo - 1].time - time) < MathF.Abs(onsets[lo].time - time)) lo--;
        return lo;
    }
}
