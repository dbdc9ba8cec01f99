using System.Numerics;
using Cadenzo.Content;
using Cadenzo.Engine;
using MathNet.Numerics.IntegralTransforms;

namespace Cadenzo.Bench.Audio;

/// <summary>
/// An objective check of the pitch-kept rates on the game's own songs (the demo songs, rendered as the
/// game renders them), since nobody here can listen: each song goes through the game's stretcher
/// (stereo, read as the mixer reads a clip) at 0.5×, 0.75×, 1.25× and 1.5×, and is written to WAV beside
/// its original; then, against the original:
/// <list type="bullet">
/// <item>pitch: the 12 strongest peaks of the long-term spectrum (32768-point Hann STFT, 150 Hz–5 kHz,
/// where a bin is at most 17 ¢;
/// peaks at least a semitone apart) found again in the output's within a quarter tone, each
/// interpolated; their offset in cents (median and largest; the
/// turntable's, searched where its rate moves them, is 1200·log2(rate): a check of the measure);</item>
/// <item>length and timing: the output's length against original/rate, and the lag that best aligns
/// the 10 ms energy envelopes of output and original (mapped by the rate) in 8 s windows at the start,
/// middle and end (0 when nothing drifts);</item>
/// <item>clicks: the largest sample-to-sample step and the largest second difference (a high-pass) of
/// output and original, and the number of 1 ms blocks whose second-difference energy is more than 8×
/// (9 dB) the median of the 100 ms around them, per minute of song (an added click shows as more of
/// these than the original has);</item>
/// <item>loudness: the RMS level of output and original (dB), and the 5th–95th percentile of the
/// difference of 400 ms block levels, aligned by the rate.</item>
/// </list>
/// Run: dotnet run -c Release --project bench/Cadenzo.Bench -- stretch-check [WAV_FOLDER [SONG …]]
/// (WAV_FOLDER defaults to BenchmarkDotNet.Artifacts/stretch-check; songs default to every demo song).
/// </summary>
public static class StretchCheck
{
    public const string Command = "stretch-check";
    private const int Rate = SynthMath.SampleRate;
    private static readonly double[] Rates = [0.5, 0.75, 1.25, 1.5];

    public static void Run(TextWriter output, string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine("BenchmarkDotNet.Artifacts", "stretch-check");
        Directory.CreateDirectory(folder);
        var songs = args.Length > 1 ? args[1..].Select(n => DemoSongs.Find(n) ?? throw new ArgumentException($"no demo song \"{n}\"")).ToList() : DemoSongs.All.ToList();
        output.WriteLine($"WAV files in {Path.GetFullPath(folder)}");
        foreach (var song in songs)
        {
            var original = SongRenderer.Render(Arranger.Arrange(song.composition));
            string stem = song.name.Replace(' ', '-');
            WavWriter.Write(Path.Combine(folder, $"{stem}-original.wav"), new AudioClip(song.name, original, 2, Rate));
            var originalMono = Mono(original);
            var originalSpectrum = LongTermSpectrum(originalMono);
            var originalPeaks = StrongPeaks(originalSpectrum, 12);
            var originalClicks = Clicks(originalMono);
            output.WriteLine();
            output.WriteLine(FormattableString.Invariant($"{song.name}: {originalMono.Length / (double)Rate:0.00} s, RMS {Db(Rms(originalMono)):0.00} dBFS, largest step {MaxStep(originalMono):0.000}, largest 2nd difference {MaxSecondDifference(originalMono):0.000}, {originalClicks * 60 / (originalMono.Length / (double)Rate):0.0} transient blocks a minute"));
            output.WriteLine(FormattableString.Invariant($"  peaks (Hz): {string.Join(" ", originalPeaks.Select(p => p.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}"));
            output.WriteLine("  rate   method      pitch ¢ (median / max)   length s (want)      lag ms start/mid/end   step   2nd diff   transients/min   RMS dB (Δ)      400 ms Δ dB p5..p95");
            foreach (double r in Rates)
            {
                foreach (var (label, stretched) in new[] { ("pitch kept", Stretch(original, r)), ("turntable", Turntable(original, r)) })
                {
                    if (label == "pitch kept")
                        WavWriter.Write(Path.Combine(folder, FormattableString.Invariant($"{stem}-{r:0.00}-kept.wav")), new AudioClip(song.name, stretched, 2, Rate));
                    var mono = Mono(stretched);
                    var spectrum = LongTermSpectrum(mono);
                    var cents = PeakCents(originalPeaks, spectrum, label == "turntable" ? r : 1);
                    var lags = new[] { 0.1, 0.5, 0.9 }.Select(at => EnvelopeLagMs(originalMono, mono, r, at)).ToArray();
                    double minutes = mono.Length / (double)Rate / 60;
                    var (p5, p95) = BlockLevelDifference(originalMono, mono, r);
                    output.WriteLine(FormattableString.Invariant(
                        $"  {r:0.00}×  {label,-10}  {Median(cents),7:+0.0;-0.0} / {cents.Max(Math.Abs),6:0.0}     {mono.Length / (double)Rate,7:0.00} ({originalMono.Length / (double)Rate / r,7:0.00})   {lags[0],5:0.0} / {lags[1],5:0.0} / {lags[2],5:0.0}    {MaxStep(mono),5:0.000}  {MaxSecondDifference(mono),6:0.000}    {Clicks(mono) / minutes,8:0.0}        {Db(Rms(mono)),6:0.00} ({Db(Rms(mono)) - Db(Rms(originalMono)),5:+0.00;-0.00})   {p5,5:+0.00;-0.00} .. {p95,5:+0.00;-0.00}"));
                }
            }
        }
    }

