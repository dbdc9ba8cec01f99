/*
 * Setup builds one synthetic replay in memory, saves it 200 times to a fresh temp folder and
 * derives the ghost from that same record. The two folder benchmarks then read those files, while
 * the ghost benchmark touches no disk and only moves its own clock. Cleanup removes the folder.
 */
using BenchmarkDotNet.Attributes;

namespace Cadenzo.Bench.Replay;

/// <summary>
/// The replays list and the ghost: listing a folder of 200 long replays (20,000 events each) by their
/// headers, against reading each whole; and the ghost's score at a song time, asked once a frame
/// (nothing allocated).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ReplayListBench
{
    private const int Files = 200;
    private string folder = "";
    private GhostTimeline ghost = null!;
    /// <summary>
    /// Song time in seconds, kept between calls so that successive lookups move forward as they do
    /// in play.
    /// </summary>
    private double at;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "cadenzo-bench-replays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The fixed seed gives the same hit errors, from -0.1 up to 0.1, on each run.
        var random = new Random(1);
        var record = new ReplayRecord
        {
            levelName = "Amber Morning", laneCount = 4, bestScoreKey = "Score3", score = 123_456,
            modifiers = new Modifiers { laneOrder = LaneOrder.Mirror, cover = LaneCover.Sudden },
            events = Enumerable.Range(0, 20_000).Select(i => new ReplayEvent(i * 0.01, i * 10_000_000L, (ReplayEventKind)(i % 2), (byte)(i % 4))).ToArray(),
            hitErrors = Enumerable.Range(0, 5_000).Select(_ => random.NextDouble() * 0.2 - 0.1).ToArray(),
            hitNoteTimes = Enumerable.Range(0, 5_000).Select(i => i * 0.04f).ToArray(),
            resultLine = "{\"event\":\"levelEnd\"}",
        };
        for (int i = 0; i < Files; i++)
        {
            // Only the timestamp differs between files, one minute apart: file 199 is 199 minutes
            // after file 0.
            record.recordedAtUnixMs = 1_798_000_000_000 + i * 60_000L;
            File.WriteAllBytes(Path.Combine(folder, $"{i:000}.cdzreplay"), ReplayWriter.ToBytes(record));
        }
        // One chart note per recorded hit, at exactly the hit's note time.
        var chart = record.hitNoteTimes.Select(t => new MidiNote { time = t }).ToList();
        ghost = GhostTimeline.From(record, chart, HitWindowPresets.Standard, 100);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int ListByHeaders() => ReplayListing.Of(folder).Count;

    [Benchmark]
    public int ReadEachWhole()
    {
        int read = 0;
        foreach (var path in Directory.GetFiles(folder, "*.cdzreplay"))
            if (ReplayReader.TryLoad(path, out _, out _)) read++;
        return read;
    }

    [Benchmark]
    public int GhostScoreAtAFrame()
    {
        // Wraps just past the last note at 199.96 s, so a pass takes about 12,000 calls.
        at = at > 200 ? 0 : at + 1.0 / 60.0;
        return ghost.ScoreAt(at);
    }
}
