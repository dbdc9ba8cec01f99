using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Cadenzo.Engine;
using Cadenzo.Engine.Dsp;

namespace Cadenzo;

/// <summary>
/// Per-frame features of a mono signal for the improved onset detector and the tempo estimate: frame i
/// is centred on the middle of block i (blocks of <see cref="Hop"/> frames, as in the original detector),
/// with a window twice as long so low notes resolve. Flux is the rise of log-compressed magnitudes, which
/// weighs a quiet entry like a loud one, averaged within octave bands and summed over the bands, so a kick
/// drum in a few low bins counts as much as a snare across hundreds; energy is the block's mean square;
/// the centroid is the power-weighted mean of log frequency (power, so the window's faint sidelobes across
/// the high bins do not pull a low tone upwards), given back in Hz.
/// </summary>
public sealed class SpectralFeatures
{
    public const int Hop = 1024;
    public const int Window = 2048;
    /// <summary>Scale inside log(1 + γ·|X|): large enough that the log, not the raw level, decides.</summary>
    private const float Compression = 100f;
    /// <summary>−50 dB: the part of each bin below this fraction of the frame's loudest bin is left out of the flux.</summary>
    private const float LeakageFloor = 0.00316f;
    /// <summary>−40 dB: a band whose loudest bin is below this fraction of the frame's loudest adds no flux.</summary>
    private const float SilentBandBelow = 0.01f;
    /// <summary>Upper edges of the flux bands in Hz; bins above the last hold little but noise and cymbal wash.</summary>
    private static readonly float[] BandTopsHz = { 150f, 300f, 600f, 1200f, 2400f, 4800f, 12000f };

    public required int sampleRate { get; init; }
    public required float[] flux { get; init; }
    public required float[] energy { get; init; }
    public required float[] centroidHz { get; init; }
    /// <summary>
    /// Magnitudes of bins 1..<see cref="LowBins"/> of every frame (frame i's at i · LowBins), the range
    /// where pitched parts and their first harmonics lie; the harmonic pass (<see cref="HarmonicPart"/>) reads them.
    /// </summary>
    public float[] lowMagnitude { get; init; } = Array.Empty<float>();

    /// <summary>Bins kept in <see cref="lowMagnitude"/>: up to about 2 kHz at 44.1 kHz.</summary>
    public const int LowBins = 96;

    public int frameCount => flux.Length;
    public float framesPerSecond => (float)sampleRate / Hop;

    /// <summary>Seconds at the centre of frame <paramref name="i"/>.</summary>
    public float TimeOfFrame(int i) => (i + 0.5f) * Hop / sampleRate;

