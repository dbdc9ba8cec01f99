/*
 * Checks that starts, pauses, seeks, loops and stops land on the exact output frame. Most tests
 * play a Ramp, whose values reveal which clip frame sounded where: output value n / 1000 means
 * clip frame n - 1. Commands are given between Advance calls, and the captured output is then
 * compared frame by frame. One test uses HandRealtimeOutput, where the main thread's clock runs
 * ahead of the rendered frames and commands take effect at the clock's frame.
 */
using Cadenzo.Engine;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

public class SchedulingTests : AudioPlaybackTest
{
    [Theory]
    [InlineData(512, 1000.0)]   // inside the third buffer
    [InlineData(512, 1024.0)]   // exactly on a buffer boundary
    [InlineData(256, 1023.4)]   // fractional DSP time rounds to the nearest frame
    [InlineData(480, 4800.6)]
    [InlineData(1024, 300.0)]   // inside the very next buffer
    public void A_scheduled_start_begins_at_exactly_its_output_frame(int bufferFrames, double startFrame)
    {
        var output = StartOutput(bufferFrames);
        // Moves the clock off zero and off the buffer boundaries, so the schedule is tested
        // against a running timeline. For the last case, frame 300 is the current frame.
        output.Advance(300);
        var source = NewSource(Ramp(500));

        source.PlayScheduled(startFrame / Rate);
        Assert.True(source.isPlaying); // scheduled counts as playing
        output.Advance((int)startFrame + 1000);

        var left = Left(output);
        // The expected frame is the nearest one: 1023.4 becomes 1023 and 4800.6 becomes 4801.
        int first = (int)Math.Round(startFrame);
        Assert.Equal(first, FirstSound(left));
        // Exact equality is possible because clip and output share one rate and the volume is left
        // alone. A start off by one frame fails at once.
        for (int k = 0; k < 500; k++) Assert.Equal((k + 1) / 1000f, left[first + k]);
        Assert.Equal(first + 499, LastSound(left));
        Assert.Equal(left, Right(output)); // a mono clip is spread to both channels
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_starts_at_the_current_dsp_frame()
    {
        var output = StartOutput(256);
        // 777 is 3 * 256 + 9, so the start falls inside a buffer and must not wait for the next
        // boundary.
        output.Advance(777);
        Assert.Equal(777.0 / Rate, AudioSettings.dspTime);
        var source = NewSource(Ramp(50));

        source.Play();
        output.Advance(200);

        Assert.Equal(777, FirstSound(Left(output)));
        Assert.Equal(0.001f, Left(output)[777]);
    }

    [Fact]
    public void A_start_that_arrives_late_skips_what_was_missed_to_stay_on_the_clock()
    {
        var output = StartOutput(512);
        output.Advance(1024);
        var source = NewSource(Ramp(500));

        // The start lies 1024 - 1000 = 24 frames back, so the mixer drops those clip frames
        // instead of playing the whole clip late. This keeps sounds scheduled on one clock in
        // step.
        source.PlayScheduled(Seconds(1000)); // 24 frames ago
        output.Advance(512);

        var left = Left(output);
        Assert.Equal(1024, FirstSound(left));
        Assert.Equal(25 / 1000f, left[1024]); // clip frame 24 sounds at output frame 1024
    }

    [Fact]
    public void Pause_and_play_on_keep_the_sample_position()
    {
        var output = StartOutput(128);
        var source = NewSource(Ramp(900));

        source.Play();
        output.Advance(300);
        source.Pause();
        Assert.False(source.isPlaying);
        output.Advance(250);
        // 250 frames passed while paused, yet the position still reads 300.
        Assert.Equal(300.0 / Rate, source.time, 6);
        Assert.Equal(300, source.timeSamples);
        source.UnPause();
        Assert.True(source.isPlaying);
        output.Advance(800);

        var left = Left(output);
        for (int i = 0; i < 300; i++) Assert.Equal((i + 1) / 1000f, left[i]);
        for (int i = 300; i < 550; i++) Assert.Equal(0f, left[i]);
        // Playback resumes at output frame 550 with clip frame 300, a shift of 250: (550 - 250 +
        // 1) / 1000 = 0.301. The 900-frame clip therefore ends at 900 + 250 - 1 = 1149.
        for (int i = 550; i < 1150; i++) Assert.Equal((i - 250 + 1) / 1000f, left[i]);
        Assert.Equal(1149, LastSound(left));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pausing_during_the_wait_moves_the_start_by_the_length_of_the_pause()
    {
        var output = StartOutput(100);
        var source = NewSource(Ramp(10));

        // Paused at frame 400 and released at 700, the wait still has 600 frames to go, so the
        // sound begins at 1300. The repeated Pause and UnPause must not shift it again.
        source.PlayScheduled(Seconds(1000));
        output.Advance(400);
        source.Pause();
        source.Pause(); // a second pause changes nothing
        output.Advance(300);
        source.UnPause();
        source.UnPause();
        output.Advance(1000);

        Assert.Equal(1300, FirstSound(Left(output)));
    }

    [Fact]
    public void Pause_and_unpause_take_effect_at_the_main_thread_clock_inside_a_buffer()
    {
        // A real-time output: the main thread's clock runs up to one buffer ahead of the rendered
        // frames, so commands given now land inside the next buffer, at the frame the clock shows.
        var output = new HandRealtimeOutput();
        AudioEngine.Start(output);
        var source = NewSource(Ramp(900));

        // The clock leads by the size of the latest Render call, not by BufferFrames, so a render
        // of 300 later puts it 300 ahead.
        output.Render(100);            // clock now shows frame 200 (100 rendered + one 100-frame buffer)
        Assert.Equal(Seconds(200), AudioSettings.dspTime);
        source.Play();                 // starts at 200
        output.Render(300);            // 100..400; clock shows 700
        source.Pause();                // at 700
        output.Render(400);            // 400..800; clock shows 1200
        source.UnPause();              // at 1200
        output.Render(1000);

        var left = AudioTestKit.Channel(output.Rendered, 0);
        Assert.Equal(200, FirstSound(left));
        // The sound ran from 200 to 700, so output frame 699 holds clip frame 499. The pause was
        // given with only 400 frames rendered and cuts in 300 frames into the next buffer.
        Assert.Equal(500 / 1000f, left[699]);
        Assert.Equal(0f, left[700]);
        Assert.Equal(0f, left[1199]);
        // Clip frame 500 follows directly on the last one heard, so neither the pause nor the lead
        // of the clock loses or repeats a frame.
        Assert.Equal(501 / 1000f, left[1200]);
    }

    [Fact]
    public void Time_set_after_scheduling_chooses_where_the_scheduled_play_starts()
    {
        // The song clock's order: schedule at now + delay, then set the start offset.
        var output = StartOutput(512);
        output.Advance(1000);
        var source = NewSource(Ramp(900));

        source.PlayScheduled(AudioSettings.dspTime + Seconds(2000));
        // Changes which clip frame comes first, not when it sounds: the start stays at 1000 + 2000
        // = 3000 and begins with clip frame 100, value 0.101.
        source.time = (float)Seconds(100);
        Assert.Equal(100, source.timeSamples);
        output.Advance(2500);

        var left = Left(output);
        Assert.Equal(3000, FirstSound(left));
        Assert.Equal(101 / 1000f, left[3000]);
    }

    [Fact]
    public void Time_set_before_play_chooses_the_start_and_stop_returns_to_the_beginning()
    {
        var output = StartOutput(512);
        var source = NewSource(Ramp(900));

        source.timeSamples = 400;
        Assert.Equal(Seconds(400), source.time, 6);
        source.Play();
        output.Advance(10);
        Assert.Equal(401 / 1000f, Left(output)[0]);
        // 400 plus the 10 frames just rendered.
        Assert.Equal(410, source.timeSamples);

        source.Stop();
        Assert.Equal(0f, source.time);
        // Empties the capture, so index 0 below is the first frame after the restart.
        output.ClearCapture();
        source.Play();
        output.Advance(10);
        Assert.Equal(1 / 1000f, Left(output)[0]);
    }

    [Fact]
    public void Time_is_clamped_to_the_clip_and_ignored_without_one()
    {
        var source = NewSource();
        // Without a clip there is no length to clamp to, so the value is ignored and time still
        // reads 0.
        source.time = 3f;
        Assert.Equal(0f, source.time);

        source.clip = Ramp(480);
        source.time = 5f;
        // 480 frames at 48,000 Hz last 0.01 s, the upper limit for time.
        Assert.Equal(0.01f, source.time, 6);
        source.time = -1f;
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Seeking_while_playing_moves_the_sound_at_the_call()
    {
        var output = StartOutput(256);
        var source = NewSource(Ramp(900));
        source.Play();
        output.Advance(256);

        source.timeSamples = 500;
        Assert.Equal(500, source.timeSamples); // reads the request until the mixer has applied it
        output.Advance(256);

        Assert.Equal(501 / 1000f, Left(output)[256]);
        // The seek target plus one buffer: 500 + 256 = 756. The request is by now replaced by the
        // mixer's real position.
        Assert.Equal(756, source.timeSamples);
    }

    [Fact]
    public void A_looping_clip_repeats_until_stopped()
    {
        var output = StartOutput(64);
        var source = NewSource(Ramp(100));
        source.loop = true;

        source.Play();
        // Three and a half passes of the clip, ending inside a 64-frame buffer, so both the wrap
        // and the stop fall at frames that are not buffer boundaries.
        output.Advance(350);
        Assert.True(source.isPlaying);
        source.Stop();
        output.Advance(100);

        var left = Left(output);
        // The index wraps at the clip length: output frame 250 holds clip frame 50, value 0.051.
        for (int i = 0; i < 350; i++) Assert.Equal((i % 100 + 1) / 1000f, left[i]);
        Assert.Equal(349, LastSound(left));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Turning_loop_off_while_playing_lets_the_clip_end()
    {
        var output = StartOutput(64);
        var source = NewSource(Ramp(100));
        source.loop = true;
        source.Play();
        // Stops halfway through the second pass. With loop cleared, that pass plays to its end at
        // frame 199 and is not cut off at once.
        output.Advance(150);

        source.loop = false;
        output.Advance(200);

        Assert.Equal(199, LastSound(Left(output)));
        Assert.False(source.isPlaying);
    }

    /// <summary>A real-time output driven by hand: every buffer is stamped long ago, so the main
    /// thread's clock stands exactly at the end of the next buffer.</summary>
    private sealed class HandRealtimeOutput : IAudioOutput
    {
        private AudioMixer? mixer;
        private readonly List<float> rendered = new();
        public int SampleRate => Rate;
        public int BufferFrames => 100;
        public bool IsRealTime => true;
        /// <summary>
        /// Copies the list on each read, so a span taken earlier does not grow with later renders.
        /// </summary>
        public ReadOnlySpan<float> Rendered => rendered.ToArray();
        public void Start(AudioMixer target) => mixer = target;
        public void Stop() => mixer = null;

        public void Render(int frames)
        {
            var buffer = new float[frames * 2];
            // Start must have supplied the mixer first. The stamp of 0 is far in the past, which
            // makes the smoothed clock run to its cap, the end of the next buffer, and so gives it
            // a fixed value to test.
            mixer!.Render(buffer, pullTimestamp: 0);
            rendered.AddRange(buffer);
        }
    }
}
