using Cadenzo.Engine;
using Cadenzo.Tests.Core;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>
/// A miss on one lane and a hit on another that fall in one frame count in song-time order, so the
/// combo, the longest combo, the stamina and the moment it runs out are the same at every frame step.
/// <code>
///   lane 1:  hit 1.00   hit 1.50        note 2.15, hit at H (2.15: before the misses; 2.20: after)     hit 3.00
///   lane 0:                      tap 2.00, never pressed: missed at 2.18
///   lane 2:                      tap 2.00, never pressed: missed at 2.18
/// </code>
/// </summary>
public class JudgementOrderTests : FlowTest
{
    private const double MissAt = 2.0 + 0.180;
    private static readonly KeyCode[] LaneCodes = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];

    private static LevelFlow BuildLevel(int startStamina)
    {
        var chart = new List<MidiNote>
        {
            CoreRig.Note(1, 2, NoteAction.Tap), CoreRig.Note(1, 3, NoteAction.Tap),
            CoreRig.Note(0, 4, NoteAction.Tap), CoreRig.Note(2, 4, NoteAction.Tap),
            // H's note: pressed at its time, or 50 ms late.
            CoreRig.Note(1, 4.3f, NoteAction.Tap),
            CoreRig.Note(1, 6, NoteAction.Tap),
        };
        var song = CoreRig.Song(chart, 5f);
        LevelFlow? flow = null;
        SetBuildList(4, new Dictionary<int, Action<Scene>>
        {
            [3] = _ => flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, new LevelOptions())),
        });
        iLevelsManager.CurrentLevel = 3;
        SceneManager.LoadSceneNow(3);
        flow!.gameManager.StartStamina = startStamina;
        return flow;
    }

    /// <summary>Frames per second of the run; 0: 60 fps with one stall from 2.10 s to 2.40 s, over both misses and H.</summary>
    public static TheoryData<int, bool, int, int, int, int, bool> Cases()
    {
        var cases = new TheoryData<int, bool, int, int, int, int, bool>();
        foreach (int fps in new[] { 30, 60, 144, 240, 0 })
        {
            // hit H before the misses: it joins the run of hits, which the misses then break.
            cases.Add(fps, true, 10, 1, 3, 10, false);
            // after: the misses break a run of 2 and H starts a new one.
            cases.Add(fps, false, 10, 2, 2, 10, false);
            // Stamina 1 (2 after the first hit): the two misses empty it at 2.18; H counts only before.
            cases.Add(fps, true, 1, 0, 3, 0, true);
            cases.Add(fps, false, 1, 0, 2, 0, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_miss_and_a_hit_on_other_lanes_count_in_song_time_order_at_every_frame_step(
        int fps, bool hitBeforeMisses, int startStamina, int combo, int maxCombo, int stamina, bool gameOver)
    {
        var rig = new SteppedClockRig(fps == 0 ? 60 : fps, phaseOfFrame: 0.37);
        var flow = BuildLevel(startStamina);
        var level = flow.level;
        rig.Frame();
        for (int i = 0; i < 4; i++) InputRig.BindKey(level.noteAreas[i].key, LaneCodes[i]);
        double h = hitBeforeMisses ? 2.15 : 2.20;
        var presses = new[] { 1.0, 1.5, h, 3.0 }
            .SelectMany(t => new[] { (t, true), (t + 0.03, false) })
            .Select(p => (at: rig.InstantOfSongTime(level.songManager, p.Item1), down: p.Item2))
            .ToList();
        int next = 0;
        bool stalled = fps != 0;
        while (rig.NowSeconds < 6.0 && !flow.gameManager.isGameOver)
        {
            if (!stalled && level.songManager.songPosition >= 2.10)
            {
                rig.SkipTo(rig.NowSeconds + 0.30);
                stalled = true;
            }
            long frameTicks = EngineClock.FromSeconds(rig.NextFrameSeconds);
            for (; next < presses.Count && presses[next].at <= frameTicks; next++)
                InputRig.SetKeyHeld(LaneCodes[1], presses[next].down, presses[next].at);
            rig.Frame();
        }

        var stats = level.statsSystem;
        Assert.Equal((combo, maxCombo, 2, stamina, gameOver), (stats.combo, stats.maxCombo, stats.missed, OrvoGameManager.Stamina, flow.gameManager.isGameOver));
        if (gameOver) Assert.Equal(MissAt, flow.gameManager.gameOverSongTime, 5);
        else Assert.Equal(4, stats.hitErrors.count);
    }
}
