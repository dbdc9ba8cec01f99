namespace Cadenzo.Engine;

/// <summary>What a mixer voice is doing, as the audio thread last saw it.</summary>
internal enum VoiceState
{
    /// <summary>Unused, or stopped.</summary>
    Idle,
    /// <summary>Started, waiting for its first output frame.</summary>
    Scheduled,
    Playing,
    Paused,
    /// <summary>Reached the end of a clip that does not loop.</summary>
    Finished,
}
