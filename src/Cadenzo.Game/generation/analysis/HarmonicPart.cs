namespace Cadenzo;

/// <summary>
/// The pitched part of the music around the onsets, from the low bins of the spectrum
/// (<see cref="SpectralFeatures.lowMagnitude"/>): a median-filter split of harmonic from percussive
/// sound (a bin's median over ±<see cref="Span"/> frames is what holds, its median over ±Span bins is
/// what strikes; each bin goes to the harmonic part by the share H²/(H² + P²)), then the harmonic part's
/// dominant pitch (harmonic sum over four partials). Frames are split only when asked for and kept, so a
/// song costs the frames its onsets look at, not all of them.
/// For each onset this gives its pitch and how long a pitched sound holds from it: as long as the harmonic
/// part's partials of that pitch keep most of their level, whatever drums strike meanwhile, until the
/// pitch is struck again, up to <see cref="MaxHoldSeconds"/>.
/// </summary>
public sealed class HarmonicPart
{
    public const int Span = 4;
    public const float MaxHoldSeconds = 4f;
    /// <summary>The harmonic part must carry this share of the low bins' power for the onset to be pitched.</summary>
    private const float PitchedShare = 0.6f;
    /// <summary>A hold ends when the harmonic level falls below this fraction of its level at the onset.</summary>
    private const float HoldLevel = 0.35f;
    /// <summary>A rise of the harmonic level by this factor over the frames before is a new attack, which ends a hold.</summary>
    private const float NewAttackRise = 1.8f;
    private const int LowestPitchBin = 6, HighestPitchBin = 48, Partials = 4;
    private const float PartialWeight = 0.8f;

    private readonly SpectralFeatures features;
    private readonly int bins = SpectralFeatures.LowBins;
    private readonly float[] harmonicPower, totalPower, pitch, harmonicMagnitude;
    private const int ReferenceFrames = 4;
    private readonly bool[] done;
    private readonly float[] harmonic = new float[SpectralFeatures.LowBins];
    private readonly float[] window = new float[2 * Span + 1];

    public HarmonicPart(SpectralFeatures features)
    {
        ArgumentNullException.ThrowIfNull(features);
        this.features = features;
        int n = features.lowMagnitude.Length >= features.frameCount * bins ? features.frameCount : 0;
        harmonicPower = new float[n];
        totalPower = new float[n];
        pitch = new float[n];
        done = new bool[n];
        harmonicMagnitude = new float[n * bins];
    }

    /// <summary>The onsets with their pitch (MIDI note number, 0 for none) and hold (seconds, 0 for none) filled in.</summary>
    public static List<AnalysedOnset> Describe(SpectralFeatures features, IReadOnlyList<AnalysedOnset> onsets, float musicEnd)
    {
        var part = new HarmonicPart(features);
        var result = new List<AnalysedOnset>(onsets.Count);
        for (int i = 0; i < onsets.Count; i++)
        {
            var onset = onsets[i];
            var (p, hold) = part.PitchAndHold(onset.time, i + 1 < onsets.Count ? onsets[i + 1].time : float.PositiveInfinity, musicEnd);
            result.Add(onset with { pitch = p, hold = hold });
        }
        return result;
    }

    private (float pitch, float hold) PitchAndHold(float time, float nextOnset, float musicEnd)
    {
        int n = done.Length;
        float fps = features.framesPerSecond;
        int start = (int)(time * fps) + 1;
        if (start + ReferenceFrames >= n) return (0f, 0f);
        // The split needs a few frames of the new sound before its median trusts it, and a drum struck with
        // the note has faded by then: the reference is the last of the first few frames.
        int reference = start + ReferenceFrames - 1;
        Split(reference);
        float p0 = pitch[reference];
        if (!(harmonicPower[reference] > 0f) || p0 <= 0f || harmonicPower[reference] < PitchedShare * totalPower[reference]) return (0f, 0f);

        // The sound is pitched; it holds while the partials of its pitch keep their level.
        float level = PartialPower(harmonicMagnitude, reference, p0);
        if (!(level > 0f)) return (0f, 0f);
        int limit = Math.Min(n, start + (int)(MaxHoldSeconds * fps));
        int end = reference, misses = 0;
        float before1 = float.PositiveInfinity, before2 = float.PositiveInfinity;
        for (int j = reference + 1; j < limit; j++)
        {
            Split(j);
            float power = PartialPower(harmonicMagnitude, j, p0);
            // The same pitch struck again after the next onset starts a sound of its own: its partials
            // (as they sound, before the split smooths them) rise again.
            float raw = PartialPower(features.lowMagnitude, j, p0);
            if (features.TimeOfFrame(j) > nextOnset && raw > NewAttackRise * MathF.Min(before1, before2)) break;
            before2 = before1;
            before1 = raw;
            if (power < HoldLevel * level)
            {
                // One frame off does not end it; two do.
                if (++misses >= 2) break;
                continue;
            }
            misses = 0;
            end = j;
        }
        float endTime = MathF.Min(features.TimeOfFrame(end) + 0.5f / fps, musicEnd > 0f ? musicEnd : float.PositiveInfinity);
        return (p0, MathF.Max(0f, endTime - time));
    }

