/*
 * Runs whole levels with stamina, pause, results, characters and retry attached, and checks what
 * the player would see. BuildLevel starts the manual audio, registers four scenes of which only
 * the last has content, loads that one and returns its LevelFlow. Each test then advances time
 * with Run or Step, feeds keys or presses buttons, and reads panels, texts and positions. A key
 * has to be set held, stepped and released to count as one press. Where a test leaves the level,
 * the active build index tells which scene came next.
 */
using Cadenzo.Engine;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>A real level scene with the game flow added, run on the manual audio clock.</summary>
public class LevelSceneFlowTests : FlowTest
{
    /// <summary>
    /// Without a songOffsetKey the level has no offset of its own, which the results show by hiding
    /// the button for this song.
    /// </summary>
    private static LevelFlow BuildLevel(IEnumerable<MidiNote> notes, float clipSeconds, bool autoplay, string? songOffsetKey = null)
    {
        CoreRig.StartAudio();
        var song = CoreRig.Song(notes, clipSeconds);
        LevelFlow? flow = null;
        var options = new LevelOptions { autoplay = autoplay, songOffsetKey = songOffsetKey };
        // Scenes 0 to 2 are empty, so a change to the menu can be seen only by its build index.
        // The flow is assigned while scene 3 loads and is null before that.
        SceneManager.SetBuildList(Enumerable.Range(0, 4).Select(i => new SceneEntry($"Scene {i}", $"Scenes/Scene {i}.scene",
            i == 3 ? _ => flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, options)) : _ => { })));
        iLevelsManager.CurrentLevel = 3;
        SceneManager.LoadSceneNow(3);
        Step();
        return flow!;
    }

    [Fact]
    public void Misses_drain_the_bar_until_game_over_hides_the_controls_and_the_song_stays_unfinished()
    {
        // Twelve taps against a stamina of 10: the tenth miss ends the game, so two notes are left
        // over and the song cannot finish.
        var notes = Enumerable.Range(0, 12).Select(i => CoreRig.Note(i % 4, 2 + i, NoteAction.Tap));
        var flow = BuildLevel(notes, 20f, autoplay: false);
        Assert.Equal(10f, flow.staminaBar.value);
        Assert.True(flow.level.songManager.SongHasStarted);

        Run(9);
        // Partway through, the bar must have dropped without being empty; the range leaves the
        // exact number of misses open.
        Assert.InRange(flow.staminaBar.value, 1f, 9f);
        Run(6);
        Assert.True(flow.gameOverPanel.activeSelf);
        Assert.False(flow.touchControls.activeSelf);
        Assert.False(flow.resultsPanel.activeSelf);
        Assert.Equal(10, flow.level.statsSystem.missed);
        Assert.True(LogLines.Has(LogLevel.Info, "Showing ads"));
    }

    [Fact]
    public void An_autoplayed_level_ends_on_the_results_with_every_hit_counted()
    {
        var notes = Enumerable.Range(0, 6).Select(i => CoreRig.Note(i % 4, 2 + i, NoteAction.Tap));
        var flow = BuildLevel(notes, 6f, autoplay: true);
        Run(8);
        Assert.True(flow.resultsPanel.activeSelf);
        Assert.False(flow.gameOverPanel.activeSelf);
        Assert.Equal("100.0%", flow.results.AccuracyTxt!.text);
        // With nothing stored, the best shown is this run's own score, though it is neither saved
        // nor called a new best.
        Assert.Equal(flow.level.statsSystem.score.ToString(), flow.results.BestTxt!.text);
        Assert.Equal("Perfect  6", flow.results.HitLevelsTxt!.text.Split('\n')[0]);
        Assert.False(StoredSettings.HasKey("Score3")); // shown, not stored: the autoplay played it
        Assert.Equal("SS", flow.results.GradeTxt!.text);
        Assert.Equal("FULL COMBO  ·  AUTOPLAY: NOT STORED", flow.results.MarksTxt!.text);
        Assert.False(flow.results.newBest);
        Assert.NotNull(flow.results.GraphImage!.sprite?.texture);
    }

    [Theory]
    [InlineData("this song", 1.0)]
    [InlineData("all songs", 1.0)]
    [InlineData("this song", 0.5)] // at half speed 11 ms of the player's time are 5.5 ms of the song's
    [InlineData("all songs", 0.5)] // the audio offset is the player's time at every rate
    public void The_results_offer_the_median_timing_for_this_song_or_all_songs_once(string choice, double rate)
    {
        // Both offsets start away from zero, so the checks can tell adding the correction from
        // overwriting the old value: 5 + 11 = 16 for all songs, -2 + 11 = 9 for this song at full
        // speed.
        PlayerOffsets.audioMilliseconds = 5f;
        const string key = "SongOffsetMs3";
        PlayerSongOffsets.Set(key, -2f);
        var notes = Enumerable.Range(0, 4).Select(i => CoreRig.Note(i % 4, 2 + i, NoteAction.Tap));
        var flow = BuildLevel(notes, 6f, autoplay: true, songOffsetKey: key);
        Run(8);
        Assert.Equal(4, flow.level.statsSystem.hitErrors.count);
        Assert.StartsWith("Timing ", flow.results.TimingTxt!.text);
        // Hits 10 to 12 ms late and one stray 150 ms late: the median of the rest is 11 ms (the mean, 45.8).
        var errors = flow.level.statsSystem.hitErrors;
        // The autoplay's own errors are replaced after the song has ended, so the results must be
        // shown again to work out the timing from the new ones. The rate has to be set before that
        // call.
        errors.Clear();
        // The median of all four would be 11.5 ms; leaving out the stray one first gives 11.
        foreach (double e in new[] { 0.010, 0.012, 0.011, 0.150 }) errors.Add(e);
        flow.results.songRate = rate;
        flow.results.ShowResults();
        var song = flow.results.SongOffsetButton!;
        var all = flow.results.GlobalOffsetButton!;
        Assert.True(song.gameObject.activeSelf);
        Assert.True(all.gameObject.activeSelf);

        var pressed = choice == "this song" ? song : all;
        pressed.onClick.Invoke();
        // A second correction would be visible in the offsets: 27 instead of 16 for all songs, or
        // 20 instead of 9 for this song at full speed.
        pressed.onClick.Invoke(); // once per results

        Assert.Equal(choice == "this song" ? 5f : 16f, PlayerOffsets.audioMilliseconds, 3);
        // At half speed the song's offset moves by 11 * 0.5 = 5.5 ms, from -2 to 3.5; at full
        // speed it reaches 9.
        float songMs = -2f + (float)(11 * rate);
        Assert.Equal(choice == "this song" ? songMs : -2f, PlayerSongOffsets.Get(key), 3);
        Assert.False(song.gameObject.activeSelf);
        Assert.False(all.gameObject.activeSelf);
        Assert.Equal(choice == "this song" ? FormattableString.Invariant($"Offset for this song now +{songMs:0.0} ms") : "Audio offset for all songs now +16.0 ms", flow.results.TimingTxt.text);
    }

    [Fact]
    public void The_results_focus_retry_first_and_a_level_without_a_song_key_offers_only_all_songs()
    {
        var notes = Enumerable.Range(0, 4).Select(i => CoreRig.Note(i % 4, 2 + i, NoteAction.Tap));
        var flow = BuildLevel(notes, 6f, autoplay: true);
        Run(8);
        Assert.True(flow.resultsPanel.activeSelf);
        Assert.False(flow.results.SongOffsetButton!.gameObject.activeSelf);
        Assert.True(flow.results.GlobalOffsetButton!.gameObject.activeSelf);

        // This is the first key of the test, so it brings the focus up on Retry instead of moving
        // it on from there.
        InputRig.SetKeyHeld(KeyCode.DownArrow, true);
        Step();
        InputRig.SetKeyHeld(KeyCode.DownArrow, false);
        Step();

        var focused = flow.resultsPanel.GetComponent<KeyboardNavigator>()!.focused;
        Assert.Equal("Retry Button", focused?.gameObject.name);
    }

    [Theory]
    [InlineData(new double[0], "Timing: no hits")]
    [InlineData(new[] { 0.010, 0.030 }, "Timing +20.0 ms ± 10.0 ms")]
    [InlineData(new[] { -0.004 }, "Timing -4.0 ms ± 0.0 ms")]
    public void The_timing_line_gives_mean_and_spread(double[] errorsSeconds, string expected)
    {
        var log = new HitErrorLog();
        foreach (var e in errorsSeconds) log.Add(e);
        Assert.Equal(expected, LevelResults.TimingText(log));
    }

    [Fact]
    public void Escape_pauses_and_resumes_the_level_and_leaving_restores_the_time_scale()
    {
        var flow = BuildLevel(new[] { CoreRig.Note(0, 8, NoteAction.Tap) }, 10f, autoplay: false);
        Run(2);
        InputRig.SetKeyHeld(KeyCode.Escape, true);
        Step();
        InputRig.SetKeyHeld(KeyCode.Escape, false);
        Assert.True(flow.pausePanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        float position = flow.level.songManager.songPosition;
        // A second passes while paused, and the song position must not follow it.
        Run(1);
        Assert.Equal(position, flow.level.songManager.songPosition, 3);

        InputRig.SetKeyHeld(KeyCode.Escape, true);
        Step();
        InputRig.SetKeyHeld(KeyCode.Escape, false);
        Assert.False(flow.pausePanel.activeSelf);
        Run(LevelPause.CountdownSteps * flow.pause.StepSeconds + 0.05); // the 3-2-1 count
        Assert.Equal(1f, Time.timeScale);

        flow.pause.Pause();
        // The argument is not a build index: 0 leads to the menu, scene 1. The level is left while
        // paused, so the time scale has to be put back or the menu would stand still.
        flow.gameManager.LoadScene(0); // the pause panel's Menu button
        Run(0.2);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Resuming_counts_three_two_one_with_the_notes_frozen_then_the_song_goes_on_where_it_stopped()
    {
        var flow = BuildLevel(new[] { CoreRig.Note(0, 12, NoteAction.Tap) }, 10f, autoplay: false);
        Run(2.5);
        flow.pause.Pause();
        Step();
        // Position, notes and audio time are taken after one paused step, as the reference for the
        // count and for the audio check at the end.
        float position = flow.level.songManager.songPosition;
        var notesY = flow.level.tracks[0].notesParent!.localPosition.Y;
        double audio = flow.level.songManager.audioSource!.time;
        Run(1);

        flow.pause.Resume();
        float step = flow.pause.StepSeconds;
        Assert.Equal(0.5f, step); // 120 bpm: a beat is 0.5 s, the shortest count allowed
        var seen = new List<string>();
        // The count lasts 3 * 0.5 * 60 = 90 frames; the loop stops after 88, so each frame it
        // checks lies safely inside the count.
        for (int frame = 0; frame < 3 * step * 60 - 2; frame++)
        {
            Step();
            seen.Add(flow.pause.CountdownTxt!.text);
            Assert.True(flow.pause.isCountingDown);
            // Compared without a tolerance, so even one frame of drift during the count fails.
            Assert.Equal(position, flow.level.songManager.songPosition);
            Assert.Equal(notesY, flow.level.tracks[0].notesParent!.localPosition.Y);
        }
        // Distinct keeps the order in which the texts first appeared, so this also checks that the
        // count runs downwards.
        Assert.Equal(new[] { "3", "2", "1" }, seen.Distinct());
        Run(0.1);
        Assert.False(flow.pause.isCountingDown);
        Assert.Equal(1f, Time.timeScale);
        Run(1);
        var song = flow.level.songManager;
        // The two frames left of the count fall within the 0.1 s run, so the song has played a
        // little over one second since.
        Assert.InRange(song.songPosition, position + 0.95f, position + 1.15f);
        // The audio went on from where it stopped: it stands as far from the song position as at the pause
        // (within the output's buffer of 512 frames).
        Assert.InRange(song.audioSource!.time - song.songPosition - (audio - position), -0.011, 0.011);
    }

    [Fact]
    public void Settings_from_the_pause_panel_open_over_the_level_and_Back_resumes_it_with_the_count_all_Perfect()
    {
        // Eight taps a second apart from 2 s; paused at 4.2 s, between the third and the fourth.
        var notes = Enumerable.Range(0, 8).Select(i => CoreRig.Note(i % 4, 2 + i, NoteAction.Tap));
        var flow = BuildLevel(notes, 12f, autoplay: true);
        Run(2.2);
        flow.pause.Pause();
        Step();
        float position = flow.level.songManager.songPosition;
        int scene = SceneManager.GetActiveScene().buildIndex;

        // Single throws unless exactly one button in the panel has this name.
        flow.pausePanel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Settings Button").onClick.Invoke();
        Step();
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex); // no scene change: the level stands
        Assert.False(flow.pausePanel.activeSelf);
        Assert.NotNull(ModalInput.owner);
        Run(1);
        TapKey(KeyCode.Escape); // the settings' Back: not the pause toggle behind them
        Assert.Null(ModalInput.owner);
        Assert.True(flow.pause.isCountingDown);
        Assert.False(flow.pausePanel.activeSelf);
        Assert.Equal(position, flow.level.songManager.songPosition);

        // Covers the count and the rest of the song. Eight Perfects and no miss then show that the
        // pause did not shift the notes against the judgement.
        Run(LevelPause.CountdownSteps * flow.pause.StepSeconds + 14);
        Assert.True(flow.resultsPanel.activeSelf);
        Assert.Equal("Perfect  8", flow.results.HitLevelsTxt!.text.Split('\n')[0]);
        Assert.Equal(0, flow.level.statsSystem.missed);
    }

    [Fact]
    public void A_ring_fills_while_the_retry_key_is_held_and_hides_when_it_is_let_go()
    {
        var flow = BuildLevel(new[] { CoreRig.Note(0, 12, NoteAction.Tap) }, 14f, autoplay: false);
        var ring = GameObject.FindObjectOfType<RetryRing>()!;
        Run(1);
        Assert.False(ring.Ring!.activeSelf);

        InputRig.SetKeyHeld(KeyCode.R, true);
        Run(0.25); // half the hold: half the dots lit
        Assert.True(ring.Ring.activeSelf);
        // One dot of leeway either way, because the hold is measured in whole frames.
        Assert.InRange(ring.lit, RetryRing.Dots / 2 - 1, RetryRing.Dots / 2 + 1);
        Assert.Equal(RetryRing.LitColor, ring.dots[0].color);
        // The first dot lit and the last unlit show that the ring fills from index 0 upwards.
        Assert.Equal(RetryRing.UnlitColor, ring.dots[^1].color);
        InputRig.SetKeyHeld(KeyCode.R, false);
        Step();
        Assert.False(ring.Ring.activeSelf); // let go early: no retry, the ring goes
        Assert.Equal(0, ring.lit);
        Assert.False(LogLines.Has(LogLevel.Info, "Quick retry: restarting the level."));
    }

    [Fact]
    public void Pausing_during_the_count_brings_the_pause_panel_back()
    {
        var flow = BuildLevel(new[] { CoreRig.Note(0, 12, NoteAction.Tap) }, 10f, autoplay: false);
        Run(2.5);
        flow.pause.Pause();
        flow.pause.Resume();
        // At 0.5 s a step this is inside the second of the three, so the pause interrupts a count
        // that is well under way.
        Run(0.6);
        InputRig.SetKeyHeld(KeyCode.Escape, true);
        Step();
        InputRig.SetKeyHeld(KeyCode.Escape, false);
        Assert.True(flow.pausePanel.activeSelf);
        Assert.False(flow.pause.isCountingDown);
        // Longer than a full count of 1.5 s: if the interrupted one were still running, it would
        // have set the time scale back to 1 by now.
        Run(2);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Every_hit_fires_the_players_pose_and_passing_notes_make_the_opponent_sing()
    {
        var notes = Enumerable.Range(0, 3).Select(i => CoreRig.Note(i, 2 + i, NoteAction.Tap));
        var flow = BuildLevel(notes, 8f, autoplay: true);
        var seen = new HashSet<string?>();
        int sung = 0;
        flow.characters.opponentTrigger.SetAnimEnemyTrigger.AddListener(() => sung++);
        for (int i = 0; i < 6 * 60; i++)
        {
            Step();
            // The state is sampled each frame, because a pose may come and go between two notes
            // and would be missed by a single look at the end.
            seen.Add(flow.characters.player.currentStateName);
        }
        Assert.Contains(LevelCharacters.HitState, seen);
        Assert.Equal(3, sung);
    }


    [Fact]
    public void The_pause_panel_opened_with_Esc_is_steered_by_keys_and_Esc_on_the_results_goes_to_the_menu()
    {
        // The flag is static and may be left on by another test; clearing it makes sure that the
        // Esc below is what turns the focus on.
        KeyboardNavigator.keyboardActive = false;
        var flow = BuildLevel(new[] { CoreRig.Note(0, 3, NoteAction.Tap) }, 5f, autoplay: true);
        Run(1);
        TapKey(KeyCode.Escape);
        Assert.True(flow.pausePanel.activeSelf);
        var navigator = flow.pausePanel.GetComponent<KeyboardNavigator>()!;
        Assert.Equal("Resume Button", navigator.focused?.gameObject.name); // opened by a key: the focus shows at once
        TapKey(KeyCode.DownArrow);
        Assert.Equal("Retry Button", navigator.focused?.gameObject.name);
        // Moves the focus back from Retry to Resume; without it Return would restart the level
        // instead of resuming.
        TapKey(KeyCode.UpArrow);
        TapKey(KeyCode.Return);
        Assert.False(flow.pausePanel.activeSelf);

        Run(8); // the resume count, then the rest of the song
        Assert.True(flow.resultsPanel.activeSelf);
        TapKey(KeyCode.Escape);
        Assert.False(flow.pausePanel.activeSelf); // a finished song does not pause
        Run(0.5);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData(KeyCode.BackQuote, false)]
    [InlineData(KeyCode.R, true)]
    public void Holding_the_retry_key_for_half_a_second_restarts_the_level_in_play_or_paused(KeyCode key, bool paused)
    {
        var flow = BuildLevel(new[] { CoreRig.Note(0, 8, NoteAction.Tap) }, 10f, autoplay: false);
        Run(1);
        if (paused) flow.pause.Pause();
        // A restart loads the same build index again, so the scene number cannot reveal it. The
        // old manager no longer being alive is the proof.
        var before = flow.gameManager;
        InputRig.SetKeyHeld(key, true);
        Run(0.4);
        InputRig.SetKeyHeld(key, false);
        Run(0.5);
        Assert.True(before.IsAlive()); // released too early: nothing happens

        InputRig.SetKeyHeld(key, true);
        // Just over the half second, and counted from a new press; the 0.4 s before was let go too
        // soon.
        Run(0.55);
        InputRig.SetKeyHeld(key, false);
        Run(0.5);
        Assert.False(before.IsAlive());
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, Time.timeScale);
    }
}
