using Cadenzo.Engine;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>A pause and a resume take effect at the DSP frame they were asked for, even on an output
/// that renders ahead of its time, so the audio never shifts against the clock.</summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Alone)] // paces a real-time audio output by the wall clock
public class PauseExactnessTests : AudioPlaybackTest
{
    /// <summary>Waits until the output has rendered a few buffers past <paramref name="dspTime"/> and
    /// reported back, however late a loaded machine runs the output's thread (2 s at most).</summary>
    private static void WaitUntilRenderedPast(double dspTime)
    {
        long target = (long)Math.Ceiling(dspTime * Rate) + 4 * 512;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (AudioEngine.Mixer.RenderedFrames < target && waited.ElapsedMilliseconds < 2000) Thread.Sleep(5);
        Thread.Sleep(20);
        FrameLoop.Step(1.0 / 60); // the main thread takes in the voice reports
    }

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
            // A resume asked for a frame already rendered can only start at the next block, so it is
            // asked for a little ahead: a test thread held up between reading the clock and asking
            // must not make the resume late.
            double resumedAt = round == 0 ? start : AudioSettings.dspTime + 0.02;
            if (round > 0) source.UnPauseAt(resumedAt);
            Thread.Sleep(50 + 13 * round);
            double pausedAt = AudioSettings.dspTime;
            source.PauseAt(pausedAt);
            played += pausedAt - resumedAt;
            WaitUntilRenderedPast(pausedAt);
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