    /// <summary>Power of frame <paramref name="f"/> of <paramref name="magnitudes"/> (harmonic or as sounding) at the first partials of <paramref name="midiPitch"/> (each the loudest bin within one of it).</summary>
    private float PartialPower(float[] magnitudes, int f, float midiPitch)
    {
        float binHz = (float)features.sampleRate / SpectralFeatures.Window;
        float fundamental = 440f * MathF.Pow(2f, (midiPitch - 69f) / 12f) / binHz;
        float sum = 0f;
        for (int h = 1; h <= Partials; h++)
        {
            int bin = (int)MathF.Round(h * fundamental);
            if (bin < 1 || bin > bins) break;
            float v = 0f;
            for (int b = Math.Max(1, bin - 1); b <= Math.Min(bins, bin + 1); b++) v = MathF.Max(v, magnitudes[f * bins + b - 1]);
            sum += v * v;
        }
        return sum;
    }

    /// <summary>Splits frame <paramref name="f"/> (once): its harmonic and total power in the low bins and the harmonic part's pitch.</summary>
    private void Split(int f)
    {
        if (done[f]) return;
        done[f] = true;
        float[] mags = features.lowMagnitude;
        int n = done.Length;
        Medians(mags, f, n);
        float hSum = 0f, tSum = 0f;
        for (int k = 0; k < bins; k++)
        {
            float m = mags[f * bins + k];
            float h2 = timeMedian[k] * timeMedian[k], p2 = binMedian[k] * binMedian[k];
            float share = h2 + p2 > 0f ? h2 / (h2 + p2) : 0f;
            harmonic[k] = m * share;
            hSum += harmonic[k] * harmonic[k];
            tSum += m * m;
        }
        Array.Copy(harmonic, 0, harmonicMagnitude, f * bins, bins);
        harmonicPower[f] = hSum;
        totalPower[f] = tSum;
        pitch[f] = DominantPitch();
    }

    private readonly float[] timeMedian = new float[SpectralFeatures.LowBins];
    private readonly float[] binMedian = new float[SpectralFeatures.LowBins];
    private readonly System.Numerics.Vector<float>[] nine = new System.Numerics.Vector<float>[9];

