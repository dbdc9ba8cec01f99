/*
 * Checks the song clock: the count-in, pausing, stopping, looping, restarting and the progress
 * text. Build puts a SongManager with its companions on one object and writes its start, startPlay
 * and finished events to a shared list, whose order the tests compare. PlaySong raises startPlay
 * at once, while start comes from a later frame, once the position has reached zero. Frames last
 * about 1/60 s, so Steps(60) moves the song on by about one second.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

public class SongClockTests : EngineTest
{
    private readonly List<string> events = new();

    private SongManager Build(float delay = 0, bool playOnAwake = false, float clipSeconds = 60f, bool withAudio = true)
    {
        LevelRig.StartAudio();
        var go = new GameObject("Song");
        var audio = go.AddComponent<AudioSource>();
        var manager = go.AddComponent<SongManager>();
        go.AddComponent<TrackManager>();
        go.AddComponent<ComboSystem>();
        // Without audio the component is still on the object, but the manager has no reference to
        // it.
        manager.audioSource = withAudio ? audio : null;
        manager.delay = delay;
        manager.playOnAwake = playOnAwake;
        manager.defaultSong = LevelRig.Song(new[] { LevelRig.Note(0, 4, NoteAction.Tap) }, clipSeconds);
        manager.onSongStart.AddListener(() => events.Add("start"));
        manager.onSongStartPlay.AddListener(() => events.Add("startPlay"));
        manager.onSongFinished.AddListener(() => events.Add("finished"));
        return manager;
    }

    [Fact]
    public void Delay_counts_in_before_the_start()
    {
        var manager = Build(delay: 2f);
        var progress = new List<float>();
        var display = new List<string>();
        manager.onSongProgress.AddListener(progress.Add);
        manager.onSongProgressDisplay.AddListener(display.Add);
        Step();
        manager.PlaySong();
        Assert.Equal(new[] { "startPlay" }, events);
        // Until the first frame after PlaySong the position is a fixed -1, whatever the delay; the
        // frame then sets it to about -2.
        Assert.Equal(-1f, manager.songPosition);
        Step();
        Assert.InRange(progress[0], -2.05f, -1.95f);
        // 111 frames are about 1.85 s, still inside the 2 s count-in; the next 20 pass zero.
        // Progress is reported during the count-in, but the display text is held back until the
        // song runs.
        Steps(110);
        Assert.Empty(display);
        Assert.DoesNotContain("start", events);
        Steps(20);
        Assert.NotEmpty(display);
        Assert.Contains("start", events);
    }

    /// <summary>
    /// The second PauseSong and the second ResumeSong must change nothing; otherwise the paused
    /// time would be measured from the wrong moment or taken out twice.
    /// </summary>
    [Fact]
    public void A_pause_is_taken_out_of_the_position()
    {
        var manager = Build();
        Step();
        manager.PlaySong();
        Steps(60);
        manager.PauseSong();
        manager.PauseSong();
        float frozen = manager.songPosition;
        Steps(180);
        Assert.Equal(frozen, manager.songPosition);
        manager.ResumeSong();
        manager.ResumeSong();
        Step();
        Assert.InRange(manager.songPosition - frozen, 0f, 0.04f);
        // The audio clock keeps running while the song is paused, so it ends up about 3 s ahead,
        // the length of the 180 paused frames.
        double behind = AudioSettings.dspTime - manager.songPosition;
        Assert.InRange(behind, 2.95, 3.1);

        double playedAt = AudioSettings.dspTime;
        // A new play must drop the paused time gathered before; if it were kept, the position
        // would lag by about 3 s here.
        manager.PlaySong();
        Steps(60);
        Assert.InRange(AudioSettings.dspTime - playedAt - manager.songPosition, -0.02, 0.02);
    }

    /// <summary>
    /// Stopping does not clear the pause flag; the next PlaySong does. Code that reads songPaused
    /// after a stop still sees the old state.
    /// </summary>
    [Fact]
    public void Stop_raises_finished_unless_suppressed_and_keeps_pause_state()
    {
        var manager = Build();
        Step();
        manager.PlaySong();
        Step();
        manager.StopSong(true);
        Assert.DoesNotContain("finished", events);
        manager.PlaySong();
        manager.PauseSong();
        manager.StopSong(false);
        Assert.Single(events, "finished");
        Assert.True(manager.songPaused);
        manager.PlaySong();
        Assert.False(manager.songPaused);
    }

    [Fact]
    public void The_end_of_the_clip_finishes_once_and_a_looping_song_starts_again()
    {
        var manager = Build(clipSeconds: 1f);
        manager.looping = true;
        Step();
        manager.PlaySong();
        var firstChart = manager.currnetNotes!;
        // Marks the note as already spawned, so that a repeat using the same objects would show up
        // below.
        firstChart[0].created = true;
        // 70 frames are about 1.17 s, enough to pass the end of the 1 s clip and begin the repeat.
        // The ten further frames let the repeat announce its own start.
        Steps(70);
        Assert.Equal(new[] { "startPlay", "start", "finished", "startPlay" }, events.Take(4));
        // The repeat plays a fresh copy of the chart, not the notes the first play marked.
        Assert.NotSame(firstChart, manager.currnetNotes);
        Assert.DoesNotContain(firstChart[0], manager.currnetNotes!);
        Assert.All(manager.currnetNotes!, n => Assert.False(n.created));
        Steps(10);
        Assert.Equal(2, events.Count(e => e == "start"));
    }

    /// <summary>
    /// The start check works on the position left by the previous frame, so start comes one frame
    /// after the position turns non-negative. With no delay that means the second frame after
    /// PlaySong.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_frame_step_right_after_a_play_never_announces_the_start(float delay)
    {
        var manager = Build(delay: delay);
        Step();
        manager.PlaySong();
        Step();
        Assert.DoesNotContain("start", events);
        while (manager.songPosition < 0) Step();
        Assert.DoesNotContain("start", events); // announced by the step after the first non-negative position
        Step();
        Assert.Contains("start", events);
    }

    /// <summary>
    /// Once a song has started, a restart leaves the time scale pause armed, so it acts even though
    /// the position is negative again. During the very first count-in it does not act.
    /// </summary>
    [Fact]
    public void A_restart_keeps_the_time_scale_pause_active_during_its_count_in()
    {
        var manager = Build(delay: 0.5f);
        manager.autoTimeScalePause = true;
        Step();
        manager.PlaySong();
        Steps(40);
        Assert.Contains("start", events);
        manager.PlaySong();
        Time.timeScale = 0f;
        Step();
        Assert.True(manager.songPaused);
        Assert.True(manager.songPosition < 0);
    }

    /// <summary>
    /// Playing again in the middle of a song raises startPlay but not a second start. This differs
    /// from a loop, where the song finishes first and the start is announced anew.
    /// </summary>
    [Fact]
    public void Restart_during_play_does_not_announce_the_start_again()
    {
        var manager = Build();
        Step();
        manager.PlaySong();
        Steps(10);
        manager.PlaySong();
        Steps(10);
        Assert.Equal(new[] { "startPlay", "start", "startPlay" }, events);
    }

    /// <summary>
    /// With no song to play, PlaySong logs the warning and raises no event, and a ResumeSong after
    /// it has no event to raise either.
    /// </summary>
    [Fact]
    public void Without_default_song_play_warns()
    {
        var manager = Build();
        manager.defaultSong = null;
        manager.PlaySong();
        manager.ResumeSong();
        Assert.True(LogLines.Has(LogLevel.Warning, "Default song is not set!"));
        Assert.Empty(events);
    }

    [Fact]
    public void Time_scale_pause_acts_only_after_the_start()
    {
        var manager = Build(delay: 0.5f);
        manager.autoTimeScalePause = true;
        Step();
        manager.PlaySong();
        Time.timeScale = 0f;
        Steps(5);
        Assert.False(manager.songPaused);
        Time.timeScale = 1f;
        Steps(40);
        // Slow motion is not a pause: at 0.5 the song goes on, at 0 it pauses, and going back to 1
        // resumes it without a call.
        Time.timeScale = 0.5f;
        Step();
        Assert.False(manager.songPaused);
        Time.timeScale = 0f;
        Step();
        Assert.True(manager.songPaused);
        Time.timeScale = 1f;
        Step();
        Assert.False(manager.songPaused);
    }

    /// <summary>
    /// Both forms cut instead of rounding: 59.99 of 60 is 99.98 % and shows 99%, and 75.9 s shows
    /// 01:15. Minutes wrap at the hour, so 3725 s, which is 62 min 5 s, shows 02:05.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, 60f, "50%")]
    [InlineData(true, 59.99f, 60f, "99%")]
    [InlineData(false, 75.9f, 60f, "01:15")]
    [InlineData(false, 3725f, 60f, "02:05")]
    public void Progress_text(bool percentage, float position, float length, string expected)
    {
        var go = new GameObject("Song");
        var manager = go.AddComponent<SongManager>();
        manager.progressAsPercentage = percentage;
        Assert.Equal(expected, manager.ProgressText(position, length));
    }

    [Fact]
    public void Silent_play_without_audio_player_still_runs_the_clock()
    {
        var manager = Build(withAudio: false);
        Step();
        manager.PlaySong(manager.defaultSong!, 10);
        Steps(60);
        // The position follows the audio clock and not a player, so 60 frames still give about 1
        // s.
        Assert.InRange(manager.songPosition, 0.9f, 1.1f);
    }
}
