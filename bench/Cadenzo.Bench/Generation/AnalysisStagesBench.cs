using BenchmarkDotNet.Attributes;
using Cadenzo;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Generation;

/// <summary>
/// Each stage of the analysis of one song, on one thread, as `cadenzo-tools analyze` runs them on one core:
/// decoding the Ogg Vorbis file into one channel, the block onsets stored in the asset, the spectral
/// features, the onsets picked from them, their pitch and hold, the tempo and the tracked beats. Each
/// stage starts from the results of the ones before, made once in the set-up.
/// The song is the file CADENZO_BENCH_OGG names: the dense song of the timing comparison is made by
/// `dotnet run -c Release --project bench/Cadenzo.Bench -- dense-song song.wav` and `oggenc -q 5 song.wav`.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AnalysisStagesBench
{
    private string path = "";
    private byte[] bytes = Array.Empty<byte>();
    private AudioClip clip = null!;
    private SpectralFeatures features = null!;
    private List<AnalysedOnset> picked = null!;
    private List<AnalysedOnset> described = null!;
    private BeatGrid grid;
    private MusicSpan span;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        path = Environment.GetEnvironmentVariable(Cadenzo.Bench.Audio.OggDecodeBench.SongVariable) ?? "";
        if (!File.Exists(path))
            throw new InvalidOperationException($"Set {Cadenzo.Bench.Audio.OggDecodeBench.SongVariable} to an Ogg Vorbis file (the dense song: dense-song song.wav, then oggenc -q 5 song.wav).");
        bytes = File.ReadAllBytes(path);
        clip = DecodeMono();
        features = SpectralFeatures.Compute(clip.Memory, clip.frequency);
        span = MusicSpan.Of(features);
        picked = OnsetPicker.Pick(features, clip.Memory.Span);
        described = HarmonicPart.Describe(features, picked, span.end);
        grid = TempoEstimator.Estimate(features, described);
    }

    private AudioClip DecodeMono() => OggVorbisDecoder.Decode(path, "bench", bytes, _ => 1, mono: true, out _);

    [Benchmark]
    public int Decode() => DecodeMono().samples;

    [Benchmark]
    public int BlockOnsets() => AudioAnalysis.GenerateOnsets(clip, 1f).Length;

    [Benchmark]
    public int Features() => SpectralFeatures.Compute(clip.Memory, clip.frequency).frameCount;

    [Benchmark]
    public int PickOnsets() => OnsetPicker.Pick(features, clip.Memory.Span).Count;

    [Benchmark]
    public int PitchAndHold() => HarmonicPart.Describe(features, picked, span.end).Count;

    [Benchmark]
    public float Tempo() => TempoEstimator.Estimate(features, described).beatsPerMinute;

    [Benchmark]
    public int Beats() => BeatTracker.Track(features, described, grid).Length;
}
