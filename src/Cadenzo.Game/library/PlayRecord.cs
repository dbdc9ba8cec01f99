namespace Cadenzo.Library;

/// <summary>
/// One play that ended with a result (finished, or failed on an empty stamina bar), as the history
/// keeps it. <see cref="chartKey"/> names the chart the way its best score is stored (its
/// standard-window key, e.g. "Score3" or "Score:pack/song.song.json"), so it is stable across runs.
/// </summary>
public sealed record PlayRecord
{
    public required string chartKey { get; init; }
    public required string levelName { get; init; }
    public long playedAtUnixMs { get; init; }
    public int score { get; init; }
    public double accuracyPercent { get; init; }
    public string grade { get; init; } = "";
    public int perfect { get; init; }
    public int great { get; init; }
    public int good { get; init; }
    public int bad { get; init; }
    public int misses { get; init; }
    public int maxCombo { get; init; }
    /// <summary>Practice rate the song played at (1 = as written).</summary>
    public double rate { get; init; } = 1;
    /// <summary>Practice start point in seconds (0 = from the beginning).</summary>
    public double startSeconds { get; init; }
    public string windowPreset { get; init; } = "";
    /// <summary>The play's modifiers as text (empty for none); each modifier adds its own word.</summary>
    public string modifiers { get; init; } = "";
    public double audioOffsetMs { get; init; }
    public double visualOffsetMs { get; init; }
    /// <summary>The song's own offset in milliseconds, added to the audio offset for this song.</summary>
    public double songOffsetMs { get; init; }
    public bool noFail { get; init; }
    public bool autoplay { get; init; }
    /// <summary>A practice play (a rate other than 1 or a later start): shown in the history, never a best.</summary>
    public bool practice { get; init; }
    /// <summary>"finished" or "gameover".</summary>
    public string result { get; init; } = "";
    /// <summary>Full path of the replay written for this play, or null when none was.</summary>
    public string? replayPath { get; init; }
}
