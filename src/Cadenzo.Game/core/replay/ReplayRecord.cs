namespace Cadenzo;

/// <summary>
/// Everything a replay file holds: which level and chart were played, every setting that affects
/// judgement, the input events, and what the play gave (its hit errors and its end-of-level line).
/// Written by <see cref="ReplayWriter"/>, read by <see cref="ReplayReader"/>; the layout is in
/// docs/replay-format.md.
/// </summary>
public sealed class ReplayRecord
{
    /// <summary>The level's name as the level list shows it (its scene name).</summary>
    public string levelName = "";
    /// <summary>The stored-settings key of the level's best score (the song's identity).</summary>
    public string bestScoreKey = "";
    /// <summary>SHA-256 of the chart as loaded (<see cref="ChartFingerprint"/>).</summary>
    public byte[] chartFingerprint = new byte[ChartFingerprint.Length];
    /// <summary>The run's fixed seed, or null when seeds came from the clock.</summary>
    public int? seed;
    /// <summary>Id of the hit-window preset ("Standard", "Strict").</summary>
    public string hitWindows = HitWindowPresets.Standard.id;
    public float audioOffsetMs;
    public float visualOffsetMs;
    public float practiceRate = 1f;
    public float practiceStartSeconds;
    /// <summary>The practice rate kept the pitch (time-stretched); false: resampled, as every version 1 file was.</summary>
    public bool keepPitch;
    /// <summary>A section loop raised the rate a step after each clean pass.</summary>
    public bool loopRateStep;
    public bool noFail;
    public int laneCount;
    /// <summary>The key codes bound to each lane while it was played, lane by lane.</summary>
    public KeyCodeList[] laneKeys = [];
    /// <summary>When the play ended, in milliseconds since 1970 (UTC).</summary>
    public long recordedAtUnixMs;
    /// <summary>Lane presses made with the mouse or a touch: they are not kept, so a replay of a play
    /// that had any cannot give the same judgements.</summary>
    public int pointerPresses;
    /// <summary>The play's score at its end (kept in the header so a list of replays need not read the rest); null in version 1 files.</summary>
    public int? score;
    /// <summary>The modifiers the play had (version 1 files: none).</summary>
    public Modifiers modifiers = Modifiers.None;
    public ReplayEvent[] events = [];
    /// <summary>The timing error of every scored hit, in seconds, in order (the play's hit-error log).</summary>
    public double[] hitErrors = [];
    /// <summary>The song time of each hit's note, beside <see cref="hitErrors"/> (hits are logged as they
    /// score, and notes of different lanes can score in another order at another frame rate).</summary>
    public float[] hitNoteTimes = [];
    /// <summary>The JSON line the program printed at the level's end.</summary>
    public string resultLine = "";
}

/// <summary>The key codes of one lane (as numbers of <see cref="Cadenzo.Engine.KeyCode"/>).</summary>
public readonly record struct KeyCodeList(ushort[] codes);
