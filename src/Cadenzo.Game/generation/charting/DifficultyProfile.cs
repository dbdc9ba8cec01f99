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

    public static readonly DifficultyProfile EasyProfile = new(Easy, 1f, 1.1f, 0.4f, 0f, 0.7f, false);
    public static readonly DifficultyProfile NormalProfile = new(Normal, 0.5f, 2.0f, 0.2f, 0.06f, 0.6f, false);
    public static readonly DifficultyProfile HardProfile = new(Hard, 0.25f, 3.4f, 0.11f, 0.12f, 0.5f, true);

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
