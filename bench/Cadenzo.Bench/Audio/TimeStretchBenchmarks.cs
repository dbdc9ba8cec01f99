using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Audio;

/// <summary>
/// The song's voice at a pitch-kept practice rate: one stereo 16-bit clip (as songs are kept) through
/// the mixer's time stretcher, one 512-frame buffer (10.67 ms at 48 kHz) at a time. Time per buffer
/// divided by 10.67 ms is the share of one core it takes; nothing may be allocated per buffer. The
/// turntable rows (resampled, the pitch follows) are the cost it adds to.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TimeStretchBenchmarks
{
    private const int BufferFrames = 512;

    private sealed class Owner : IVoiceOwner
    {
        public void OnVoiceReclaimed(VoiceHandle handle) { }
    }

    private AudioMixer mixer = null!;
    private float[] buffer = null!;

    [Params(0.75, 1.5)]
    public double Rate { get; set; }

    [Params(true, false)]
    public bool KeepPitch { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        mixer = new AudioMixer(48000);
        buffer = new float[BufferFrames * 2];
        var random = new Random(7);
        // 20 s of a chord with noise over it, so the similarity search has real work.
        int frames = 48000 * 20;
        var values = new short[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            double t = i / 48000.0;
            double v = 0.2 * (Math.Sin(2 * Math.PI * 110 * t) + Math.Sin(2 * Math.PI * 165 * t) + Math.Sin(2 * Math.PI * 220 * t)) + 0.05 * (random.NextDouble() - 0.5);
            values[2 * i] = values[2 * i + 1] = (short)(v * 32767 / 1.5);
        }
        var clip = new AudioClip("song", values, 2, 48000);
        var handle = mixer.Allocate(new Owner(), isOneShot: false);
        mixer.Start(handle, clip, startFrame: 0, positionFrames: 0, volume: 1f, loop: true, rate: Rate, keepPitch: KeepPitch);
        mixer.Render(buffer);
    }

    [Benchmark(Description = "Song voice at a practice rate, 512 frames at 48 kHz")]
    public float RenderBuffer()
    {
        mixer.Render(buffer);
        return buffer[0];
    }
}
