using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>An output that stops pulling mid-song (a sound device gone) is taken over by another on
/// the same time line: DSP time goes on as if the first had kept playing, and the voices with it.</summary>
public class OutputTakeOverTests : EngineTest
{
    [Fact]
    public void The_dsp_clock_goes_on_on_the_same_line_after_a_take_over()
    {
        long ticks = EngineClock.FromSeconds(1);
        EngineClock.UseSource(() => ticks);
        var device = new ClockedAudioOutput();
        AudioEngine.Start(device);
        var clip = new AudioClip("tone", new float[48000 * 10], 1, 48000);
        var source = new GameObject("Song").AddComponent<AudioSource>();
        source.clip = clip;
        source.PlayScheduled(AudioSettings.dspTime);
        void RunTo(ClockedAudioOutput output, double seconds)
        {
            ticks = EngineClock.FromSeconds(seconds);
            output.RenderUntil(seconds);
        }
        RunTo(device, 2);
        double dspAtTwo = AudioSettings.DspTimeAt(ticks);

        // The device goes silent for a second; then another output takes its place.
        device.Stop();
        ticks = EngineClock.FromSeconds(3);
        var replacement = new ClockedAudioOutput();
        AudioEngine.TakeOver(replacement);

        // Caught up at once to the line's frame at 3 s (a buffer ahead of it, as the device rendered).
        Assert.InRange(AudioEngine.Mixer.RenderedFrames, 3 * 48000, 3 * 48000 + 512);
        Assert.Equal(dspAtTwo + 1, AudioSettings.DspTimeAt(ticks), 3);
        RunTo(replacement, 3.5);
        Assert.Equal(dspAtTwo + 1.5, AudioSettings.DspTimeAt(ticks), 3);
        Assert.Same(replacement, AudioEngine.Output);
        Assert.True(source.isPlaying);
    }
}
