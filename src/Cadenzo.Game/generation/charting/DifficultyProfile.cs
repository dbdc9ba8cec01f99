namespace Cadenzo;

/// <summary>
/// What one difficulty of a generated chart allows: the grid notes snap to, how many notes a second the
/// loudest part gets, the shortest gap between two rows, the share of rows that may be chords, and how long
/// a sound must hold to become a long note.
/// </summary>
public sealed record DifficultyProfile(
    string name,
    float gridBeats,
    float notesPerSecond,
    float minRowGapSeconds,
    float chordShare,
    float longFromSeconds,
    bool longMayOverlap)
{
    public const string Easy = "Easy", Normal = "Normal", Hard = "Hard";

    /// <summary>On tracked beats: the share of the song's own activity (its onsets a second, see docs/generated-charts.md) this difficulty charts.</summary>
    public float shareOfActivity { get; init; }
    /// <summary>On tracked beats: the fewest and most notes a second, whatever the song does.</summary>
    public float fewestPerSecond { get; init; }
    public float mostPerSecond { get; init; }
    /// <summary>On tracked beats: notes in a row in one lane at most, and notes in a chord at most.</summary>
    public int jackLimit { get; init; }
    public int largestChord { get; init; }
    /// <summary>On tracked beats: the places in a beat a note may stand on, as fractions of the beat.</summary>
    public IReadOnlyList<float> beatPlaces { get; init; } = new[] { 0f };

    public static readonly DifficultyProfile EasyProfile = new(Easy, 1f, 1.1f, 0.4f, 0f, 0.7f, false)
    {
        shareOfActivity = 0.35f, fewestPerSecond = 0.4f, mostPerSecond = 2.5f, jackLimit = 2, largestChord = 1, beatPlaces = new[] { 0f, 0.5f },
    };
    public static readonly DifficultyProfile NormalProfile = new(Normal, 0.5f, 2.0f, 0.2f, 0.06f, 0.6f, false)
    {
        shareOfActivity = 0.6f, fewestPerSecond = 0.7f, mostPerSecond = 4f, jackLimit = 3, largestChord = 2, beatPlaces = new[] { 0f, 0.5f, 1f / 3, 2f / 3 },
    };
    public static readonly DifficultyProfile HardProfile = new(Hard, 0.25f, 3.4f, 0.11f, 0.12f, 0.5f, true)
    {
        shareOfActivity = 0.85f, fewestPerSecond = 1f, mostPerSecond = 7f, jackLimit = 4, largestChord = 2,
        beatPlaces = new[] { 0f, 0.25f, 0.5f, 0.75f, 1f / 3, 2f / 3 },
    };

    /// <summary>Every difficulty, easiest first.</summary>
    public static readonly IReadOnlyList<DifficultyProfile> All = new[] { EasyProfile, NormalProfile, HardProfile };

    /// <summary>The profile of that name (case does not matter), or null.</summary>
    public static DifficultyProfile? Find(string? name)
    {
        foreach (var profile in All)
            if (string.Equals(profile.name, name, StringComparison.OrdinalIgnoreCase)) return profile;
        return null;
    }
}
