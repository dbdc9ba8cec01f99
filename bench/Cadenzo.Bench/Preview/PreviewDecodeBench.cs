using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Preview;

/// <summary>
/// The worker's cost of one song-list preview: the song's file decoded, the loudest repeated section
/// found (from the decoded audio, or from a stored analysis' onsets) and the section cut out.
/// The song is the file CADENZO_BENCH_PREVIEW names (an Ogg, MP3 or WAV; `oggenc -q 5 song.wav` makes an Ogg).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PreviewDecodeBench
{
    public const string SongVariable = "CADENZO_BENCH_PREVIEW";
    private string path = "";
    private AnalysedOnset[] onsets = Array.Empty<AnalysedOnset>();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        path = Environment.GetEnvironmentVariable(SongVariable) ?? "";
        if (!File.Exists(path)) throw new InvalidOperationException($"Set {SongVariable} to an audio file to preview.");
        var clip = AudioDecoder.LoadSong(path);
        // Onsets twice a second with a louder middle, as a stored analysis holds them.
        onsets = Enumerable.Range(0, (int)(clip.lengthSeconds * 2))
            .Select(i => new AnalysedOnset(i * 0.5f, 0.5f, 4f, 0.1f, i % 120 < 40 ? 0.3f : 0.9f)).ToArray();
        Console.WriteLine($"// song: {clip.lengthSeconds:0.0} s, {clip.channels} channels, {clip.frequency} Hz");
    }

    [Benchmark(Baseline = true)]
    public int GivenPoint() => PreviewDecoder.Section(new PreviewRequest("b", path, null, 30, 15), CancellationToken.None)!.samples;

    [Benchmark]
    public int LoudestFromAudio() => PreviewDecoder.Section(new PreviewRequest("b", path, null, null, 15), CancellationToken.None)!.samples;

    [Benchmark]
    public int LoudestFromAnalysis() => PreviewDecoder.Section(new PreviewRequest("b", path, null, null, 15, onsets), CancellationToken.None)!.samples;
}
