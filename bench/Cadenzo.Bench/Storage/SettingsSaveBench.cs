using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Storage;

/// <summary>
/// What a frame pays for a changed best score: the end-of-frame hand-off to the background writer
/// (at most every 0.25 s a snapshot; the write itself is off the main thread), against the old
/// synchronous write with a disk sync (Flush, as at exit).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SettingsSaveBench
{
    private int score;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench-settings"));
        EngineHost.Reset();
        for (int i = 0; i < 20; i++) StoredSettings.SetInt("Score" + i, i * 100);
        StoredSettings.Flush();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithChangedScore()
    {
        StoredSettings.SetInt("Score1", ++score);
        StoredSettings.SaveIfChanged();
    }

    [Benchmark]
    public void SynchronousWrite()
    {
        StoredSettings.SetInt("Score1", ++score);
        StoredSettings.Flush();
    }
}
