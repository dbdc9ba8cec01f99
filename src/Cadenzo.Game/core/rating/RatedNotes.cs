namespace Cadenzo;

/// <summary>Reads the game's chart notes as the difficulty rating sees them: the lane from the pitch name,
/// the kind from the octave (the convention of the charts the game writes itself).</summary>
public static class RatedNotes
{
    public static List<RatedNote> Of(IReadOnlyList<MidiNote> notes, int lanes)
    {
        var rated = new List<RatedNote>(notes?.Count ?? 0);
        if (notes == null) return rated;
        int laneCount = Math.Clamp(lanes, 1, SongItem.maxTrackNumberForMapping);
        foreach (var note in notes)
        {
            if (note == null || !float.IsFinite(note.time)) continue;
            int lane = Array.IndexOf(SongItem.noteNameMapping, note.noteName);
            if (lane < 0) lane = (int)note.noteName % laneCount;
            lane = Math.Min(lane, laneCount - 1);
            switch (note.noteOctave)
            {
                case LevelMappingAssets.LongPressOctave:
                    float length = float.IsFinite(note.noteLength) ? Math.Max(0f, note.noteLength) : 0f;
                    rated.Add(RatedNote.Hold(lane, note.time, note.time + length));
                    break;
                case LevelMappingAssets.SwipeUpOctave or LevelMappingAssets.SwipeDownOctave
                    or LevelMappingAssets.SwipeLeftOctave or LevelMappingAssets.SwipeRightOctave:
                    rated.Add(RatedNote.Swipe(lane, note.time));
                    break;
                default:
                    rated.Add(RatedNote.Tap(lane, note.time));
                    break;
            }
        }
        return rated;
    }

    /// <summary>The rating of a song's chart notes at <paramref name="rate"/>.</summary>
    public static ChartRating Rate(IReadOnlyList<MidiNote> notes, int lanes, double rate = 1) =>
        DifficultyRating.Rate(Of(notes, lanes), lanes, rate);
}
