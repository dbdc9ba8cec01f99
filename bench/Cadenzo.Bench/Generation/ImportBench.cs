using BenchmarkDotNet.Attributes;
using Cadenzo;
using Cadenzo.Engine;
using Cadenzo.Import;
using Cadenzo.Testing;

namespace Cadenzo.Bench.Generation;

/// <summary>
/// From a dropped file to playable charts for a 3-minute song (44.1 kHz stereo WAV of drums and a
/// melody): the music analysis alone (on one thread), the three charts made from it, and the whole
/// import (decode into one channel, copy, analysis on half the cores, three assets written).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ImportBench
{
    private const double Seconds = 180;
    private AudioClip clip = null!;
    private MusicAnalysis analysis = null!;
    private string folder = null!;
    private string wav = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        var drums = SyntheticRhythm.Drums(128, Seconds, quietFrom: 60, quietTo: 90).clip.Data;
        var melody = SyntheticRhythm.Melody(128, Seconds).clip.Data;
        var stereo = new float[drums.Length * 2];
        for (int i = 0; i < drums.Length; i++)
        {
            stereo[2 * i] = Math.Clamp(drums[i] + 0.6f * melody[i], -1f, 1f);
            stereo[2 * i + 1] = Math.Clamp(0.8f * drums[i] + 0.8f * melody[i], -1f, 1f);
        }
        clip = new AudioClip("bench", stereo, 2, SyntheticRhythm.SampleRate);
        analysis = MusicAnalysis.Of(clip);
        folder = Path.Combine(Path.GetTempPath(), "cadenzo-import-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        wav = Path.Combine(folder, "three minutes.wav");
        WavWriter.Write(wav, clip);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int Analyse() => MusicAnalysis.Of(clip).onsets.Count;

    [Benchmark]
    public int ThreeCharts()
    {
        int notes = 0;
        foreach (var profile in DifficultyProfile.All)
            notes += ChartPlanner.Plan(analysis.onsets, analysis.grid, analysis.lengthSeconds, profile, 4).Count;
        return notes;
    }

    [Benchmark]
    public int WholeImport()
    {
        string target = Path.Combine(folder, "my-songs-" + Guid.NewGuid().ToString("N"));
        var result = AudioSongImport.Import(wav, target, null, CancellationToken.None);
        Directory.Delete(target, recursive: true);
        return result.writtenAssets.Count;
    }
}
