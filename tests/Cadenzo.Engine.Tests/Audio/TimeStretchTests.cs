using Cadenzo.Engine;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>A pitch-kept rate: the clip plays rate × as fast with its pitch as recorded, its position
/// follows rate × the output time, a fading seek jumps without a click, and mixing allocates nothing.</summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Alone)] // mixes stamped by the wall clock, so its allocation check runs with nothing beside it
public class TimeStretchTests : AudioPlaybackTest
{
    [Theory]
    [InlineData(48000, 0.5f)]
    [InlineData(48000, 0.75f)]
    [InlineData(48000, 1.25f)]
    [InlineData(48000, 1.5f)]
    [InlineData(48000, 2f)]
    [InlineData(44100, 0.75f)]
    [InlineData(44100, 1.5f)]
    public void A_pitch_kept_rate_keeps_the_frequency_and_scales_the_length_and_position(int clipRate, float rate)
    {
        const double hz = 400.0;
        var output = StartOutput(512);
        var source = NewSource(Sine(hz, 1.0, clipRate, channels: 2));
        source.pitch = rate;
        source.keepPitch = true;

        source.Play();
        output.Advance(Rate / 4);
        // The position report lags by up to a buffer.
        Assert.InRange(source.time, 0.25 * rate - 512.0 * rate / Rate - 0.001, 0.25 * rate + 0.001);
        output.Advance((int)(Rate / rate) + 4000 - Rate / 4);

        var left = Left(output);
        var right = Right(output);
        int length = (int)(Rate / rate);
        // Away from the ends, where the frames overlap silence.
        var middle = left.AsSpan(TimeStretcher.FrameLength, length - 2 * TimeStretcher.FrameLength);
        Assert.InRange(FrequencyByZeroCrossings(middle, Rate), hz - 1, hz + 1);
        Assert.InRange(FrequencyByZeroCrossings(right.AsSpan(TimeStretcher.FrameLength, length - 2 * TimeStretcher.FrameLength), Rate), 2 * hz - 2, 2 * hz + 2);
        // One clip second takes 1 / rate seconds; the last frame reaches at most one frame length past it.
        Assert.InRange(LastSound(left), length - TimeStretcher.FrameLength, length + TimeStretcher.FrameLength);
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void Sound_whose_frames_cannot_line_up_keeps_its_level(float rate)
    {
        // Seeded noise: no shift makes a frame continue the one before, the worst case for a plain
        // Hann crossfade (1.25 dB down in the middle of every overlap).
        var random = new Random(7);
        var noise = new float[2 * Rate];
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)(random.NextDouble() * 2 - 1) * 0.4f;
        var output = StartOutput(512);
        var source = NewSource(new AudioClip("noise", noise, 1, Rate));
        source.pitch = rate;
        source.keepPitch = true;
        source.Play();
        output.Advance((int)(Rate / rate));

        var left = Left(output).AsSpan(TimeStretcher.FrameLength, (int)(Rate / rate) - 2 * TimeStretcher.FrameLength);
        double input = Math.Sqrt(noise.Average(v => (double)v * v));
        double stretched = Math.Sqrt(left.ToArray().Average(v => (double)v * v));
        Assert.InRange(20 * Math.Log10(stretched / input), -0.3, 0.3);
    }

    [Fact]
    public void A_steady_tone_comes_out_at_its_level_without_gaps_between_frames()
    {
        var output = StartOutput(512);
        var source = NewSource(Sine(300, 2.0, Rate, amplitude: 0.5f));
        source.pitch = 0.75f;
        source.keepPitch = true;
        source.Play();
        output.Advance(Rate);

        var left = Left(output);
        // The envelope over every 10 ms stays at the tone's level: frames neither cancel nor double.
        for (int at = 2048; at + 480 < left.Length; at += 480)
        {
            float peak = 0;
            for (int i = at; i < at + 480; i++) peak = Math.Max(peak, Math.Abs(left[i]));
            Assert.InRange(peak, 0.45f, 0.52f);
        }
    }

    [Fact]
    public void A_fading_seek_is_heard_from_the_time_it_returns_and_never_clicks()
    {
        var output = StartOutput(256);
        var source = NewSource(Ramp(Rate * 4));
        const float volume = 0.005f; // keeps the ramp (up to 192) below the output's limit
        source.volume = volume;
        source.Play();
        output.Advance(Rate / 2);
        double heardFrom = source.FadeSeekAt(AudioSettings.dspTime + 0.05, 3f, 1f);
        output.Advance(Rate / 2);

        var left = Left(output);
        int heard = (int)Math.Round(heardFrom * Rate);
        // From the returned time on, the ramp reads 3 s in (its value is (frame + 1) / 1000), fading in
        // over its first SeekFadeFrames.
        int fade = MixerVoice.SeekFadeFrames;
        Assert.Equal((3 * Rate + 1 + 100) / 1000f * volume * (100 + 0.5f) / fade, left[heard + 100], 3);
        Assert.Equal((3 * Rate + 1 + fade) / 1000f * volume, left[heard + fade], 3);
        Assert.Equal((3 * Rate + 1 + 2 * fade) / 1000f * volume, left[heard + 2 * fade], 3);
        // The fade takes the jump from about 26 to 144 down to nothing and back over 256 frames: no step
        // between samples is larger than the level over a fade step.
        for (int i = heard - 2 * MixerVoice.SeekFadeFrames; i < heard + 2 * MixerVoice.SeekFadeFrames; i++)
            Assert.True(Math.Abs(left[i] - left[i - 1]) < 150f * volume / MixerVoice.SeekFadeFrames * 1.1f, $"step of {left[i] - left[i - 1]} at frame {i}");
    }

    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(1.5f, false)]
    [InlineData(1.5f, true)]
    public void Mixing_a_stretched_voice_allocates_nothing_per_block(float rate, bool pcm16)
    {
        var mixer = new AudioMixer(Rate);
        var data = Sine(220, 3.0, Rate, channels: 2).Data.ToArray();
        AudioClip clip;
        if (pcm16)
        {
            var values = new short[data.Length];
            Pcm16Samples.FromFloat(data, values);
            clip = new AudioClip("song", values, 2, Rate);
        }
        else clip = new AudioClip("song", data, 2, Rate);
        var voice = mixer.Allocate(new NoOwner(), isOneShot: false);
        mixer.Start(voice, clip, 0, 0, 1f, loop: true, rate: rate, keepPitch: true);
        var buffer = new float[512 * 2];
        for (int i = 0; i < 20; i++) mixer.Render(buffer);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) mixer.Render(buffer); // 4.3 s: the loop wraps and the stretcher starts over
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class NoOwner : IVoiceOwner
    {
        public void OnVoiceReclaimed(VoiceHandle handle) { }
    }
}
