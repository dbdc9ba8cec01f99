using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Cadenzo.Content;

namespace Cadenzo.Bench.Content;

/// <summary>Full render of each demo song (voices, mix, reverb, master): the wait on a song's first play.</summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class DemoSongRenderBench
{
    [Params("Amber Morning", "Neon Runner", "Overdrive")]
    public string song = "";

    private DemoSong target = null!;

    [GlobalSetup]
    public void Setup() => target = DemoSongs.Find(song)!;

    [Benchmark]
    public float[] Render() => target.RenderAudio();
}
