namespace Cadenzo;

/// <summary>
/// Estimates a song's tempo and the phase of its first beat. The onset-strength envelope (the flux
/// above its local mean) is autocorrelated; each tempo from <see cref="MinBpm"/> to <see cref="MaxBpm"/>
/// scores how strongly the envelope repeats at 1–4 of its beats (with a mild preference for tempi near
/// 120), and the octave is then settled by how strongly it repeats at the half beats and the odd beats.
/// The confidence is how much more it repeats on the beats than halfway between them. The phase is the offset whose pulse train lines up best with the
/// onsets, and a least-squares fit of the onsets near the beats then refines tempo and phase.
/// </summary>
public static class TempoEstimator
{
    public const float MinBpm = 60f;
    public const float MaxBpm = 200f;
    private const float BpmStep = 0.05f;
    private const int Multiples = 4;
    private const float BetweenWeight = 0.3f;
    private const float PriorWidthOctaves = 1.5f;
    private const float DoubleWhenHalvesReach = 0.75f;
    private const float HalveWhenOddBelow = 0.5f;

    /// <summary>
    /// The beat grid of a song from its features and onsets. <paramref name="knownBpm"/>, when given,
    /// fixes the tempo (an author's override); only the phase and the confidence are then estimated.
    /// </summary>
    public static BeatGrid Estimate(SpectralFeatures features, IReadOnlyList<AnalysedOnset> onsets, float? knownBpm = null)
    {
        ArgumentNullException.ThrowIfNull(features);
        ArgumentNullException.ThrowIfNull(onsets);
        float fps = features.framesPerSecond;
        float[] acf = Autocorrelation(Envelope(features.flux, fps), (int)MathF.Ceiling(Multiples * 60f / MinBpm * fps) + 2);

        float bpm;
        float confidence;
        if (knownBpm is float given && given > 0f)
        {
            bpm = given;
            confidence = Score(acf, 60f * fps / given);
        }
        else
        {
            bpm = 0f;
            float best = float.NegativeInfinity;
            for (float candidate = MinBpm; candidate <= MaxBpm + 1e-3f; candidate += BpmStep)
            {
                float score = Comb(acf, 60f * fps / candidate) * Prior(candidate);
                if (score > best)
                {
                    best = score;
                    bpm = candidate;
                }
            }
            bpm = SettleOctave(acf, fps, bpm);
            confidence = Score(acf, 60f * fps / bpm);
        }
        confidence = Math.Clamp(float.IsFinite(confidence) ? confidence : 0f, 0f, 1f);
        if (onsets.Count == 0 || bpm <= 0f) return new BeatGrid(bpm, 0f, onsets.Count == 0 ? 0f : confidence);

        double period = knownBpm == null ? FinePeriod(onsets, 60.0 / bpm) : 60.0 / bpm;
        double phase = Phase(onsets, period);
        for (int pass = 0; pass < 3; pass++)
            (period, phase) = Refine(onsets, period, phase, fitPeriod: knownBpm == null);
        if (knownBpm == null && !(60.0 / period is >= MinBpm * 0.97 and <= MaxBpm * 1.03)) period = 60.0 / bpm;
        phase %= period;
        if (phase < 0) phase += period;
        return new BeatGrid((float)(60.0 / period), (float)phase, confidence);
    }

    /// <summary>
    /// The tempo of one stretch of an onset envelope (<see cref="Envelope"/>), chosen as for a whole song (the
    /// comb with its prior, then the octave the pattern supports) on a coarser step; 0 when it has no pulse.
    /// </summary>
    internal static float TempoOfStretch(ReadOnlySpan<float> envelope, float fps)
    {
        float[] acf = Autocorrelation(envelope.ToArray(), (int)MathF.Ceiling(Multiples * 60f / MinBpm * fps) + 2);
        if (!(acf[0] > 0f)) return 0f;
        float bpm = 0f, best = float.NegativeInfinity;
        for (float candidate = MinBpm; candidate <= MaxBpm + 1e-3f; candidate += StretchBpmStep)
        {
            float score = Comb(acf, 60f * fps / candidate) * Prior(candidate);
            if (score > best)
            {
                best = score;
                bpm = candidate;
            }
        }
        return best > 0f ? SettleOctave(acf, fps, bpm) : 0f;
    }

