namespace Cadenzo;

/// <summary>How notes follow the song: the track's notes node moves (Track) or each note is placed by itself (IndividualNote).</summary>
public enum SyncMode
{
    Track = 0, IndividualNote = 1,
}
