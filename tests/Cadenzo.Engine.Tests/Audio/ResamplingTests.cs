/*
 * Plays generated clips through a captured output and measures what the mixer made of them: pitch
 * by zero crossings, length by the last audible frame, and position by the source's reported time.
 * Each test starts an output, plays one or more sources and advances the output by a set number of
 * frames, so results depend on frames rendered and not on real time. The later tests compare
 * interpolation with the exact sine, look for steps at a loop point, and check channel layout and
 * the limit on the mix.
 */
using Cadenzo.Engine;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

public class ResamplingTests : AudioPlaybackTest
{
    [Theory]
    [InlineData(22050, 441.0)]
    [InlineData(44100, 1000.0)]
    [InlineData(96000, 440.0)]
    public void A_clip_at_another_rate_keeps_its_pitch_and_length(int clipRate, double hz)
    {
        var output = StartOutput(512);
        var source = NewSource(Sine(hz, 1.0, clipRate));

        source.Play();
        // The extra 2000 frames let the clip finish. Without resampling, the 22050 Hz clip would
        // sound at 441 × 48000 / 22050 = 960 Hz and end after 0.46 s, failing both ranges below.
        output.Advance(Rate + 2000);

        var left = Left(output);
        Assert.InRange(FrequencyByZeroCrossings(left, Rate), hz - 0.5, hz + 0.5);
        Assert.InRange(LastSound(left), Rate - 3, Rate + 1); // one second of output
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData(48000, 0.5f)]
    [InlineData(48000, 1.5f)]
    [InlineData(22050, 0.75f)]
    [InlineData(22050, 2f)]
    public void A_pitched_voice_plays_faster_or_slower_and_higher_or_lower_like_a_turntable(int clipRate, float pitch)
    {
        const double hz = 400.0;
        var output = StartOutput(512);
        var source = NewSource(Sine(hz, 1.0, clipRate));
        source.pitch = pitch;

        source.Play();
        output.Advance(Rate / 4);
        // The reported position may lag by one 512-frame buffer, which covers 512 × pitch frames'
        // worth of time. At pitch 2 the source may report from about 0.478 to 0.501 s.
        Assert.InRange(source.time, 0.25 * pitch - 512.0 * pitch / Rate - 0.001, 0.25 * pitch + 0.001);
        // Takes off the quarter second already rendered. At pitch 2 this is 24000 + 2000 - 12000 =
        // 14000 frames.
        output.Advance((int)(Rate / pitch) + 2000 - Rate / 4);

        var left = Left(output);
        Assert.InRange(FrequencyByZeroCrossings(left, Rate), hz * pitch - 1, hz * pitch + 1);
        int length = (int)(Rate / pitch);
        Assert.InRange(LastSound(left), length - 4, length + 2); // one clip second takes 1 / pitch seconds
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Cubic_interpolation_is_far_closer_to_the_true_signal_than_straight_lines()
    {
        const int clipRate = 22050;
        const double hz = 3000; // high enough that interpolation errors show
        var clip = Sine(hz, 0.2, clipRate, amplitude: 0.5f);
        var output = StartOutput(512);
        NewSource(clip).Play();
        output.Advance(Rate / 10);

        var left = Left(output);
        double step = (double)clipRate / Rate;
        double mixerError = 0, linearError = 0;
        int n = 0;
        // A tenth of a second of output uses about 2205 of the clip's 4410 frames, so the read of
        // frame i + 1 below stays inside the clip. At j = 10 the position is 4.59, between frames
        // 4 and 5.
        for (int j = 10; j < Rate / 10; j++)
        {
            double pos = j * step;
            double truth = 0.5 * Math.Sin(2 * Math.PI * hz * pos / clipRate);
            int i = (int)pos;
            double t = pos - i;
            double linear = clip.Data[i] * (1 - t) + clip.Data[i + 1] * t;
            mixerError += (left[j] - truth) * (left[j] - truth);
            linearError += (linear - truth) * (linear - truth);
            n++;
        }
        mixerError = Math.Sqrt(mixerError / n);
        linearError = Math.Sqrt(linearError / n);
        Assert.True(mixerError < linearError / 4, $"cubic RMS error {mixerError:E2}, linear {linearError:E2}");
    }

    [Fact]
    public void A_resampled_loop_joins_without_a_click()
    {
        // 2205 frames at 22,050 Hz hold exactly 45 periods of 450 Hz, so the loop point is seamless.
        var output = StartOutput(500);
        var source = NewSource(Sine(450, 0.1, 22050));
        source.loop = true;
        source.Play();
        // One pass lasts 4800 output frames, so this renders five passes with four joins. 4800 is
        // not a multiple of the 500-frame buffer, and each join falls inside a buffer.
        output.Advance(Rate / 2);

        var left = Left(output);
        Assert.InRange(FrequencyByZeroCrossings(left, Rate), 449.5, 450.5);
        double largestStep = 0;
        for (int i = 1; i < left.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(left[i] - left[i - 1]));
        double sineSlope = 2 * Math.PI * 450 / Rate * 0.5; // steepest step of the true signal
        // The true slope is about 0.0295 per frame. The 5% allowance covers interpolation error,
        // while a jump at the join would exceed it.
        Assert.InRange(largestStep, 0, sineSlope * 1.05);
    }

    [Fact]
    public void Stereo_clips_keep_their_channels_and_mono_clips_sound_on_both()
    {
        var output = StartOutput(256);
        var stereo = new AudioClip("lr", [0.25f, -0.5f, 0.25f, -0.5f], 2, Rate);
        NewSource(stereo).Play();
        output.Advance(4);
        // Two frames of sound, then exact zeros: at the output's own rate nothing is smeared past
        // the clip's end.
        Assert.Equal(new[] { 0.25f, -0.5f, 0.25f, -0.5f, 0f, 0f, 0f, 0f }, output.Rendered.ToArray());

        output.ClearCapture();
        NewSource(new AudioClip("m", [0.5f, 0.5f], 1, 24000)).Play();
        output.Advance(8);
        Assert.Equal(Left(output), Right(output));
        Assert.Equal(0.5f, Left(output)[2], 5); // output frame 2 falls exactly on clip frame 1
    }

    [Fact]
    public void The_mix_is_limited_to_full_scale()
    {
        var output = StartOutput(64);
        NewSource(Constant(10, 0.8f)).Play();
        NewSource(Constant(10, 0.8f)).Play();
        NewSource(Constant(10, -0.8f), "neg").PlayOneShot(Constant(10, -0.9f));
        output.Advance(10);
        Assert.All(output.Rendered.ToArray(), s => Assert.InRange(s, -1f, 1f));
        // The sum is 0.8 + 0.8 - 0.9 = 0.7. Limiting the running sum to 1 after the second voice
        // would leave 0.1, so the limit must apply to the finished mix.
        Assert.Equal(0.7f, Left(output)[0], 5);
    }
}
