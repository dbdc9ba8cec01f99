using Cadenzo.Engine;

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
    private sealed class FrameAnalyser
    {
        private readonly FFT fft = new();
        private readonly float[] block = new float[Window];
        private readonly float[] re = new float[Window / 2 + 1];
        private readonly float[] im = new float[Window / 2 + 1];
        private readonly float[] mag = new float[Window / 2 + 1];
        private float[] logMag = new float[Window / 2 + 1];
        private float[] previous = new float[Window / 2 + 1];
        private readonly int[] bandOf = new int[Window / 2 + 1];
        private readonly int[] bandBins = new int[BandTopsHz.Length];
        private readonly float[] bandRise = new float[BandTopsHz.Length + 1];
        private readonly float[] bandLoudest = new float[BandTopsHz.Length + 1];
        private readonly float[] logFrequency = new float[Window / 2 + 1];

        public FrameAnalyser(int sampleRate)
        {
            float binHz = (float)sampleRate / Window;
            for (int k = 1; k <= Window / 2; k++)
            {
                int band = 0;
                while (band < BandTopsHz.Length && k * binHz > BandTopsHz[band]) band++;
                bandOf[k] = band;
                if (band < BandTopsHz.Length) bandBins[band]++;
                logFrequency[k] = MathF.Log2(k * binHz);
            }
        }

        /// <summary>Frames <paramref name="first"/> up to <paramref name="last"/> into <paramref name="into"/>.</summary>
        public void Run(ReadOnlySpan<float> mono, int first, int last, SpectralFeatures into, Action<float>? progress, int frames, CancellationToken cancel)
        {
            if (first > 0) Spectrum(mono, first - 1);
            (previous, logMag) = (logMag, previous);
            for (int i = first; i < last; i++)
            {
                if (((i - first) & 255) == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                    progress?.Invoke((float)i / frames);
                }
                double sumSquares = 0;
                for (int k = 0; k < Hop; k++)
                {
                    float x = mono[i * Hop + k];
                    sumSquares += x * x;
                }
                into.energy[i] = (float)(sumSquares / Hop);

                float loudest = Spectrum(mono, i);
                Array.Clear(bandRise);
                float weighted = 0f, total = 0f;
                for (int k = 1; k <= Window / 2; k++)
                {
                    // Against the loudest of the three neighbouring bins of the frame before: a tone that
                    // wobbles a little in pitch or level is not an attack (the idea of "SuperFlux").
                    float before = previous[k];
                    if (k > 1) before = MathF.Max(before, previous[k - 1]);
                    if (k < Window / 2) before = MathF.Max(before, previous[k + 1]);
                    float d = logMag[k] - before;
                    if (d > 0f) bandRise[bandOf[k]] += d;
                    float power = mag[k] * mag[k];
                    weighted += logFrequency[k] * power;
                    total += power;
                }
                // A band that holds only the leakage of a loud tone elsewhere (all of it 40 dB down) has no
                // sound of its own; its log rises are the leakage's phase swings, so it adds nothing.
                Array.Clear(bandLoudest);
                for (int k = 1; k <= Window / 2; k++) bandLoudest[bandOf[k]] = MathF.Max(bandLoudest[bandOf[k]], mag[k]);
                float rise = 0f;
                for (int b = 0; b < bandBins.Length; b++)
                    if (bandBins[b] > 0 && bandLoudest[b] >= loudest * SilentBandBelow) rise += bandRise[b] / bandBins[b];
                into.flux[i] = i == 0 ? 0f : rise; // the first frame rises from silence by definition; it says nothing
                into.centroidHz[i] = total > 1e-12f ? MathF.Pow(2f, weighted / total) : 0f;
                Array.Copy(mag, 1, into.lowMagnitude, i * LowBins, LowBins);
                (previous, logMag) = (logMag, previous);
            }
        }

        /// <summary>The magnitudes of frame <paramref name="i"/> into mag and their log into logMag; gives the loudest bin's magnitude.</summary>
        private float Spectrum(ReadOnlySpan<float> mono, int i)
        {
            int start = i * Hop + Hop / 2 - Window / 2;
            for (int k = 0; k < Window; k++)
            {
                int at = start + k;
                block[k] = at >= 0 && at < mono.Length ? mono[at] : 0f;
            }
            fft.RealFFTInto(block, true, re, im);
            FFT.FillMagnitudes(re, im, mag);
            // Components 50 dB below the frame's loudest are the window's leakage, whose level swings with
            // the phase of the tones from frame to frame; in the log they would pass for attacks.
            float loudest = 0f;
            for (int k = 1; k <= Window / 2; k++) loudest = MathF.Max(loudest, mag[k]);
            float leakage = loudest * LeakageFloor;
            for (int k = 1; k <= Window / 2; k++)
            {
                // log(1 + γ·0) is exactly 0: the bins under the floor (often most of a sparse or band-limited
                // frame) skip the logarithm. NaN still goes through it, as before.
                float above = mag[k] - leakage;
                logMag[k] = above <= 0f ? 0f : MathF.Log(1f + Compression * above);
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
