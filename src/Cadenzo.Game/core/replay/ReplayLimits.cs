namespace Cadenzo;

/// <summary>The bounds of a replay file, checked when it is written and when it is read.</summary>
public static class ReplayLimits
{
    /// <summary>The file's first bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "CZRPLAY\n"u8;
    /// <summary>The version written. Version 2 adds the practice flags byte, the section loop's events,
    /// the score and the modifiers; version 1 files (turntable rate, no loops, no modifiers) are still read.</summary>
    public const ushort Version = 2;
    /// <summary>The oldest version still read.</summary>
    public const ushort FirstVersion = 1;
    /// <summary>Practice flags (version 2 on): the rate kept the pitch; the loop raised the rate after clean passes.</summary>
    public const byte KeepPitchFlag = 1, LoopRateStepFlag = 2;
    /// <summary>Input events kept per play: about 80 minutes of 40 key changes a second.</summary>
    public const int MaxEvents = 200_000;
    /// <summary>Hit errors kept per play (one per scored note).</summary>
    public const int MaxHitErrors = 100_000;
    public const int MaxLanes = 8;
    public const int MaxKeysPerLane = 8;
    /// <summary>Longest text field (level name, score key, preset id), in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 1024;
    /// <summary>Longest end-of-level line, in UTF-8 bytes.</summary>
    public const int MaxResultLineBytes = 16 * 1024;
    /// <summary>Longest modifiers text, in UTF-8 bytes.</summary>
    public const int MaxModifiersBytes = 256;
    /// <summary>Bytes read for a list of replays: every header field at its bound fits in them.</summary>
    public const int MaxHeaderBytes = 8 * 1024;
    public const int EventBytes = 18;
    public const int HitBytes = 12;
    /// <summary>Largest file read: every field at its bound, with room to spare (5 MiB).</summary>
    public const long MaxFileBytes = 5L * 1024 * 1024;
    public const string FileExtension = ".cdzreplay";
    public const string FolderName = "replays";
}