    /// <summary>A stereo clip as the mixer reads it: linear interpolation between frames, silence outside.</summary>
    private sealed class StereoSource(float[] stereo) : IStretchSource
    {
        private readonly long frames = stereo.Length / 2;

        public void ReadFrames(double position, double step, int count, Span<float> output)
        {
            for (int k = 0; k < count; k++)
            {
                double p = position + k * step;
                long i = (long)Math.Floor(p);
                float t = (float)(p - i);
                for (int c = 0; c < 2; c++)
                {
                    float a = i >= 0 && i < frames ? stereo[2 * i + c] : 0f;
                    float b = i + 1 >= 0 && i + 1 < frames ? stereo[2 * (i + 1) + c] : 0f;
                    output[2 * k + c] = a + (b - a) * t;
                }
            }
        }
    }

    /// <summary>The song at <paramref name="rate"/> through the game's stretcher, rendered in the mixer's 512-frame blocks.</summary>
    private static float[] Stretch(float[] stereo, double rate)
    {
        var stretcher = new TimeStretcher();
        stretcher.Reset(new StereoSource(stereo), 0, rate, 1);
        int frames = (int)Math.Round(stereo.Length / 2 / rate);
        var result = new float[frames * 2];
        for (int done = 0; done < frames; done += 512)
        {
            int n = Math.Min(512, frames - done);
            stretcher.Render(result.AsSpan(done * 2, n * 2), n, 1f);
        }
        return result;
    }

    private static float[] Turntable(float[] stereo, double rate)
    {
        int inFrames = stereo.Length / 2;
        int frames = (int)Math.Round(inFrames / rate);
        var result = new float[frames * 2];
        for (int j = 0; j < frames; j++)
        {
            double p = j * rate;
            int i = (int)p;
            float t = (float)(p - i);
            for (int c = 0; c < 2; c++)
                result[2 * j + c] = i + 1 < inFrames ? stereo[2 * i + c] * (1 - t) + stereo[2 * (i + 1) + c] * t : 0f;
        }
        return result;
    }

    private static float[] Mono(float[] stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return mono;
    }

    private const int SpectrumSize = 32768;

    /// <summary>The mean power spectrum over the song (Hann frames, half overlapping).</summary>
    private static double[] LongTermSpectrum(float[] x)
    {
        var window = new double[SpectrumSize];
        for (int i = 0; i < SpectrumSize; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / SpectrumSize);
        var power = new double[SpectrumSize / 2];
        var buffer = new Complex[SpectrumSize];
        for (int at = 0; at + SpectrumSize <= x.Length; at += SpectrumSize / 2)
        {
            for (int i = 0; i < SpectrumSize; i++) buffer[i] = x[at + i] * window[i];
            Fourier.Forward(buffer, FourierOptions.Matlab);
            for (int k = 0; k < power.Length; k++) power[k] += buffer[k].Magnitude * buffer[k].Magnitude;
        }
        return power;
    }

    private static double BinHz => (double)Rate / SpectrumSize;

    /// <summary>The frequency of the peak at bin <paramref name="k"/>, by a parabola through the log powers around it.</summary>
    private static double PeakHz(double[] power, int k)
    {
        double a = Math.Log(power[k - 1] + 1e-30), b = Math.Log(power[k] + 1e-30), c = Math.Log(power[k + 1] + 1e-30);
        double d = a - 2 * b + c;
        double shift = d < 0 ? 0.5 * (a - c) / d : 0;
        return (k + Math.Clamp(shift, -0.5, 0.5)) * BinHz;
    }

    /// <summary>The <paramref name="count"/> strongest local maxima between 150 Hz and 5 kHz, a semitone apart at least.</summary>
    private static List<double> StrongPeaks(double[] power, int count)
    {
        int low = (int)(150 / BinHz), high = (int)(5000 / BinHz);
        var maxima = new List<int>();
        for (int k = low; k < high; k++)
            if (power[k] > power[k - 1] && power[k] >= power[k + 1]) maxima.Add(k);
        var chosen = new List<double>();
        foreach (int k in maxima.OrderByDescending(k => power[k]))
        {
            double hz = PeakHz(power, k);
            if (chosen.Any(c => Math.Abs(1200 * Math.Log2(hz / c)) < 100)) continue;
            chosen.Add(hz);
            if (chosen.Count == count) break;
        }
        return chosen;
    }