    /// <summary>
    /// Computes the features of <paramref name="mono"/>. <paramref name="progress"/> hears the fraction
    /// done (0 to 1); <paramref name="cancel"/> is checked every few hundred frames. With more than one
    /// <paramref name="workers"/>, runs of frames are computed in parallel (each run first computes the
    /// spectrum of the frame before it, which its first flux rises from), to the same values.
    /// </summary>
    public static SpectralFeatures Compute(ReadOnlyMemory<float> mono, int sampleRate, Action<float>? progress = null, CancellationToken cancel = default, int workers = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be positive");
        int frames = mono.Length / Hop;
        var features = new SpectralFeatures
        {
            sampleRate = sampleRate,
            flux = new float[frames],
            energy = new float[frames],
            centroidHz = new float[frames],
            lowMagnitude = new float[frames * LowBins],
        };
        int runs = Math.Clamp(frames / MinFramesPerRun, 1, Math.Max(1, workers));
        if (runs == 1)
        {
            new FrameAnalyser(sampleRate).Run(mono.Span, 0, frames, features, progress, frames, cancel);
        }
        else
        {
            int perRun = (frames + runs - 1) / runs;
            int done = 0;
            Action<float>? shared = progress == null ? null : _ => progress((float)Volatile.Read(ref done) / frames);
            Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = runs, CancellationToken = cancel }, r =>
            {
                int first = r * perRun, last = Math.Min(frames, first + perRun);
                if (first >= last) return;
                new FrameAnalyser(sampleRate).Run(mono.Span, first, last, features, shared, frames, cancel);
                Interlocked.Add(ref done, last - first);
            });
        }
        progress?.Invoke(1f);
        return features;
    }

    /// <summary>Fewest frames a parallel run takes, so each run's own set-up and first spectrum stay a small share.</summary>
    private const int MinFramesPerRun = 512;

    /// <summary>The buffers and tables for analysing frames one after another.</summary>
    /// <remarks>
    /// The per-bin work runs in two steps: a vector pass computes every bin's terms (its positive rise, power
    /// and weighted power) into scratch, then one scalar loop adds them up in bin order, so every sum is
    /// rounded exactly as a plain loop over the bins would round it, while its four running sums (the band's
    /// rise, the weighted and the total power, and the block's energy) overlap instead of waiting on each other.
    /// </remarks>
    private sealed class FrameAnalyser
    {
        private const int Bins = Window / 2;
        private readonly FFT fft = new();
        private readonly float[] block = new float[Window];
        private readonly float[] re = new float[Bins + 1];
        private readonly float[] im = new float[Bins + 1];
        private readonly float[] mag = new float[Bins + 1];
        private float[] logMag = new float[Bins + 1];
        private float[] previous = new float[Bins + 1];
        /// <summary>Per bin of the frame in hand: its rise over the frame before (0 when it falls), its power and its power times log frequency.</summary>
        private readonly float[] rises = new float[Bins + 1];
        private readonly float[] powers = new float[Bins + 1];
        private readonly float[] weightedPowers = new float[Bins + 1];
        /// <summary>The squares of the block's samples, in single precision as the energy adds them.</summary>
        private readonly float[] squares = new float[Hop];
        /// <summary>First bin of each band (bands hold consecutive bins); bandStart[b + 1] ends band b.</summary>
        private readonly int[] bandStart = new int[BandTopsHz.Length + 2];
        private readonly int[] bandBins = new int[BandTopsHz.Length];
        /// <summary>The frame's rise in each band (the last band, above the top edge, is summed but not used).</summary>
        private readonly float[] bandRises = new float[BandTopsHz.Length + 1];
        private readonly float[] logFrequency = new float[Bins + 1];

        public FrameAnalyser(int sampleRate)
        {
            float binHz = (float)sampleRate / Window;
            var bandOf = new int[Bins + 1];
            for (int k = 1; k <= Bins; k++)
            {
                int band = 0;
                while (band < BandTopsHz.Length && k * binHz > BandTopsHz[band]) band++;
                bandOf[k] = band;
                if (band < BandTopsHz.Length) bandBins[band]++;
                logFrequency[k] = MathF.Log2(k * binHz);
            }
            // Bins climb in frequency, so each band is one run of bins (an empty band starts and ends where the next starts).
            int bin = 1;
            for (int b = 0; b <= BandTopsHz.Length; b++)
            {
                bandStart[b] = bin;
                while (bin <= Bins && bandOf[bin] == b) bin++;
            }
            bandStart[BandTopsHz.Length + 1] = Bins + 1;
        }

        /// <summary>Frames <paramref name="first"/> up to <paramref name="last"/> into <paramref name="into"/>.</summary>
        public void Run(ReadOnlySpan<float> mono, int first, int last, SpectralFeatures into, Action<float>? progress, int frames, CancellationToken cancel)
        {
            if (first > 0) Spectrum(mono, first - 1);
            (previous, logMag) = (logMag, previous);
            bool vectors = FftVectors.allowed && Vector256.IsHardwareAccelerated;
            for (int i = first; i < last; i++)
            {
                if (((i - first) & 255) == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                    progress?.Invoke((float)i / frames);
                }
                float loudest = Spectrum(mono, i);
                Squares(mono.Slice(i * Hop, Hop), squares, vectors);
                BinTerms(vectors);

                Sums(out double sumSquares, out float weighted, out float total);
                float rise = 0f;
                for (int b = 0; b < bandBins.Length; b++)
                {
                    // A band that holds only the leakage of a loud tone elsewhere (all of it 40 dB down) has no
                    // sound of its own; its log rises are the leakage's phase swings, so it adds nothing.
                    if (bandBins[b] > 0 && Loudest(mag, bandStart[b], bandStart[b + 1], vectors) >= loudest * SilentBandBelow)
                        rise += bandRises[b] / bandBins[b];
                }
                into.energy[i] = (float)(sumSquares / Hop);
                into.flux[i] = i == 0 ? 0f : rise; // the first frame rises from silence by definition; it says nothing
                into.centroidHz[i] = total > 1e-12f ? MathF.Pow(2f, weighted / total) : 0f;
                Array.Copy(mag, 1, into.lowMagnitude, i * LowBins, LowBins);
                (previous, logMag) = (logMag, previous);
            }
        }

        /// <summary>
        /// The frame's sums in bin order: each band's rise (into bandRises), the weighted and the total power, and
        /// the block's sum of squares. A bin that falls adds +0, which leaves a sum of rises as it was. The running
        /// sums are locals of this small method, so they stay in registers.
        /// </summary>
        private void Sums(out double sumSquares, out float weighted, out float total)
        {
            ref float rise0 = ref MemoryMarshal.GetArrayDataReference(rises);
            ref float power0 = ref MemoryMarshal.GetArrayDataReference(powers);
            ref float weighted0 = ref MemoryMarshal.GetArrayDataReference(weightedPowers);
            // squares[j] belongs to bin j + 1: the block's samples run beside the bins, one each.
            ref float square0 = ref Unsafe.Subtract(ref MemoryMarshal.GetArrayDataReference(squares), 1);
            double energySum = 0;
            float weightedSum = 0f, totalSum = 0f;
            int[] starts = bandStart;
            float[] bandSums = bandRises;
            for (int b = 0; b + 1 < starts.Length; b++)
            {
                int to = starts[b + 1];
                float bandRise = 0f;
                for (int k = starts[b]; k < to; k++)
                {
                    bandRise += Unsafe.Add(ref rise0, k);
                    weightedSum += Unsafe.Add(ref weighted0, k);
                    totalSum += Unsafe.Add(ref power0, k);
                    energySum += Unsafe.Add(ref square0, k);
                }
                bandSums[b] = bandRise;
            }
            sumSquares = energySum;
            weighted = weightedSum;
            total = totalSum;
        }

        /// <summary>
        /// Each bin's terms: its rise against the loudest of the three neighbouring bins of the frame before (a tone
        /// that wobbles a little in pitch or level is not an attack, the idea of "SuperFlux"), kept when positive;
        /// its power; and its power times its log frequency.
        /// </summary>
        private void BinTerms(bool vectors)
        {
            ref float now = ref MemoryMarshal.GetArrayDataReference(logMag);
            ref float before = ref MemoryMarshal.GetArrayDataReference(previous);
            ref float m = ref MemoryMarshal.GetArrayDataReference(mag);
            ref float logF = ref MemoryMarshal.GetArrayDataReference(logFrequency);
            ref float riseOut = ref MemoryMarshal.GetArrayDataReference(rises);
            ref float powerOut = ref MemoryMarshal.GetArrayDataReference(powers);
            ref float weightedOut = ref MemoryMarshal.GetArrayDataReference(weightedPowers);
            // Bin 1 has no neighbour below and bin N/2 none above: both are done one by one.
            int k = 1;
            Bin(ref now, ref before, ref m, ref logF, ref riseOut, ref powerOut, ref weightedOut, k++);
            if (vectors)
            {
                for (; k + Vector256<float>.Count <= Bins; k += Vector256<float>.Count)
                {
                    var top = Vector256.Max(Vector256.Max(Vector256.LoadUnsafe(ref before, (nuint)k), Vector256.LoadUnsafe(ref before, (nuint)(k - 1))),
                        Vector256.LoadUnsafe(ref before, (nuint)(k + 1)));
                    var d = Vector256.LoadUnsafe(ref now, (nuint)k) - top;
                    // A rise that is not above 0 (a fall, or NaN) counts as +0.
                    (Vector256.GreaterThan(d, Vector256<float>.Zero) & d).StoreUnsafe(ref riseOut, (nuint)k);
                    var magnitude = Vector256.LoadUnsafe(ref m, (nuint)k);
                    var power = magnitude * magnitude;
                    power.StoreUnsafe(ref powerOut, (nuint)k);
                    (Vector256.LoadUnsafe(ref logF, (nuint)k) * power).StoreUnsafe(ref weightedOut, (nuint)k);
                }
            }
            for (; k <= Bins; k++) Bin(ref now, ref before, ref m, ref logF, ref riseOut, ref powerOut, ref weightedOut, k);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Bin(ref float now, ref float before, ref float m, ref float logF, ref float riseOut, ref float powerOut, ref float weightedOut, int k)
        {
            float top = Unsafe.Add(ref before, k);
            if (k > 1) top = MathF.Max(top, Unsafe.Add(ref before, k - 1));
            if (k < Bins) top = MathF.Max(top, Unsafe.Add(ref before, k + 1));
            float d = Unsafe.Add(ref now, k) - top;
            Unsafe.Add(ref riseOut, k) = d > 0f ? d : 0f;
            float magnitude = Unsafe.Add(ref m, k);
            float power = magnitude * magnitude;
            Unsafe.Add(ref powerOut, k) = power;
            Unsafe.Add(ref weightedOut, k) = Unsafe.Add(ref logF, k) * power;
        }

        /// <summary>squares[j] = x[j]² in single precision.</summary>
        private static void Squares(ReadOnlySpan<float> x, Span<float> squares, bool vectors)
        {
            ref float from = ref MemoryMarshal.GetReference(x);
            ref float to = ref MemoryMarshal.GetReference(squares);
            int j = 0;
            if (vectors)
                for (; j + Vector256<float>.Count <= x.Length; j += Vector256<float>.Count)
                {
                    var v = Vector256.LoadUnsafe(ref from, (nuint)j);
                    (v * v).StoreUnsafe(ref to, (nuint)j);
                }
            for (; j < x.Length; j++)
            {
                float v = Unsafe.Add(ref from, j);
                Unsafe.Add(ref to, j) = v * v;
            }
        }

        /// <summary>The largest of values[from..to) (NaN when one is NaN); 0 for an empty range.</summary>
        private static float Loudest(float[] values, int from, int to, bool vectors)
        {
            ref float v0 = ref MemoryMarshal.GetArrayDataReference(values);
            float loudest = 0f;
            int k = from;
            if (vectors && to - from >= Vector256<float>.Count)
            {
                var top = Vector256<float>.Zero;
                for (; k + Vector256<float>.Count <= to; k += Vector256<float>.Count)
                    top = Vector256.Max(top, Vector256.LoadUnsafe(ref v0, (nuint)k));
                for (int lane = 0; lane < Vector256<float>.Count; lane++) loudest = MathF.Max(loudest, top[lane]);
            }
            for (; k < to; k++) loudest = MathF.Max(loudest, Unsafe.Add(ref v0, k));
            return loudest;
        }

        /// <summary>The magnitudes of frame <paramref name="i"/> into mag and their log into logMag; gives the loudest bin's magnitude.</summary>
        private float Spectrum(ReadOnlySpan<float> mono, int i)
        {
            int start = i * Hop + Hop / 2 - Window / 2;
            // The window reads zeros before the start and past the end of the signal.
            int from = Math.Max(0, -start), to = Math.Min(Window, mono.Length - start);
            if (from > 0 || to < Window) Array.Clear(block);
            if (to > from) mono.Slice(start + from, to - from).CopyTo(block.AsSpan(from));
            fft.RealFFTInto(block, true, re, im);
            FFT.FillMagnitudes(re, im, mag);
            // Components 50 dB below the frame's loudest are the window's leakage, whose level swings with
            // the phase of the tones from frame to frame; in the log they would pass for attacks.
            float loudest = Loudest(mag, 1, Bins + 1, FftVectors.allowed && Vector256.IsHardwareAccelerated);
            float leakage = loudest * LeakageFloor;
            ref float m = ref MemoryMarshal.GetArrayDataReference(mag);
            ref float logs = ref MemoryMarshal.GetArrayDataReference(logMag);
            for (int k = 1; k <= Bins; k++)
            {
                // log(1 + γ·0) is exactly 0: the bins under the floor (often most of a sparse or band-limited
                // frame) skip the logarithm. NaN still goes through it, as before.
                float above = Unsafe.Add(ref m, k) - leakage;
                Unsafe.Add(ref logs, k) = above <= 0f ? 0f : MathF.Log(1f + Compression * above);
            }
            return loudest;
        }
    }

    /// <summary>The clip mixed down to one channel (the mean of its channels), in a new array.</summary>
    public static float[] MonoOf(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return AudioDownmix.ToMono(clip);
    }
}
