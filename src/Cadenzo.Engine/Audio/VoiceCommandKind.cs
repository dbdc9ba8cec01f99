namespace Cadenzo.Engine;

internal enum VoiceCommandKind : byte
{
    Start,
    Stop,
    Pause,
    Resume,
    Seek,
    SetVolume,
    SetLoop,
    /// <summary>Fades out, moves to a position (and rate), fades back in.</summary>
    FadeSeek,
}