    /// <summary>For each original peak, the offset in cents (from where it was) of the strongest peak of
    /// <paramref name="power"/> within a quarter tone of where it should be: where it was for the pitch kept,
    /// moved by the rate for the turntable (whose figure is then about 1200·log2(rate), a check of the measure).</summary>
    private static double[] PeakCents(List<double> peaks, double[] power, double expectedRatio)
    {
        var cents = new double[peaks.Count];
        for (int p = 0; p < peaks.Count; p++)
        {
            double hz = peaks[p] * expectedRatio;
            int from = Math.Max(2, (int)Math.Floor(hz * Math.Pow(2, -0.5 / 12.0) / BinHz)), to = Math.Min(power.Length - 2, (int)Math.Ceiling(hz * Math.Pow(2, 0.5 / 12.0) / BinHz));
            int best = from;
            for (int k = from; k <= to; k++) if (power[k] > power[best]) best = k;
            cents[p] = 1200 * Math.Log2(PeakHz(power, best) / peaks[p]);
        }
        return cents;
    }

    /// <summary>The lag (ms of output) that best lines up the 10 ms energy envelope of the output with the
    /// original's mapped by the rate, in an 8 s window at <paramref name="place"/> of the song (±100 ms searched).</summary>
    private static double EnvelopeLagMs(float[] original, float[] output, double rate, double place)
    {
        const int block = Rate / 100;
        var a = Envelope(output, block);
        var b = Envelope(original, block);
        int span = 800, search = 10;
        int start = (int)(place * (a.Length - span - 2 * search)) + search;
        if (start < search || start + span + search >= a.Length) return double.NaN;
        double Mapped(double blockOfOutput)
        {
            double at = blockOfOutput * rate;
            int i = (int)at;
            double t = at - i;
            return i + 1 < b.Length ? b[i] * (1 - t) + b[i + 1] * t : 0;
        }
        int bestLag = 0;
        double bestScore = double.NegativeInfinity;
        for (int lag = -search; lag <= search; lag++)
        {
            double s = 0;
            for (int i = start; i < start + span; i++) s += a[i + lag] * Mapped(i);
            if (s > bestScore) { bestScore = s; bestLag = lag; }
        }
        return bestLag * 10.0;
    }

    private static double[] Envelope(float[] x, int block)
    {
        var e = new double[x.Length / block];
        for (int b = 0; b < e.Length; b++)
        {
            double s = 0;
            for (int i = 0; i < block; i++) s += x[b * block + i] * (double)x[b * block + i];
            e[b] = Math.Sqrt(s / block);
        }
        // Onsets matter for the alignment, not the level: the rise of the envelope.
        for (int b = e.Length - 1; b > 0; b--) e[b] = Math.Max(0, e[b] - e[b - 1]);
        return e;
    }

    private static double MaxStep(float[] x)
    {
        double m = 0;
        for (int i = 1; i < x.Length; i++) m = Math.Max(m, Math.Abs(x[i] - x[i - 1]));
        return m;
    }

    private static double MaxSecondDifference(float[] x)
    {
        double m = 0;
        for (int i = 2; i < x.Length; i++) m = Math.Max(m, Math.Abs(x[i] - 2 * x[i - 1] + x[i - 2]));
        return m;
    }

    /// <summary>1 ms blocks whose second-difference energy is over 8× the median of the 100 ms around them.</summary>
    private static int Clicks(float[] x)
    {
        const int block = Rate / 1000, around = 50;
        var energy = new double[x.Length / block];
        for (int b = 0; b < energy.Length; b++)
        {
            double s = 0;
            for (int i = Math.Max(2, b * block); i < (b + 1) * block; i++)
            {
                double d = x[i] - 2 * x[i - 1] + x[i - 2];
                s += d * d;
            }
            energy[b] = s;
        }
        var window = new double[2 * around + 1];
        int count = 0;
        for (int b = around; b + around < energy.Length; b++)
        {
            Array.Copy(energy, b - around, window, 0, window.Length);
            Array.Sort(window);
            double median = window[around];
            if (median > 1e-9 && energy[b] > 8 * median) count++;
        }
        return count;
    }

    private static double Rms(float[] x)
    {
        double s = 0;
        foreach (float v in x) s += v * (double)v;
        return Math.Sqrt(s / x.Length);
    }

    private static double Db(double rms) => 20 * Math.Log10(rms + 1e-12);

    /// <summary>The 5th and 95th percentiles of (output − original) levels of 400 ms blocks, the original's
    /// block taken at rate × the output's time; blocks below −50 dBFS in the original are left out.</summary>
    private static (double p5, double p95) BlockLevelDifference(float[] original, float[] output, double rate)
    {
        int block = Rate * 2 / 5;
        var differences = new List<double>();
        for (int b = 0; (b + 1) * block <= output.Length; b++)
        {
            int from = (int)(b * block * rate), length = (int)(block * rate);
            if (from + length > original.Length) break;
            double o = Db(Rms(original.AsSpan(from, length))), s = Db(Rms(output.AsSpan(b * block, block)));
            if (o < -50) continue;
            differences.Add(s - o);
        }
        differences.Sort();
        return (differences[(int)(0.05 * (differences.Count - 1))], differences[(int)(0.95 * (differences.Count - 1))]);
    }

    private static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (float v in x) s += v * (double)v;
        return Math.Sqrt(s / x.Length);
    }

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
