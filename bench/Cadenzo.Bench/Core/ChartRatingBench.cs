using BenchmarkDotNet.Attributes;

namespace Cadenzo.Bench.Core;

/// <summary>Rating one chart: a 3-minute, 4-lane chart of 1,500 notes with chords, jacks and holds
/// (what the song list does once per chart on a worker).</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ChartRatingBench
{
    private List<RatedNote> chart = new();

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(1);
        for (int i = 0; i < 1500; i++)
        {
            double t = i * 0.12;
            int lane = rng.Next(4);
            chart.Add(i % 10 == 0 ? RatedNote.Hold(lane, t, t + 0.5) : RatedNote.Tap(lane, t));
            if (i % 7 == 0) chart.Add(RatedNote.Tap((lane + 2) % 4, t));
        }
    }

    [Benchmark]
    public double Rate() => DifficultyRating.Rate(chart, 4).value;
}
