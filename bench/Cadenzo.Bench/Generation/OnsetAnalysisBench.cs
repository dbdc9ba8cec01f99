using BenchmarkDotNet.Attributes;
using Cadenzo;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Generation;

/// <summary>Onset detection of a whole song: 180 s of decoded 44.1 kHz stereo audio.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class OnsetAnalysisBench
{
    private SongItem song = null!;

    [GlobalSetup]
    public void Setup()
    {
        const int frequency = 44100, frames = 180 * frequency;
        var rng = new Random(3);
        var data = new float[frames * 2];
        // Noise with a louder hit every half second, so the detector has peaks to pick.
        for (int f = 0; f < frames; f++)
        {
            float gain = f % (frequency / 2) < 2000 ? 0.9f : 0.1f;
            data[2 * f] = (float)(rng.NextDouble() * 2 - 1) * gain;
            data[2 * f + 1] = (float)(rng.NextDouble() * 2 - 1) * gain;
        }
        song = new SongItem { name = "bench", bpm = 120, clip = new AudioClip("bench", data, 2, frequency) };
        Log.ToConsole = false;
        Log.ToFile = false;
    }

    [Benchmark]
    public int GenerateOnset() => song.GenerateOnset().Length;
}
