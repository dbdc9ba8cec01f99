using BenchmarkDotNet.Attributes;

namespace Cadenzo.Bench.Replay;

/// <summary>
/// What a replay costs: a frame's worth of recorded key changes (8 of them, into the running
/// buffer: nothing allocated), and at the level's end writing and reading a replay of a long play
/// (20,000 events, 5,000 hits; done on a worker, and by --replay before the game starts).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ReplayBench
{
    private PlayRecorder recorder = new();
    private ReplayRecord record = new();
    private byte[] file = [];
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        record = new ReplayRecord
        {
            levelName = "Amber Morning", laneCount = 4, bestScoreKey = "Score3",
            events = Enumerable.Range(0, 20_000).Select(i => new ReplayEvent(i * 0.01, i * 10_000_000L, (ReplayEventKind)(i % 2), (byte)(i % 4))).ToArray(),
            hitErrors = Enumerable.Range(0, 5_000).Select(_ => random.NextDouble() * 0.2 - 0.1).ToArray(),
            hitNoteTimes = Enumerable.Range(0, 5_000).Select(i => i * 0.04f).ToArray(),
            resultLine = "{\"event\":\"levelEnd\"}",
        };
        file = ReplayWriter.ToBytes(record);
    }

    [IterationSetup(Target = nameof(RecordEightKeyChanges))]
    public void FreshRecorder()
    {
        recorder = new PlayRecorder();
        n = 0;
    }

    /// <summary>Eight key changes, as a busy frame records them.</summary>
    [Benchmark]
    public int RecordEightKeyChanges()
    {
        for (int i = 0; i < 8; i++, n++) recorder.Add(n * 0.001, n, (ReplayEventKind)(n % 2), n % 4);
        return recorder.events.Length;
    }

    [Benchmark]
    public int WriteLongReplay() => ReplayWriter.ToBytes(record).Length;

    [Benchmark]
    public bool ReadLongReplay() => ReplayReader.TryRead(file, out _, out _);
}