    private const float StretchBpmStep = 0.5f;

    /// <summary>Flux minus its mean over ±0.5 s, negatives dropped: what is left are the attacks.</summary>
    internal static float[] Envelope(float[] flux, float fps)
    {
        int n = flux.Length;
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + flux[i];
        int half = Math.Max(1, (int)(0.5f * fps));
        var e = new float[n];
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - half), b = Math.Min(n, i + half + 1);
            e[i] = Math.Max(0f, flux[i] - (float)((prefix[b] - prefix[a]) / (b - a)));
        }
        return e;
    }

    /// <summary>Mean-removed autocorrelation, each lag divided by its count of products, then by lag 0.</summary>
    private static float[] Autocorrelation(float[] e, int maxLag)
    {
        int n = e.Length;
        var result = new float[maxLag + 1];
        if (n < 2) return result;
        double mean = 0;
        foreach (float v in e) mean += v;
        mean /= n;
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = (float)(e[i] - mean);
        for (int lag = 0; lag <= maxLag && lag < n; lag++)
        {
            double sum = 0;
            for (int i = lag; i < n; i++) sum += x[i] * x[i - lag];
            result[lag] = (float)(sum / (n - lag));
        }
        float zero = result[0];
        if (zero > 0f)
            for (int i = 0; i <= maxLag; i++) result[i] /= zero;
        return result;
    }

    /// <summary>Mean autocorrelation at 1–4 beats: how strongly the envelope repeats at this tempo.</summary>
    private static float Comb(float[] acf, float periodFrames)
    {
        float sum = 0f;
        int used = 0;
        for (int k = 1; k <= Multiples; k++)
        {
            float on = k * periodFrames;
            if (on > acf.Length - 2) break;
            sum += At(acf, on);
            used++;
        }
        return used == 0 ? 0f : sum / used;
    }

    /// <summary>A mild preference for tempi near 120 bpm, which only decides between near-equal candidates.</summary>
    private static float Prior(float bpm)
    {
        float octaves = MathF.Log2(bpm / 120f) / PriorWidthOctaves;
        return MathF.Exp(-0.5f * octaves * octaves);
    }

    /// <summary>
    /// The comb cannot tell a tempo from its half: every second beat repeats too. The pulse is twice as
    /// fast when the half beats repeat nearly as strongly as the beats, and half as fast when the odd beats
    /// repeat much less than the even ones.
    /// </summary>
    private static float SettleOctave(float[] acf, float fps, float bpm)
    {
        float period = 60f * fps / bpm;
        float beats = Mean(acf, period, 1f), halves = Mean(acf, period, 0.5f);
        if (bpm * 2f <= MaxBpm && beats > 0f && halves >= DoubleWhenHalvesReach * beats) return bpm * 2f;
        if (bpm / 2f >= MinBpm)
        {
            float odd = (At(acf, period) + At(acf, 3f * period)) / 2f;
            float even = 2f * period <= acf.Length - 2 ? At(acf, 2f * period) : 0f;
            if (even > 0f && odd < HalveWhenOddBelow * even) return bpm / 2f;
        }
        return bpm;
    }

    /// <summary>Mean autocorrelation at (k − 1 + <paramref name="at"/>) beats for k = 1..4.</summary>
    private static float Mean(float[] acf, float periodFrames, float at)
    {
        float sum = 0f;
        int used = 0;
        for (int k = 1; k <= Multiples; k++)
        {
            float lag = (k - 1 + at) * periodFrames;
            if (lag > acf.Length - 2) break;
            sum += At(acf, lag);
            used++;
        }
        return used == 0 ? 0f : sum / used;
    }

    /// <summary>
    /// Mean, over 1–4 beats, of the autocorrelation at whole beats minus a part of that halfway before
    /// them. Only a part: music with eighth notes repeats at the half beat too, but less than at the beat.
    /// </summary>
    private static float Score(float[] acf, float periodFrames)
    {
        float sum = 0f;
        int used = 0;
        for (int k = 1; k <= Multiples; k++)
        {
            float on = k * periodFrames, between = (k - 0.5f) * periodFrames;
            if (on > acf.Length - 2) break;
            sum += At(acf, on) - BetweenWeight * At(acf, between);
            used++;
        }
        return used == 0 ? 0f : sum / used;
    }

    /// <summary>
    /// The autocorrelation resolves a beat only to a frame; the onsets do better. Within 3 % of the
    /// estimate, the period whose phases of all onsets agree most (the longest mean of their unit
    /// vectors, weighted by squared strength) wins.
    /// </summary>
    private static double FinePeriod(IReadOnlyList<AnalysedOnset> onsets, double period)
    {
        double best = period, bestLength = -1;
        for (double p = period * 0.97; p <= period * 1.03; p += period * 0.0002)
        {
            double length = PhaseVector(onsets, p).Magnitude;
            if (length > bestLength)
            {
                bestLength = length;
                best = p;
            }
        }
        return best;
    }

    /// <summary>The offset in [0, period) where the onsets' mean phase points (strong onsets weigh in squared, so the kick outvotes the hats).</summary>
    private static double Phase(IReadOnlyList<AnalysedOnset> onsets, double period)
    {
        double angle = PhaseVector(onsets, period).Phase;
        double phase = angle / (2 * Math.PI) * period;
        return phase < 0 ? phase + period : phase;
    }

    private static System.Numerics.Complex PhaseVector(IReadOnlyList<AnalysedOnset> onsets, double period)
    {
        double re = 0, im = 0, scale = 2 * Math.PI / period;
        foreach (var onset in onsets)
        {
            // One call for both (the same values as Math.Cos and Math.Sin apart).
            var (sin, cos) = Math.SinCos(onset.time * scale);
            re += onset.strength * onset.strength * cos;
            im += onset.strength * onset.strength * sin;
        }
        return new System.Numerics.Complex(re, im);
    }

    /// <summary>The autocorrelation at a fractional lag: the larger neighbour, so a peak between two frames is not halved.</summary>
    private static float At(float[] acf, float lag)
    {
        int i = (int)lag;
        float t = lag - i;
        float linear = acf[i] + (acf[i + 1] - acf[i]) * t;
        return Math.Max(linear, t < 0.5f ? acf[i] : acf[i + 1]);
    }

    /// <summary>Weighted least squares of the onsets within a sixth of a beat of the grid: time = phase + beat · period.</summary>
    private static (double period, double phase) Refine(IReadOnlyList<AnalysedOnset> onsets, double period, double phase, bool fitPeriod)
    {
        double sw = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (var onset in onsets)
        {
            double beat = Math.Round((onset.time - phase) / period);
            double d = onset.time - (phase + beat * period);
            if (Math.Abs(d) > period / 6) continue;
            double w = onset.strength;
            sw += w; sx += w * beat; sy += w * onset.time; sxx += w * beat * beat; sxy += w * beat * onset.time;
        }
        if (sw <= 0) return (period, phase);
        if (!fitPeriod) return (period, (sy - period * sx) / sw);
        double det = sw * sxx - sx * sx;
        if (Math.Abs(det) < 1e-9) return (period, (sy - period * sx) / sw);
        double slope = (sw * sxy - sx * sy) / det;
        double intercept = (sy - slope * sx) / sw;
        // A fit that moves the tempo by more than 2 % has latched onto something else; keep the estimate.
        if (Math.Abs(slope / period - 1) > 0.02) return (period, (sy - period * sx) / sw);
        return (slope, intercept);
    }

}
