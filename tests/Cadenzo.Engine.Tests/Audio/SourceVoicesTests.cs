/*
 * Checks how one source's main sound and its one-shots share the mixer's voices: how they add up,
 * what cuts them, and when a voice becomes free again. Constant clips make each sound a fixed
 * level, so the sum at one frame tells which voices are alive. Levels are mostly powers of two,
 * which add exactly in float. Later tests cover the voice limit, commands given before an output
 * exists, and the engine reset.
 */
using Cadenzo.Engine;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

public class SourceVoicesTests : AudioPlaybackTest
{
    [Fact]
    public void One_shots_overlap_each_other_and_the_main_sound()
    {
        var output = StartOutput(64);
        var source = NewSource(Constant(400, 0.25f));
        source.volume = 0.5f;

        source.Play();                               // 0.125 from frame 0 to 399
        output.Advance(100);
        source.PlayOneShot(Constant(200, 0.5f));     // 0.25 from 100 to 299
        output.Advance(100);
        source.PlayOneShot(Constant(50, 0.5f), 0.5f); // 0.125 from 200 to 249
        output.Advance(300);

        var left = Left(output);
        Assert.Equal(0.125f, left[50]);
        Assert.Equal(0.375f, left[150]);
        // The three levels at this frame are 0.125 + 0.25 + 0.125. A one-shot's level is clip
        // value times source volume times its own scale, so the last is 0.5 * 0.5 * 0.5.
        Assert.Equal(0.5f, left[220]);
        Assert.Equal(0.375f, left[260]);
        Assert.Equal(0.125f, left[350]);
        Assert.Equal(399, LastSound(left));
    }

    [Fact]
    public void Playing_again_cuts_the_main_sound_but_not_one_shots()
    {
        // A track's hit sound: a new clip is assigned and played, cutting the previous hit.
        var output = StartOutput(64);
        var source = NewSource(Constant(1000, 0.25f));
        source.Play();
        source.PlayOneShot(Constant(1000, 0.125f));
        output.Advance(100);

        // Assigning the clip is enough to stop the main sound, before Play is called. Frames 100
        // to 199 then hold only the one-shot at 0.125, and after Play the sum is 0.5 + 0.125.
        source.clip = Constant(1000, 0.5f); // a different clip stops the main sound at once
        Assert.False(source.isPlaying);
        output.Advance(100);
        source.Play();
        output.Advance(100);

        var left = Left(output);
        Assert.Equal(0.375f, left[99]);
        Assert.Equal(0.125f, left[150]);
        Assert.Equal(0.625f, left[250]);
    }

    [Fact]
    public void Volume_changes_apply_at_the_call_to_main_sound_and_one_shots()
    {
        var output = StartOutput(64);
        var source = NewSource(Constant(1000, 0.5f));
        source.Play();
        // With its scale of 0.5 this adds 0.25 to the main 0.5, giving 0.75 at full volume.
        source.PlayOneShot(Constant(1000, 0.5f), 0.5f);
        output.Advance(100);

        source.volume = 0.5f;
        output.Advance(100);
        source.volume = 7f; // clamped
        Assert.Equal(1f, source.volume);
        output.Advance(10);

        var left = Left(output);
        Assert.Equal(0.75f, left[99]);
        // Frame 100 lies inside a 64-frame buffer, so the change applies at the call's frame and
        // not at the next boundary. It halves both sounds, including the one-shot already started.
        Assert.Equal(0.375f, left[100]);
        Assert.Equal(0.75f, left[200]);
    }