    /// <summary>
    /// Each bin's median over ±<see cref="Span"/> frames and over ±Span bins of frame <paramref name="f"/>
    /// (over what there is, at the edges). Inside, nine values at a time go through a fixed network of
    /// minima and maxima, a vector of bins at once: exact, so any vector width gives the same medians.
    /// </summary>
    private void Medians(float[] mags, int f, int n)
    {
        int width = System.Numerics.Vector<float>.Count;
        bool inTime = f >= Span && f + Span < n && 2 * Span + 1 == 9;
        for (int k0 = 0; k0 < bins; k0 += width)
        {
            bool vector = System.Numerics.Vector.IsHardwareAccelerated && k0 + width <= bins;
            if (vector && inTime)
            {
                var m = nine;
                for (int t = 0; t < 9; t++) m[t] = new System.Numerics.Vector<float>(mags, (f - Span + t) * bins + k0);
                Median9(m).CopyTo(timeMedian, k0);
            }
            else
                for (int k = k0; k < Math.Min(bins, k0 + width); k++)
                {
                    int w = 0;
                    for (int t = Math.Max(0, f - Span); t <= Math.Min(n - 1, f + Span); t++) window[w++] = mags[t * bins + k];
                    timeMedian[k] = Median(window.AsSpan(0, w));
                }
        }
        // Across bins the whole window fits from bin Span to bins − Span − 1: vectors cover that stretch (the last
        // one moved back to end at its end, overlapping the one before, which the exact medians allow), and
        // only the few bins at either edge take the part of the window there is, one by one.
        int lastVector = bins - Span - width;
        int k1 = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && 2 * Span + 1 == 9 && lastVector >= Span)
        {
            var m = nine;
            for (int k0 = Span; ; k0 = Math.Min(k0 + width, lastVector))
            {
                for (int d = 0; d < 9; d++) m[d] = new System.Numerics.Vector<float>(mags, f * bins + k0 - Span + d);
                Median9(m).CopyTo(binMedian, k0);
                if (k0 == lastVector) break;
            }
            for (int k = 0; k < Span; k++) binMedian[k] = BinMedian(mags, f, k);
            k1 = bins - Span;
        }
        for (int k = k1; k < bins; k++) binMedian[k] = BinMedian(mags, f, k);
    }

    /// <summary>Bin <paramref name="k"/>'s median over ±<see cref="Span"/> bins of frame <paramref name="f"/> (over what there is, at the edges).</summary>
    private float BinMedian(float[] mags, int f, int k)
    {
        int w = 0;
        for (int b = Math.Max(0, k - Span); b <= Math.Min(bins - 1, k + Span); b++) window[w++] = mags[f * bins + b];
        return Median(window.AsSpan(0, w));
    }

    /// <summary>The median of nine by the classic network of 19 compare-exchanges.</summary>
    private static System.Numerics.Vector<float> Median9(System.Numerics.Vector<float>[] p)
    {
        static void Sort(ref System.Numerics.Vector<float> a, ref System.Numerics.Vector<float> b)
        {
            var low = System.Numerics.Vector.Min(a, b);
            b = System.Numerics.Vector.Max(a, b);
            a = low;
        }
        Sort(ref p[1], ref p[2]); Sort(ref p[4], ref p[5]); Sort(ref p[7], ref p[8]);
        Sort(ref p[0], ref p[1]); Sort(ref p[3], ref p[4]); Sort(ref p[6], ref p[7]);
        Sort(ref p[1], ref p[2]); Sort(ref p[4], ref p[5]); Sort(ref p[7], ref p[8]);
        Sort(ref p[0], ref p[3]); Sort(ref p[5], ref p[8]); Sort(ref p[4], ref p[7]);
        Sort(ref p[3], ref p[6]); Sort(ref p[1], ref p[4]); Sort(ref p[2], ref p[5]);
        Sort(ref p[4], ref p[7]); Sort(ref p[4], ref p[2]); Sort(ref p[6], ref p[4]);
        Sort(ref p[4], ref p[2]);
        return p[4];
    }

    private readonly float[] nearMax = new float[SpectralFeatures.LowBins];

    /// <summary>The pitch, as a MIDI note number, whose partials hold the most harmonic magnitude; 0 when there is none.</summary>
    private float DominantPitch()
    {
        // harmonic[k] is bin k + 1; nearMax[k] the largest of bins k, k + 1 and k + 2 (a partial may fall a bin off).
        for (int i = 0; i < bins; i++)
            nearMax[i] = MathF.Max(harmonic[i], MathF.Max(i > 0 ? harmonic[i - 1] : 0f, i + 1 < bins ? harmonic[i + 1] : 0f));
        float best = 0f;
        int bestBin = 0;
        for (int bin = LowestPitchBin; bin <= HighestPitchBin; bin++)
        {
            float sum = 0f, weight = 1f;
            for (int h = 1; h <= Partials; h++, weight *= PartialWeight)
            {
                int at = h * bin;
                if (at > bins) break;
                sum += weight * nearMax[at - 1];
            }
            if (sum > best)
            {
                best = sum;
                bestBin = bin;
            }
        }
        if (bestBin == 0 || !(best > 0f)) return 0f;
        // The partial peak nearest the candidate bin, refined between bins by a parabola through its neighbours.
        int k = bestBin - 1;
        if (k > 0 && harmonic[k - 1] > harmonic[k]) k--;
        else if (k + 1 < bins && harmonic[k + 1] > harmonic[k]) k++;
        float offset = 0f;
        if (k > 0 && k + 1 < bins)
        {
            float a = harmonic[k - 1], b = harmonic[k], c = harmonic[k + 1];
            float d = a - 2f * b + c;
            if (d < 0f) offset = Math.Clamp(0.5f * (a - c) / d, -0.5f, 0.5f);
        }
        float hz = (k + 1 + offset) * features.sampleRate / (float)SpectralFeatures.Window;
        return hz > 0f ? 69f + 12f * MathF.Log2(hz / 440f) : 0f;
    }

    private static float Median(Span<float> values)
    {
        for (int i = 1; i < values.Length; i++)
        {
            float v = values[i];
            int j = i - 1;
            while (j >= 0 && values[j] > v)
            {
                values[j + 1] = values[j];
                j--;
            }
            values[j + 1] = v;
        }
        return values[values.Length / 2];
    }
}
