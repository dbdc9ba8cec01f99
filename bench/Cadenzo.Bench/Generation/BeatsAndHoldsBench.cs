using BenchmarkDotNet.Attributes;
using Cadenzo;

namespace Cadenzo.Bench.Generation;

/// <summary>
/// The analysis of a dense 180 s song (rock drums with sixteenth hats and a melody of eighths and held
/// notes, 44.1 kHz mono) on one thread: the whole of it, and the harmonic pass and the beat tracker on
/// their own (given the spectral features and onsets), to show their share of the whole.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class BeatsAndHoldsBench
{
    private Cadenzo.Engine.AudioClip clip = null!;
    private SpectralFeatures features = null!;
    private List<AnalysedOnset> onsets = null!;
    private BeatGrid grid;

    [GlobalSetup]
    public void Setup()
    {
        clip = DenseSong.Make();
        features = SpectralFeatures.Compute(clip.Memory, clip.frequency);
        onsets = OnsetPicker.Pick(features, clip.Memory.Span);
        grid = TempoEstimator.Estimate(features, onsets);
        Cadenzo.Engine.Log.ToConsole = false;
        Cadenzo.Engine.Log.ToFile = false;
    }

    [Benchmark(Baseline = true)]
    public int WholeAnalysis() => MusicAnalysis.Of(clip).onsets.Count;

    [Benchmark]
    public int HarmonicPass() => HarmonicPart.Describe(features, onsets, clip.length).Count;

    [Benchmark]
    public int BeatTracking() => BeatTracker.Track(features, onsets, grid).Length;
}
