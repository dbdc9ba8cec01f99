/*
 * Prints two tables from one driver, Run, which sends its material through the iterator Methods.
 * That yields the four stretched versions of a mono signal in a fixed order, each with the time it
 * took. For songs, Lsd scores each version against a freshly rendered reference, and the row is
 * printed by position, so yield order and column order must agree. For the synthetic click train,
 * ClickTrain also hands out the true click times, which ClickFigures needs to find each click
 * again in the output. All comparisons are made on mono samples at Rate.
 */
using System.Diagnostics;
using System.Numerics;
using Cadenzo.Content;
using Cadenzo.Engine;
using MathNet.Numerics.IntegralTransforms;
using NWaves.Operations;
using NWaves.Operations.Tsm;
using NWaves.Signals;

namespace Cadenzo.Bench.Audio;

/// <summary>
/// Compares ways of playing a song at another rate with its pitch kept: the game's WSOLA stretcher,
/// NWaves' WSOLA and its phase vocoder with phase locking, and the turntable (resampled, pitch follows)
/// as the baseline. The reference is the same demo song rendered by the synthesiser at the scaled tempo
/// (every note at its scaled time, at its own pitch and timbre). Printed per rate: the log-spectral
/// distance (dB, STFT 2048/1024, 40 Hz–16 kHz, frames above −60 dB) against the reference; for a
/// click train, the spread of each click (the span above 10 % of its peak: 2 ms as made) and its
/// timing error against rate × time; and the time taken per second of output.
/// Run: dotnet run -c Release --project bench/Cadenzo.Bench -- stretch-quality [SONG …]; with the
/// environment variable CADENZO_STRETCH_WAVS set to a folder, every stretched song and its reference are
/// written there as WAV files to listen to.
/// </summary>
public static class StretchQuality
{
    public const string Command = "stretch-quality";
    private const int Rate = SynthMath.SampleRate;
    private static readonly double[] Rates = [0.5, 0.75, 1.25, 1.5];

    /// <summary>
    /// With no names given, only the click table is printed. An unknown name throws when its turn
    /// comes, after the tables of the songs before it.
    /// </summary>
    public static void Run(TextWriter output, string[] songs)
    {
        foreach (string name in songs)
        {
            var song = DemoSongs.Find(name) ?? throw new ArgumentException($"no demo song \"{name}\"");
            var original = Mono(SongRenderer.Render(Arranger.Arrange(song.composition)));
            output.WriteLine($"{name} ({song.bpm} bpm), log-spectral distance to the song rendered at the scaled tempo, dB (lower is closer):");
            output.WriteLine("  rate   game WSOLA   NWaves WSOLA   NWaves PV+lock   turntable");
            foreach (double r in Rates)
            {
                // The reference is rendered at a whole tempo: 125 bpm at 0.75× is 93.75 and
                // becomes 94. Math.Round takes midpoints to the even neighbour, so 62.5 becomes
                // 62.
                int bpm = (int)Math.Round(song.bpm * r);
                var reference = Mono(SongRenderer.Render(Arranger.Arrange(song.composition with { bpm = bpm })));
                double scale = (double)song.bpm * r / bpm; // 1 where the scaled tempo is a whole bpm
                // ToList runs the lazy iterator once; without it, the scoring and the WAV export
                // would each stretch the song again.
                var methods = Methods(original, r * scale).ToList();
                var row = methods.Select(m => Lsd(m.output, reference)).ToArray();
                if (Environment.GetEnvironmentVariable("CADENZO_STRETCH_WAVS") is { Length: > 0 } folder)
                {
                    Directory.CreateDirectory(folder);
                    foreach (var (label, samples) in methods.Select(m => (m.label, m.output)).Append(("reference", reference)))
                        WavWriter.Write(Path.Combine(folder, FormattableString.Invariant($"{name}-{r:0.00}-{label.Replace(' ', '-').Replace('+', '-')}.wav")), new AudioClip(label, samples, 1, Rate));
                }
                output.WriteLine(FormattableString.Invariant($"  {r:0.00}×  {row[0],10:0.00}  {row[1],12:0.00}  {row[2],14:0.00}  {row[3],10:0.00}"));
            }
        }
        var clicks = ClickTrain(20, out var clickTimes);
        output.WriteLine("Click train (a 2 ms click every 0.37 s): spread of a click (ms, mean / max) and its timing error against rate × time (ms of song time, mean / max |e|):");
        output.WriteLine("  rate   method            spread          timing          time per output second");
        foreach (double r in Rates)
            foreach (var (label, stretched, seconds) in Methods(clicks, r))
            {
                var (spreadMean, spreadMax, errMean, errMax) = ClickFigures(stretched, clickTimes, r);
                output.WriteLine(FormattableString.Invariant(
                    $"  {r:0.00}×  {label,-16}  {spreadMean,5:0.0} / {spreadMax,5:0.0}   {errMean,6:0.00} / {errMax,5:0.00}   {seconds / (stretched.Length / (double)Rate) * 1000,6:0.00} ms"));
            }
    }

