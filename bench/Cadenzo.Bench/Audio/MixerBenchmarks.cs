using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Audio;

/// <summary>
/// One 512-frame buffer (10.67 ms at 48 kHz) with 32 looping stereo voices. Time per buffer divided by
/// 10.67 ms is the share of one core the mixer takes; nothing may be allocated per buffer.
/// ClipRate 48000 takes the same-rate copy path, 44100 the cubic resampling path. Pcm16 clips (how
/// songs are kept) are converted to float a stretch at a time as they are mixed.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MixerBenchmarks
{
    private const int Voices = 32;
    private const int BufferFrames = 512;

    private sealed class Owner : IVoiceOwner
    {
        public void OnVoiceReclaimed(VoiceHandle handle) { }
    }

    private AudioMixer mixer = null!;
    private float[] buffer = null!;

    [Params(48000, 44100)]
    public int ClipRate { get; set; }

    [Params(1, 2)]
    public int ClipChannels { get; set; }

    [Params(false, true)]
    public bool Pcm16 { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        mixer = new AudioMixer(48000);
        buffer = new float[BufferFrames * 2];
        var owner = new Owner();
        var random = new Random(7);
        for (int v = 0; v < Voices; v++)
        {
            int frames = ClipRate * 3;
            var data = new float[frames * ClipChannels];
            for (int i = 0; i < data.Length; i++) data[i] = (float)(random.NextDouble() - 0.5) * 0.05f;
            AudioClip clip;
            if (Pcm16)
            {
                var values = new short[data.Length];
                Pcm16Samples.FromFloat(data, values);
                clip = new AudioClip("noise" + v, values, ClipChannels, ClipRate);
            }
            else clip = new AudioClip("noise" + v, data, ClipChannels, ClipRate);
            var handle = mixer.Allocate(owner, isOneShot: false);
            // Spread the voices over the clip so they wrap at different buffers.
            mixer.Start(handle, clip, startFrame: 0, positionFrames: v * 1000, volume: 0.5f, loop: true);
        }
        mixer.Render(buffer); // hand the start commands to the voices
    }

    [Benchmark(Description = "Mix 32 voices, 512 frames at 48 kHz")]
    public float RenderBuffer()
    {
        mixer.Render(buffer);
        return buffer[0];
    }
}
