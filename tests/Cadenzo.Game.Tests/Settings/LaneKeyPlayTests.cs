/*
 * Steps a one-note level frame by frame and holds a key as the note falls due, checking the whole
 * way from key press to hit count.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Game.Tests.Settings;

public class LaneKeyPlayTests : EngineTest
{
    [Fact]
    public void A_lane_key_pressed_on_a_note_hits_it()
    {
        LevelRig.StartAudio();
        var level = LevelRig.Load(LevelRig.Song([LevelRig.Note(0, 4, NoteAction.Tap)], 6f), new LevelOptions { delaySeconds = 0 });
        // 120 bpm: beat 4 is at 2 s.
        for (int i = 0; i < 120; i++) FrameLoop.Step(1.0 / 60);
        InputRig.SetKeyHeld(KeyCode.D, true);
        FrameLoop.Step(1.0 / 60);
        InputRig.SetKeyHeld(KeyCode.D, false);
        for (int i = 0; i < 30; i++) FrameLoop.Step(1.0 / 60);
        // The hit may land in either of the first two levels, but must count once only.
        Assert.Equal(1, level.statsSystem.levels[0].count + level.statsSystem.levels[1].count);
        Assert.Equal(0, level.statsSystem.missed);
    }
}