    [Fact]
    public void Stop_silences_everything_the_source_plays()
    {
        var output = StartOutput(64);
        var source = NewSource(Constant(1000, 0.25f));
        source.Play();
        source.PlayOneShot(Constant(1000, 0.25f));
        output.Advance(64);

        source.Stop();
        output.Advance(64);

        Assert.Equal(63, LastSound(Left(output)));
        // Silence alone could hide a voice still held, so the count must return to zero as well.
        Assert.Equal(0, AudioEngine.Mixer.VoicesInUse);
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void A_source_that_leaves_the_scene_stops_its_voices(string how)
    {
        var output = StartOutput(64);
        var source = NewSource(Constant(5000, 0.25f));
        // Looping and a 5000-frame one-shot rule out that the silence comes from sounds that
        // simply ended.
        source.loop = true;
        source.Play();
        source.PlayOneShot(Constant(5000, 0.25f));
        output.Advance(64);

        switch (how)
        {
            case "disable component": source.enabled = false; break;
            case "deactivate object": source.gameObject.SetActive(false); break;
            // Destroy is followed by a frame step before the check; the other two ways are checked
            // without one.
            default: Component.Destroy(source.gameObject); Step(); break;
        }
        output.Advance(64);

        Assert.Equal(63, LastSound(Left(output)));
        Assert.False(source.isPlaying);
        Assert.Equal(0, AudioEngine.Mixer.VoicesInUse);
    }

    [Fact]
    public void A_disabled_source_or_a_missing_clip_does_not_play_and_says_why_once()
    {
        StartOutput();
        var noClip = NewSource(null, "silent");
        noClip.Play();
        // Repeats the failing call to show that the same warning is logged only once. The one-shot
        // without a clip has its own message.
        noClip.Play();
        noClip.PlayOneShot(null);
        Assert.False(noClip.isPlaying);

        // This source does have a clip, so being disabled is the only reason left for refusing to
        // play.
        var disabled = NewSource(Ramp(10), "off");
        disabled.enabled = false;
        disabled.Play();

        Assert.Single(LogLines.Messages(Cadenzo.Engine.LogLevel.Warning), m => m == "AudioSource on 'silent' has no clip to play.");
        Assert.True(LogLines.Has(Cadenzo.Engine.LogLevel.Warning, "AudioSource on 'silent' was asked to play a one-shot without a clip."));
        Assert.True(LogLines.Has(Cadenzo.Engine.LogLevel.Warning, "AudioSource on 'off' is disabled or inactive and cannot play."));
        Assert.False(disabled.isPlaying);
    }

    [Fact]
    public void When_voices_run_out_the_oldest_one_shot_is_cut()
    {
        var output = StartOutput(64);
        var source = NewSource();
        // Each voice is very quiet, so the sum works as a voice count: 128 of them give 0.128. The
        // clip is long enough that none ends during the test.
        var clip = Constant(10_000, 0.001f);
        for (int i = 0; i < AudioMixer.MaxVoices; i++) source.PlayOneShot(clip);
        output.Advance(64);
        Assert.Equal(AudioMixer.MaxVoices, AudioEngine.Mixer.VoicesInUse);

        source.PlayOneShot(Constant(10_000, 0.5f));
        output.Advance(64);

        // One voice replaced: 127 quiet ones and the new loud one.
        Assert.Equal(AudioMixer.MaxVoices, AudioEngine.Mixer.VoicesInUse);
        // Frame 100 lies in the second 64-frame stretch, after the replacement. The tolerance
        // absorbs rounding from adding 128 floats.
        Assert.Equal(0.127f + 0.5f, Left(output)[100], 4);
    }

    [Fact]
    public void Finished_voices_are_reused_and_a_full_mixer_warns_once()
    {
        var output = StartOutput(64);
        var shortClip = Constant(10, 0.1f);
        var sources = Enumerable.Range(0, AudioMixer.MaxVoices).Select(i => NewSource(shortClip, "s" + i)).ToList();
        foreach (var s in sources) s.Play();
        // The clips last 10 frames, so the voices have finished, but isPlaying has not been read
        // on any source. The next Play must find a free voice without that.
        output.Advance(64); // all ended, none asked yet

        var late = NewSource(shortClip, "late");
        late.Play();
        Assert.True(late.isPlaying);
        Assert.False(sources[0].isPlaying);

        // Now fill every voice with looping main sounds, which are never taken away.
        var loopClip = Constant(100, 0.001f);
        // These sources and the late one make 129 players for 128 voices, so none is left for the
        // extra source. Several Play calls are refused, yet only one warning may appear.
        foreach (var s in sources) { s.clip = loopClip; s.loop = true; s.Play(); }
        late.clip = loopClip;
        late.loop = true;
        late.Play();
        var extra = NewSource(loopClip, "extra");
        extra.Play();
        extra.Play();

        Assert.False(extra.isPlaying);
        Assert.Single(LogLines.Messages(Cadenzo.Engine.LogLevel.Warning), m => m.StartsWith("Audio: all 128 voices are playing"));
    }

    [Fact]
    public void Commands_given_without_an_output_wait_for_one()
    {
        var source = NewSource(Ramp(100));
        source.Play();
        // A flood of 5000 volume changes with nothing rendering must not push out the waiting
        // Play. The last index, 4999, is odd, so the volume ends at 1 and the first frame is heard
        // at its full 0.001.
        for (int i = 0; i < 5000; i++) source.volume = i % 2 == 0 ? 0.5f : 1f;
        Assert.True(source.isPlaying);
        Assert.Equal(0.0, AudioSettings.dspTime);

        var output = StartOutput(64);
        output.Advance(100);

        Assert.Equal(1 / 1000f, Left(output)[0]);
        Assert.Equal(99, LastSound(Left(output)));
    }

    [Fact]
    public void Engine_reset_stops_the_output_and_forgets_every_sound()
    {
        var output = StartOutput(64);
        var source = NewSource(Constant(1000, 0.5f));
        source.Play();
        // Leaves 360 frames of the clip unplayed, so the silence after the reset shows that the
        // voice was dropped.
        output.Advance(640);

        EngineHost.Reset();

        Assert.Null(AudioEngine.Output);
        Assert.Equal(0.0, AudioSettings.dspTime);
        Assert.Equal(0, AudioEngine.Mixer.VoicesInUse);
        var fresh = StartOutput(64);
        fresh.Advance(64);
        Assert.Equal(-1, FirstSound(Left(fresh)));
        // The reset has detached the old output, so advancing it throws instead of feeding the new
        // mixer state.
        Assert.Throws<InvalidOperationException>(() => output.Advance(1));
    }
}
