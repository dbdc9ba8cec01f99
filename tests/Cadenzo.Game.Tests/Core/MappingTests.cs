/*
 * Checks how a chart note finds its track and its note type. A mapping asset is built in memory,
 * its flags and entries are set, and notes made by N are compared with it, so no scene is loaded
 * and no frame runs. The first tests fix the matching rules on hand-made assets; the last two
 * apply them to the mappings that LevelMappingAssets creates.
 */
using Cadenzo.Engine;

namespace Cadenzo.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others of the same collection.
/// </summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Name)]
public class MappingTests
{
    private static MidiNote N(NoteName name, int octave) => new() { noteName = name, noteOctave = octave };

    /// <summary>
    /// The rows fit note octave = entry octave + 4 - root. With root 6 and entry 5 that gives 3,
    /// and with root 3 and entry 3 it gives 4.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 5, true)]
    [InlineData(4, 5, 4, false)]
    [InlineData(6, 5, 3, true)]
    [InlineData(3, 3, 4, true)]
    public void Octave_rule_of_the_track_mapping(int root, int entryOctave, int noteOctave, bool expected)
    {
        var asset = new MidiTrackMapping { referenceRootOctave = root };
        var entry = new MidiTrackMapping.Track { noteTarget = NoteName.D, noteOctave = entryOctave };
        Assert.Equal(expected, asset.CompareMidiMapping(entry, N(NoteName.D, noteOctave)));
    }

    [Theory]
    [InlineData(NoteName.D, 0, true)]
    [InlineData(NoteName.D, 9, true)]
    [InlineData(NoteName.DSharp, 4, false)]
    public void Track_mapping_ignoring_octaves_matches_by_name(NoteName name, int octave, bool expected)
    {
        var asset = new MidiTrackMapping { ignoreOctave = true };
        Assert.Equal(expected, asset.CompareMidiMapping(new MidiTrackMapping.Track { noteTarget = NoteName.D, noteOctave = 4 }, N(name, octave)));
    }

    [Theory]
    [InlineData(true, true, NoteName.C, 9, true)]   // ignoreOctave wins: names must match, octave ignored
    [InlineData(true, true, NoteName.E, 4, false)]
    [InlineData(false, true, NoteName.E, 4, true)]  // by octave only
    [InlineData(false, false, NoteName.E, 4, false)]
    [InlineData(false, false, NoteName.C, 4, true)]
    public void Note_type_mapping_rules(bool ignoreOctave, bool ignoreName, NoteName name, int octave, bool expected)
    {
        var asset = new NotePrefabMapping { ignoreOctave = ignoreOctave, ignoreName = ignoreName };
        Assert.Equal(expected, asset.CompareNoteMapping(new NotePrefabMapping.NoteMap { noteName = NoteName.C, noteOctave = 4 }, N(name, octave)));
    }

    [Fact]
    public void GetNoteType_takes_the_first_match_or_zero()
    {
        // With no entries the answer is already 0, so a result of 0 does not tell a match from a
        // fallback. The indexes 2 and 3 below differ only to show which entry won.
        var asset = new NotePrefabMapping { ignoreName = true };
        Assert.Equal(0, asset.GetNoteType(N(NoteName.C, 5)));
        asset.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 2, noteOctave = 5 });
        asset.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 3, noteOctave = 5 });
        Assert.Equal(2, asset.GetNoteType(N(NoteName.C, 5)));
        Assert.Equal(0, asset.GetNoteType(N(NoteName.C, 7)));
    }

    [Fact]
    public void GetNotePrefab_falls_back_to_type_zero_for_a_missing_template()
    {
        var zero = new Template("zero", () => new GameObject("zero"));
        var asset = new NotePrefabMapping { ignoreName = true };
        asset.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = zero });
        asset.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = null });
        // The entry points at index 1, whose prefab is null. Only the prefab lookup falls back to
        // index 0; the type stays 1, so the two results can disagree.
        asset.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 1, noteOctave = 5 });
        Assert.Same(zero, asset.GetNotePrefab(N(NoteName.C, 5)));
        Assert.Equal(1, asset.GetNoteType(N(NoteName.C, 5)));
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(7, 4)]
    [InlineData(6, 5)]
    [InlineData(3, 0)]
    public void The_games_own_charts_select_the_type_by_octave(int octave, int type)
    {
        // Only the type index is checked, so six entries without prefabs are enough. Octave 3
        // shows the fallback to 0.
        var templates = Enumerable.Range(0, 6).Select(_ => new NotePrefabMapping.PrefabPoolEntry()).ToList();
        var asset = LevelMappingAssets.CreateNoteTypeMapping(templates);
        Assert.Equal(type, asset.GetNoteType(N(NoteName.E, octave)));
    }

    [Fact]
    public void The_games_track_mapping_follows_the_name_table()
    {
        var asset = LevelMappingAssets.CreateTrackMapping(8);
        for (int i = 0; i < 8; i++)
            Assert.True(asset.CompareMidiMapping(asset.mapping[i], N(SongItem.noteNameMapping[i], 4 + i)));
        // Guards against a mapping that accepts any note.
        Assert.False(asset.CompareMidiMapping(asset.mapping[0], N(NoteName.D, 4)));
    }
}
