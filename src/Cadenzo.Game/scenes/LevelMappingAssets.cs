namespace Cadenzo;

/// <summary>
/// The two mapping assets that serve the charts this game writes: the track is the pitch name
/// (<see cref="SongItem.noteNameMapping"/>), the note kind is the octave.
/// </summary>
public static class LevelMappingAssets
{
    /// <summary>Octaves of the note kinds in the game's own charts.</summary>
    public const int TapOctave = 4, LongPressOctave = 5, SwipeUpOctave = 8, SwipeDownOctave = 9, SwipeLeftOctave = 7, SwipeRightOctave = 6, GeneratedOctave = 3;

    /// <summary>Note types of the game's note templates (indexes of <see cref="NotePrefabMapping.notesPrefab"/>).</summary>
    public const int TapType = 0, LongPressType = 1, SwipeUpType = 2, SwipeDownType = 3, SwipeLeftType = 4, SwipeRightType = 5;

    public static MidiTrackMapping CreateTrackMapping(int trackCount)
    {
        var asset = new MidiTrackMapping { ignoreOctave = true };
        int count = Math.Clamp(trackCount, 0, SongItem.maxTrackNumberForMapping);
        for (int i = 0; i < count; i++)
            asset.mapping.Add(new MidiTrackMapping.Track { noteTarget = SongItem.noteNameMapping[i], noteOctave = 0 });
        return asset;
    }

    /// <summary>The note-type mapping by octave; <paramref name="templates"/> are indexed by the *Type constants.</summary>
    public static NotePrefabMapping CreateNoteTypeMapping(IReadOnlyList<NotePrefabMapping.PrefabPoolEntry> templates)
    {
        var asset = new NotePrefabMapping { ignoreName = true };
        asset.notesPrefab.AddRange(templates);
        void Map(int octave, int type) => asset.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = type, noteOctave = octave });
        Map(TapOctave, TapType);
        Map(LongPressOctave, LongPressType);
        Map(SwipeUpOctave, SwipeUpType);
        Map(SwipeDownOctave, SwipeDownType);
        Map(SwipeLeftOctave, SwipeLeftType);
        Map(SwipeRightOctave, SwipeRightType);
        Map(GeneratedOctave, TapType);
        return asset;
    }

    /// <summary>The octave that writes a note kind into the game's charts.</summary>
    public static int OctaveOf(NoteAction action, SwipeDirection direction = SwipeDirection.Up) => action switch
    {
        NoteAction.Tap => TapOctave,
        NoteAction.LongPress => LongPressOctave,
        _ => direction switch
        {
            SwipeDirection.Up => SwipeUpOctave,
            SwipeDirection.Down => SwipeDownOctave,
            SwipeDirection.Left => SwipeLeftOctave,
            _ => SwipeRightOctave,
        },
    };
}
