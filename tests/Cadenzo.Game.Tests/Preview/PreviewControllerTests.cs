/*
 * Checks the preview's timing by calling Update at 60 frames a second on a clock the test owns. A
 * test selects a song, advances past the debounce, completes the pending decode through
 * FakeDecoder, and advances again so the controller can pick up the clip. FakeOutput then shows
 * the order of play and stop calls and the latest volume. Select, Stop and Update all take the
 * same field now, so time passes only when a test moves it.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Preview;

/// <summary>
/// The preview player on a stepped clock, with a decoder whose work the test finishes by hand and an
/// output that records what it was told: no sleeps, no sound device.
/// </summary>
public sealed class PreviewControllerTests : EngineTest
{
    private sealed class FakeDecoder : IPreviewDecoder
    {
        public readonly List<(PreviewRequest request, CancellationToken cancel, TaskCompletionSource<AudioClip?> work)> started = new();

        public Task<AudioClip?> Decode(PreviewRequest request, CancellationToken cancel)
        {
            // Asynchronous continuations keep SetResult from running the awaiting code inside
            // Finish. The source is not tied to the token either, so a cancelled decode can still
            // deliver a clip late.
            var work = new TaskCompletionSource<AudioClip?>(TaskCreationOptions.RunContinuationsAsynchronously);
            started.Add((request, cancel, work));
            return work.Task;
        }

        /// <summary>
        /// The index in the clip's name tells which decode is being played. At 100 Hz mono, the
        /// default 20 s is 2000 samples.
        /// </summary>
        public void Finish(int i, double seconds = 20) =>
            started[i].work.SetResult(new AudioClip("c" + i, new float[(int)(seconds * 100)], 1, 100));
    }

    private sealed class FakeOutput : IPreviewOutput
    {
        public readonly List<string> calls = new();
        public float volume;
        /// <summary>
        /// Counts plays since the last stop, so a second clip started without a stop in between
        /// shows as 2.
        /// </summary>
        public int playing;
        public void Play(AudioClip clip) { calls.Add("play " + clip.name); playing++; }
        public void SetVolume(float v) => volume = v;
        public void Stop() { calls.Add("stop"); playing = 0; }
    }

    private readonly FakeDecoder decoder = new();
    private readonly FakeOutput output = new();
    private readonly PreviewController preview;
    private double now;

    public PreviewControllerTests() => preview = new PreviewController(decoder, output);

    private static PreviewRequest Song(string key, double length = 15) => new(key, "/songs/" + key, null, 10, length);

    private void Advance(double seconds)
    {
        // Adding 1/60 repeatedly gathers rounding error; the small slack keeps a sum that lands
        // just under the end from running one frame too many. Advance(0.1) is 6 frames.
        for (double end = now + seconds - 1e-9; now < end;)
        {
            now += 1.0 / 60;
            preview.Update(now);
        }
    }

    [Fact]
    public void A_selection_held_under_the_debounce_decodes_nothing()
    {
        // t: 0 A, 0.1 B, 0.2 C, 0.3 D (a fast scroll), then D is held.
        foreach (var key in new[] { "A", "B", "C" })
        {
            preview.Select(Song(key), now);
            Advance(0.1);
        }
        Assert.Empty(decoder.started);
        preview.Select(Song("D"), now);
        // D is held for 0.2 s without a decode and for 0.3 s with one, which places the debounce
        // between the two.
        Advance(0.2);
        Assert.Empty(decoder.started);
        Advance(0.1);
        Assert.Equal("D", Assert.Single(decoder.started).request.key);
    }

    [Fact]
    public void A_new_selection_cancels_the_running_decode_and_its_clip_never_plays()
    {
        preview.Select(Song("A"), now);
        Advance(0.3);
        preview.Select(Song("B"), now);
        Assert.True(decoder.started[0].cancel.IsCancellationRequested);
        // The cancelled decode still completes with a clip, so the controller itself has to drop
        // it; otherwise "play c0" would show up in the calls.
        decoder.Finish(0);
        Advance(0.3);
        Assert.Equal(2, decoder.started.Count);
        decoder.Finish(1);
        Advance(0.1);
        Assert.Equal(new[] { "play c1" }, output.calls);
        Assert.Equal("B", preview.playingKey);
    }

    [Fact]
    public void Plays_faded_in_held_faded_out_and_again()
    {
        preview.Select(Song("A", length: 5), now);
        Advance(0.3);
        decoder.Finish(0, seconds: 6);
        // A single frame is stepped by hand so that started is the time of the update expected to
        // begin the clip; the gain times below are measured from it.
        now += 1.0 / 60;
        preview.Update(now);
        double started = now;
        var gains = new List<(double t, float gain)>();
        // 5 s of section and a 1 s fade-out end at 6.0 s, so 6.5 s also covers the restart.
        while (now - started < 6.5)
        {
            now += 1.0 / 60;
            preview.Update(now);
            gains.Add((now - started, output.volume));
        }
        float At(double t) => gains.MinBy(g => Math.Abs(g.t - t)).gain;
        Assert.InRange(At(0.15), 0.4f, 0.6f);   // half way up the 0.3 s fade-in
        Assert.Equal(1f, At(2.0));
        Assert.InRange(At(5.5), 0.4f, 0.6f);   // half way down the 1 s fade-out
        Assert.True(At(6.1) < 0.5f);           // started again, fading in
        Assert.Equal(new[] { "play c0", "play c0" }, output.calls);
        // A linear 0.3 s fade-in rises by about 0.056 a frame, (1/60) / 0.3, which stays under the
        // 0.07 limit.
        for (int i = 1; i < gains.Count; i++)  // no jump but at the restart
            if (Math.Abs(gains[i].t - 6.0) > 0.05) Assert.True(Math.Abs(gains[i].gain - gains[i - 1].gain) < 0.07f, $"gain jumps at {gains[i].t:0.00} s");
    }

    [Fact]
    public void A_level_start_fades_the_preview_out_and_stops_it_and_nothing_starts_again()
    {
        preview.Select(Song("A"), now);
        Advance(0.3);
        decoder.Finish(0);
        Advance(1);
        Assert.Equal(1f, output.volume);
        preview.Stop(now);
        Advance(PreviewEnvelope.StopFadeSeconds / 2);
        Assert.InRange(output.volume, 0.3f, 0.7f);
        // Half a fade plus a whole one runs past its end, so the stop must have been made by now.
        Advance(PreviewEnvelope.StopFadeSeconds);
        Assert.Equal(0, output.playing);
        Assert.Equal("stop", output.calls[^1]);
        Assert.Null(preview.playingKey);
        // Two seconds is well past the debounce, so a selection that survived the stop would have
        // started a second decode.
        Advance(2);
        Assert.Single(decoder.started);
    }

    [Fact]
    public void The_next_preview_starts_only_once_the_last_has_stopped()
    {
        preview.Select(Song("A"), now);
        Advance(0.3);
        decoder.Finish(0);
        Advance(1);
        preview.Select(Song("B"), now);
        Advance(0.3);
        decoder.Finish(1);
        Advance(0.5);
        Assert.Equal(new[] { "play c0", "stop", "play c1" }, output.calls);
        Assert.True(output.playing <= 1);
    }

    [Fact]
    public void A_failed_decode_is_logged_once_and_stays_silent()
    {
        // In the second round "Broken" is not decoded again, so started[^1] is still the task that
        // already failed; TrySetException then returns false where SetException would throw.
        // "Other" is held for only 0.1 s, under the debounce, and serves to make "Broken" a new
        // selection.
        for (int round = 0; round < 2; round++)
        {
            preview.Select(Song("Broken"), now);
            Advance(0.3);
            decoder.started[^1].work.TrySetException(new AudioLoadException("/songs/Broken", "the audio data is corrupt"));
            Advance(0.5);
            preview.Select(Song("Other"), now);
            Advance(0.1);
        }
        Assert.Single(decoder.started, d => d.request.key == "Broken");
        Assert.Single(LogLines.Messages(LogLevel.Warning), w => w.Contains("preview of \"Broken\""));
        Assert.Empty(output.calls);
    }

    [Fact]
    public void Decodes_a_real_section_from_memory_at_its_start()
    {
        // A 30 s ramp where sample i holds i / 3000, so the first value of a section reveals where
        // it was cut: 10 s at 100 Hz is sample 1000.
        var source = new AudioClip("s", Enumerable.Range(0, 3000).Select(i => i / 3000f).ToArray(), 1, 100);
        var clip = PreviewDecoder.Section(new PreviewRequest("s", null, () => source, 10, 5), CancellationToken.None)!;
        Assert.Equal((5 + PreviewEnvelope.FadeOutSeconds) * 100, clip.samples);
        Assert.Equal(1000 / 3000f, clip.Data[0], 3);
        var past = PreviewDecoder.Section(new PreviewRequest("s", null, () => source, 90, 5), CancellationToken.None)!;
        Assert.Equal(0f, past.Data[0], 3); // a point past the end plays from the start
    }
}
