/*
 * Plays six notes by simulated keys at several rates and starts, then checks that the score is
 * shown each time but stored only at rate 1 from the beginning. BuildLevel places the level in
 * build slot 3 and loads it, PlayByKeys steps it past its end, and the test reads the statistics,
 * results texts and stored settings. The 3 ties these together: it is the scene slot, the
 * CurrentLevel and the suffix of the key Score3.
 */
using Cadenzo.Engine;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>Practice plays (another rate or a later start) are played by keys, shown and not stored as bests.</summary>
public class PracticeScoreTests : FlowTest
{
    /// <summary>
    /// The flow is assigned inside the scene's build callback, so it is null until LoadSceneNow has
    /// run. Slots 0 to 2 only fill the list.
    /// </summary>
    private static LevelFlow BuildLevel(List<MidiNote> notes, float clipSeconds, float rate, float start)
    {
        CoreRig.StartAudio();
        var song = CoreRig.Song(notes, clipSeconds);
        LevelFlow? flow = null;
        SceneManager.SetBuildList(Enumerable.Range(0, 4).Select(i => new SceneEntry($"Scene {i}", $"Scenes/Scene {i}.scene",
            i == 3 ? _ => flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, new LevelOptions { playbackRate = rate, startSeconds = start })) : _ => { })));
        iLevelsManager.CurrentLevel = 3;
        SceneManager.LoadSceneNow(3);
        Step();
        return flow!;
    }

    /// <summary>Presses each note's key in the frame whose song time comes closest to it, and lets go the next frame.</summary>
    private static void PlayByKeys(LevelFlow flow, List<MidiNote> notes, float rate, int frames)
    {
        var manager = flow.level.songManager;
        var pressed = new HashSet<int>();
        string? held = null;
        for (int f = 0; f < frames; f++)
        {
            // The release comes before any new press, so two notes in a row on one key give two
            // presses. Only one held key is remembered, so notes must not fall due in the same
            // frame.
            if (held != null) { InputRig.SetNamedKeyHeld(held, false); held = null; }
            // Song time expected after the coming Step. At rate 1.5 a frame covers 0.025 s of
            // song, and the half-frame margin below is 0.0125 s.
            double next = manager.songPosition + rate / 60.0;
            for (int i = 0; i < notes.Count; i++)
            {
                if (pressed.Contains(i) || notes[i].time < manager.PlayStartTime || notes[i].time > next + rate / 120.0) continue;
                pressed.Add(i);
                held = LevelOptions.DefaultKeyName(Array.IndexOf(SongItem.noteNameMapping, notes[i].noteName));
                InputRig.SetNamedKeyHeld(held, true);
            }
            Step();
        }
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(1.5f, 0f, false)]
    [InlineData(0.75f, 0f, false)]
    [InlineData(1f, 2f, false)]
    public void Practice_scores_are_shown_but_not_stored(float rate, float start, bool stored)
    {
        var notes = Enumerable.Range(0, 6).Select(i => CoreRig.Note(i % 4, 4 + 2 * i, NoteAction.Tap)).ToList();
        var flow = BuildLevel(notes, 9f, rate, start);

        // The clip's 9 s at the given rate plus two spare seconds: 660 frames at rate 1, 480 at
        // 1.5 and 840 at 0.75.
        PlayByKeys(flow, notes, rate, frames: (int)(60 * (1 + 9 / rate + 1)));

        var stats = flow.level.statsSystem;
        Assert.True(flow.resultsPanel.activeSelf);
        Assert.Equal(0, stats.missed);
        Assert.True(stats.score > 0);
        Assert.Equal(stats.score.ToString(), flow.results.BestTxt!.text);
        Assert.Equal(stored, StoredSettings.HasKey("Score3"));
        if (stored) Assert.Equal(stats.score, StoredSettings.GetInt("Score3", 0));
        Assert.Equal(!stored, flow.results.MarksTxt!.text.Contains("PRACTICE: NOT STORED"));
    }
}
