/*
 * Checks the list of songs that can be recorded onto: which rows it shows, which song is the
 * target at scene start, and what a click changes. List() fills the component while its object is
 * inactive, and the following Step applies the first entry to the recorder made by RecorderRig.
 * The rig therefore has to exist before that Step.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Recording;

public class NoteRecorderTargetListTests : EngineTest
{
    /// <summary>
    /// Null entries are allowed and keep their place in recordingTargets.
    /// </summary>
    private static (NoteRecorderTargetList list, SimpleToolbarHelper bar) List(params SongItem?[] songs)
    {
        var bar = ListRig.Toolbar();
        var go = new GameObject("Targets");
        go.SetActive(false);
        var list = go.AddComponent<NoteRecorderTargetList>();
        list.container = new GameObject("Rows").transform;
        list.toolbarHelper = bar;
        list.itemPrefab = ListRig.Item;
        foreach (var s in songs) list.recordingTargets.Add(s);
        go.SetActive(true);
        return (list, bar);
    }

    [Fact]
    public void Rows_list_the_songs_in_order_and_a_choice_sets_the_target()
    {
        var rig = new RecorderRig();
        var a = RecorderRig.Song("Amber Morning", 90, 2f);
        var b = RecorderRig.Song("Neon Runner", 128, 2f);
        // The null in the middle gets no row, so row 1 is the third entry, b.
        var (list, bar) = List(a, null, b);
        Step();

        Assert.Same(a, rig.recorder.recordingTarget); // the first song is the default target
        Assert.Equal(new[] { ("Amber Morning", "Amber Morning"), ("Neon Runner", "Neon Runner") }, ListRig.Rows(list.container!));

        ListRig.Click(list.container!, 1);
        Assert.Same(b, rig.recorder.recordingTarget);
        Assert.Same(b, rig.songManager.defaultSong);
        Assert.Equal("Neon Runner", rig.modeStatus.text);
        Assert.True(bar.tabs[0].controlTarget!.activeSelf);
    }

    [Fact]
    public void An_empty_first_entry_clears_the_target_and_the_rows_then_do_nothing()
    {
        var rig = new RecorderRig();
        var song = RecorderRig.Song("Neon Runner", 128, 2f);
        // The rig starts with a target, but the null first entry is applied as the default and
        // clears it. Row 0 is then the song, not the empty entry.
        var (list, bar) = List(null, song);
        Step();

        Assert.Null(rig.recorder.recordingTarget);
        Assert.Equal("No Recording Target", rig.modeStatus.text);
        ListRig.Click(list.container!, 0);
        Assert.Null(rig.recorder.recordingTarget);
        Assert.False(bar.tabs[0].controlTarget!.activeSelf);
    }
}
