using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Spectral-flux onset detector: each added block's magnitude spectrum is compared with the previous
/// one, the summed rise is the block's flux, and fluxes standing above a moving average of their
/// neighbourhood that are also local peaks become onsets. Entry i stands for the block that starts at
/// frame i · <see cref="SampleSize"/>.
/// </summary>
public class OnsetDetection
{
    public readonly AudioClip clip;
    public readonly FFT fft;
    public readonly int SampleSize;
    public readonly float[] spectrum;
    public readonly float[] previousSpectrum;
    /// <summary>When true only rises in magnitude count towards the flux.</summary>
    public readonly bool rectify;
    public readonly List<float> fluxes;
    // The transform of the block being added; reused for every block.
    private readonly float[] blockReal;
    private readonly float[] blockImag;

    public OnsetDetection(AudioClip clip, int sampleWindow)
    {
        ArgumentNullException.ThrowIfNull(clip);
        this.clip = clip;
        fft = new FFT();
        SampleSize = sampleWindow;
        spectrum = new float[sampleWindow / 2 + 1];
        previousSpectrum = new float[sampleWindow / 2 + 1];
        rectify = true;
        fluxes = new List<float>();
        blockReal = new float[sampleWindow / 2 + 1];
        blockImag = new float[sampleWindow / 2 + 1];
    }

    /// <summary>The onset strengths computed by the last <see cref="FindOnsets"/>; null before.</summary>
    public float[]? Onsets { get; private set; }

    /// <summary>The moving threshold of each block computed by the last <see cref="FindOnsets"/>; null before. For authoring tools that show the analysis.</summary>
    public float[]? Thresholds { get; private set; }

    /// <summary>Adds one block. Returns true without doing anything when <paramref name="samples"/> is null (no more data).</summary>
    public bool AddFlux(float[]? samples, bool hamming)
    {
        if (samples == null) return true;
        if (samples.Length != SampleSize)
        {
            Log.Warning("Onset detection expects blocks of " + SampleSize + " samples, got " + samples.Length + "; the block is ignored.");
            return false;
        }
        // The same transform and magnitudes as RealFFT and GetPowerSpectrum, into buffers kept
        // between blocks, so a song's analysis does not allocate two spectra per block.
        fft.RealFFTInto(samples, hamming, blockReal, blockImag);
        Array.Copy(spectrum, previousSpectrum, spectrum.Length);
        FFT.FillMagnitudes(blockReal, blockImag, spectrum);
        fluxes.Add(CompareSpectrums(spectrum, previousSpectrum, rectify));
        return false;
    }

    /// <summary>Computes <see cref="Onsets"/> from every flux added so far.</summary>
    public void FindOnsets(float sensitivity, float thresholdTimeSpan)
    {
        Thresholds = GetThresholdAverage(fluxes, SampleSize, thresholdTimeSpan, sensitivity);
        Onsets = GetPeaks(fluxes, Thresholds, SampleSize);
    }

    /// <summary>
    /// Rescales <see cref="Onsets"/> in place: type 0 divides by the largest entry, type 1 maps
    /// [min, max] to [0, 1] with entries at the minimum set to 0.01; other types change nothing.
    /// </summary>
    public void NormalizeOnsets(int type)
    {
        float[]? onsets = Onsets;
        if (onsets == null) return;
        float max = 0f, min = 0f;
        foreach (float v in onsets)
        {
            if (v > max) max = v;
            if (v < min) min = v;
        }
        if (type == 0)
        {
            // All-zero strengths have nothing to scale; dividing would turn them into NaN.
            if (max == 0f) return;
            for (int i = 0; i < onsets.Length; i++) onsets[i] /= max;
        }
        else if (type == 1)
        {
            for (int i = 0; i < onsets.Length; i++)
                onsets[i] = onsets[i] == min ? 0.01f : (onsets[i] - min) / (max - min);
        }
    }

    /// <summary>Block duration in seconds.</summary>
    public float TimePerSample() => (float)SampleSize / clip.frequency;

    private static float CompareSpectrums(float[] spectrum, float[] previousSpectrum, bool rectify)
    {
        // In bin order, in single precision. A rise that is not above 0 (NaN included) adds 0, which
        // leaves the sum unchanged; maxss does that without a branch that noise would mispredict half the time.
        float sum = 0f;
        int n = spectrum.Length;
        if (rectify && Sse.IsSupported)
        {
            var zero = Vector128<float>.Zero;
            for (int k = 0; k < n; k++)
                sum += Sse.MaxScalar(Vector128.CreateScalarUnsafe(spectrum[k] - previousSpectrum[k]), zero).ToScalar();
            return sum;
        }
        for (int k = 0; k < n; k++)
        {
            float d = spectrum[k] - previousSpectrum[k];
            if (rectify && !(d > 0f)) continue;
            sum += d;
        }
        return sum;
    }

    internal float[] GetThresholdAverage(List<float> data, int sampleWindow, float thresholdTimeSpan, float thresholdMultiplier)
    {
        float blockSeconds = (float)sampleWindow / (float)clip.frequency;
        float halfWidth = thresholdTimeSpan / blockSeconds * 0.5f;
        // At least the block itself, so very low sample rates do not average over an empty range.
        int w = Math.Max((int)halfWidth, 1);
        int n = data.Count;
        var result = new float[n];
        for (int i = 0; i < n; i++)
        {
            int start = Math.Max(i - w, 0);
            int end = Math.Min(n, i + w);
            float sum = 0f;
            for (int j = start; j < end; j++) sum += data[j];
            result[i] = sum / (end - start) * thresholdMultiplier;
        }
        return result;
    }

    internal float[] GetPeaks(List<float> data, float[] dataAverage, int sampleCount)
    {
        int n = data.Count;
        var result = new float[n];
        if (n == 0) return result;
        for (int i = 0; i < n; i++)
            result[i] = data[i] >= dataAverage[i] ? data[i] - dataAverage[i] : 0f;

        float hundredths = (float)sampleCount / (float)clip.frequency / 0.01f;
        int gap = (int)hundredths;
        result[0] = 0f;
        for (int i = 1; i < n - 1; i++)
        {
            if (result[i] < result[i + 1])
            {
                result[i] = 0f;
            }
            else if (result[i] > 0f)
            {
                int last = Math.Min(i + gap - 1, n - 1);
                for (int j = i + 1; j <= last; j++)
                    if (result[j] > 0f) result[j] = 0f;
            }
        }
        return result;
    }
}