    /// <summary>
    /// Being lazy, this stretches only when the caller asks for the next item. The watch is
    /// restarted after each yield resumes, so the caller's work between items is not counted. Each
    /// time comes from a single run.
    /// </summary>
    private static IEnumerable<(string label, float[] output, double seconds)> Methods(float[] input, double rate)
    {
        var watch = Stopwatch.StartNew();
        var game = GameWsola(input, rate);
        yield return ("game WSOLA", game, watch.Elapsed.TotalSeconds);
        watch.Restart();
        // NWaves takes the stretch as output length over input length, the inverse of the rate:
        // 0.5× asks for a factor of 2.
        var wsola = Operation.TimeStretch(new DiscreteSignal(Rate, input), 1 / rate, TsmAlgorithm.Wsola).Samples;
        yield return ("NWaves WSOLA", wsola, watch.Elapsed.TotalSeconds);
        watch.Restart();
        var pv = Operation.TimeStretch(new DiscreteSignal(Rate, input), 1 / rate, TsmAlgorithm.PhaseVocoderPhaseLocking).Samples;
        yield return ("NWaves PV+lock", pv, watch.Elapsed.TotalSeconds);
        watch.Restart();
        var turntable = Turntable(input, rate);
        yield return ("turntable", turntable, watch.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Presents mono samples as stereo with both channels equal. Reads before the start or past the
    /// end give silence, so the stretcher may look beyond the signal.
    /// </summary>
    private sealed class ArraySource(float[] mono) : IStretchSource
    {
        public void ReadFrames(double position, double step, int count, Span<float> stereo)
        {
            for (int k = 0; k < count; k++)
            {
                // Takes the sample at or below the position, without interpolating. Floor matters
                // below zero: −0.5 becomes −1 and reads as silence, where a plain cast would give
                // sample 0.
                long i = (long)Math.Floor(position + k * step);
                float v = i >= 0 && i < mono.Length ? mono[i] : 0f;
                stereo[2 * k] = v;
                stereo[2 * k + 1] = v;
            }
        }
    }

    private static float[] GameWsola(float[] input, double rate)
    {
        var stretcher = new TimeStretcher();
        stretcher.Reset(new ArraySource(input), 0, rate, 1);
        int frames = (int)(input.Length / rate);
        var stereo = new float[frames * 2];
        for (int done = 0; done < frames; done += 512)
        {
            // The last block is cut to what is left: 48000 samples at 1.5× make 32000 frames,
            // which is 62 full blocks and one of 256.
            int n = Math.Min(512, frames - done);
            stretcher.Render(stereo.AsSpan(done * 2, n * 2), n, 1f);
        }
        var mono = new float[frames];
        for (int i = 0; i < frames; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return mono;
    }

    private static float[] Turntable(float[] input, double rate)
    {
        int frames = (int)(input.Length / rate);
        var output = new float[frames];
        for (int j = 0; j < frames; j++)
        {
            double p = j * rate;
            int i = (int)p;
            float t = (float)(p - i);
            // Linear interpolation: at 0.75×, output 3 reads position 2.25, so 0.75 of sample 2
            // plus 0.25 of sample 3. Positions with no following sample become silence, which at
            // 0.5× is the last two outputs.
            output[j] = i + 1 < input.Length ? input[i] * (1 - t) + input[i + 1] * t : 0f;
        }
        return output;
    }

    private static float[] Mono(float[] stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return mono;
    }

    /// <summary>Mean log-spectral distance (dB) over the frames of <paramref name="b"/> (the reference) louder than −60 dB.</summary>
    private static double Lsd(float[] a, float[] b)
    {
        const int n = 2048, hop = 1024;
        // Integer division rounds down: at 48 kHz these are bins 1 and 682, the upper one
        // excluded, so DC never counts.
        int low = 40 * n / Rate, high = 16000 * n / Rate;
        var window = Enumerable.Range(0, n).Select(i => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n)).ToArray();
        var fa = new Complex[n];
        var fb = new Complex[n];
        double total = 0;
        int frames = 0;
        // Only the common length is compared, frame by frame from the start, so a shift in time
        // also raises the distance.
        int length = Math.Min(a.Length, b.Length);
        for (int at = 0; at + n <= length; at += hop)
        {
            double energy = 0;
            for (int i = 0; i < n; i++)
            {
                fa[i] = a[at + i] * window[i];
                fb[i] = b[at + i] * window[i];
                energy += b[at + i] * b[at + i];
            }
            // The level is the reference's mean square before windowing; −60 dB is an RMS of
            // 0.001. The tiny addend keeps the logarithm finite on digital silence.
            if (10 * Math.Log10(energy / n + 1e-20) < -60) continue;
            Fourier.Forward(fa, FourierOptions.Matlab);
            Fourier.Forward(fb, FourierOptions.Matlab);
            double sum = 0;
            for (int k = low; k < high; k++)
            {
                // The 1e-10 floor turns an empty bin into −100 dB instead of minus infinity.
                double d = 10 * Math.Log10(fa[k].Magnitude * fa[k].Magnitude + 1e-10) - 10 * Math.Log10(fb[k].Magnitude * fb[k].Magnitude + 1e-10);
                sum += d * d;
            }
            total += Math.Sqrt(sum / (high - low));
            frames++;
        }
        // Each frame's RMS difference over the bins has equal weight. If no frame was loud enough,
        // 0/0 gives NaN.
        return total / frames;
    }

    private static float[] ClickTrain(double seconds, out List<double> times)
    {
        var data = new float[(int)(seconds * Rate)];
        times = new List<double>();
        for (double t = 0.5; t < seconds - 0.5; t += 0.37)
        {
            int at = (int)Math.Round(t * Rate);
            // Stores the rounded sample position, so rounding does not show up as timing error.
            // The cosine starts at its maximum, which makes this the click's peak as well.
            times.Add((double)at / Rate);
            for (int k = 0; k < 96; k++) data[at + k] = 0.8f * (float)(Math.Cos(2 * Math.PI * 2000 * k / Rate) * Math.Exp(-k / 24.0));
        }
        return data;
    }

    private static (double spreadMean, double spreadMax, double errMean, double errMax) ClickFigures(float[] y, List<double> times, double rate)
    {
        var spreads = new List<double>();
        var errors = new List<double>();
        foreach (double t in times)
        {
            int expected = (int)Math.Round(t / rate * Rate);
            // Searches 25 ms either side. Even at 1.5× clicks are about 247 ms apart, so a window
            // holds just one.
            int from = Math.Max(0, expected - Rate / 40), to = Math.Min(y.Length, expected + Rate / 40);
            // Skips a click with less than half its window inside the output. At least one must
            // remain, since Average throws on an empty list.
            if (to - from < Rate / 40) continue;
            int peak = from;
            for (int i = from; i < to; i++) if (Math.Abs(y[i]) > Math.Abs(y[peak])) peak = i;
            float threshold = 0.1f * Math.Abs(y[peak]);
            int first = peak, last = peak;
            // Spans the outermost samples over the threshold, gaps included, so a click doubled 10
            // ms later widens the spread by that much. An untouched click at 48 kHz spans 50
            // samples, about 1.04 ms.
            for (int i = from; i < to; i++)
                if (Math.Abs(y[i]) >= threshold) { first = Math.Min(first, i); last = Math.Max(last, i); }
            spreads.Add((last - first) * 1000.0 / Rate);
            // Multiplying by the rate turns output time into song time: 1 ms late at 1.5× counts
            // as 1.5 ms. The sign is kept, so early and late clicks cancel in the mean but not in
            // the maximum.
            errors.Add((peak - expected) * 1000.0 / Rate * rate);
        }
        return (spreads.Average(), spreads.Max(), errors.Average(), errors.Max(Math.Abs));
    }
}
