/*
 * Lists the operations a VoiceCommand can carry, stored as one byte.
 */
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
}
