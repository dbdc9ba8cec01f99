using Cadenzo.Engine;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>A pause and a resume take effect at the DSP frame they were asked for, even on an output
/// that renders ahead of its time, so the audio never shifts against the clock.</summary>
public class PauseExactnessTests : AudioPlaybackTest
{
    private static void WaitForBuffers() => Thread.Sleep(60); // several buffers of the output: the commands are applied

    [Fact]
    public void Pauses_and_resumes_on_the_silent_real_time_output_stand_at_the_frame_asked_for()
    {
        AudioEngine.Start(new RealtimeSilentOutput(Rate, 512));
        var source = NewSource(Ramp(Rate * 10));
        double start = AudioSettings.dspTime + 0.02;
        source.PlayScheduled(start);
        double played = 0;
        for (int round = 0; round < 3; round++)
        {
            Thread.Sleep(70);
            double resumedAt = round == 0 ? start : AudioSettings.dspTime;
            if (round > 0) source.UnPauseAt(resumedAt);
            Thread.Sleep(50 + 13 * round);
            double pausedAt = AudioSettings.dspTime;
            source.PauseAt(pausedAt);
            played += pausedAt - resumedAt;
            WaitForBuffers();
            Assert.InRange(source.timeSamples, played * Rate - 1.5, played * Rate + 1.5);
        }
        AudioEngine.Stop();
    }

    [Fact]
    public void A_pause_asked_for_a_frame_already_rendered_takes_back_what_played_since()
    {
        var output = StartOutput(512);
        var source = NewSource(Ramp(Rate));
        source.Play();
        output.Advance(1024);
        source.PauseAt(600.0 / Rate); // frame 600, rendered already
        output.Advance(512);
        Assert.Equal(600, source.timeSamples);
        source.UnPauseAt(1400.0 / Rate); // asked for frame 1400; applied at 1536
        output.Advance(512);
        Assert.Equal(600 + (2048 - 1400), source.timeSamples);
    }
}
