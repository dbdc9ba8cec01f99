/*
 * Starts a level in first-play mode and checks what the start and the first resume do.
 * StartFirstPlay builds a LevelRig, adds a tagged pause button if asked, sets the private flag by
 * reflection and only then steps a frame, so the manager's start sees all of it. The tests read
 * the state that start left behind, or resume from it.
 */
using System.Reflection;
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>The first-play (tutorial) start. Nothing in the game switches it on, so the tests set the
/// private flag between creation and scene start.</summary>
public class FirstPlayTests : FlowTest
{
    /// <summary>
    /// The string must match the private field's name exactly, since GetField returns null for an
    /// unknown name and SetValue would then throw.
    /// </summary>
    private static readonly FieldInfo FirstPlayFlag =
        typeof(OrvoGameManager).GetField("IsFirstPlay", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static (LevelRig rig, Button? pause) StartFirstPlay(bool withPauseButton)
    {
        var rig = new LevelRig();
        rig.song.defaultSong = new SongItem { name = "Test", bpm = 120 };
        var mask = new GameObject("Tutorial Mask");
        rig.manager.TutorialSpriteMask = mask;
        Button? pause = null;
        if (withPauseButton)
        {
            var go = new GameObject("Pause") { tag = OrvoGameManager.PauseButtonTag };
            pause = go.AddComponent<Button>();
            // Switched off here so that finding it on after the start proves the manager enabled
            // it.
            pause.interactable = false;
        }
        FirstPlayFlag.SetValue(rig.manager, true);
        Step();
        return (rig, pause);
    }

    [Theory]
    [InlineData(true, false, true)]  // pause button found: tutorial up, song held back
    [InlineData(false, true, false)] // no pause button: the normal start
    public void A_first_play_start_holds_the_song_back_only_when_a_pause_button_exists(bool withPauseButton, bool songStarted, bool tutorialShown)
    {
        var (rig, pause) = StartFirstPlay(withPauseButton);
        Assert.Equal(songStarted, rig.song.SongHasStarted);
        Assert.Equal(tutorialShown, rig.tutorialHand.activeSelf);
        Assert.Equal(tutorialShown, rig.manager.TutorialSpriteMask!.activeSelf);
        if (pause != null) Assert.True(pause.interactable);
        Assert.Equal(10, OrvoGameManager.Stamina);
        Assert.Equal(10f, rig.bar.value);
    }

    [Fact]
    public void Resuming_a_first_play_starts_the_song_and_ends_the_tutorial_once()
    {
        var (rig, _) = StartFirstPlay(withPauseButton: true);
        rig.manager.ResumeGame();
        Assert.True(rig.song.SongHasStarted);
        Assert.False(rig.tutorialHand.activeSelf);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, StoredSettings.GetInt("IsfirstPlay", -1));
        Assert.False((bool)FirstPlayFlag.GetValue(rig.manager)!);

        // With the flag already cleared, a fresh pause gives the second resume something to undo.
        rig.song.PauseSong();
        rig.manager.ResumeGame(); // now an ordinary resume
        Assert.False(rig.song.songPaused);
    }
}
