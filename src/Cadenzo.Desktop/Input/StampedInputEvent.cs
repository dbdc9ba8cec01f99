namespace Cadenzo.Desktop;

/// <summary>What a <see cref="StampedInputEvent"/> is.</summary>
internal enum StampedInputKind : byte { KeyDown, KeyUp, ButtonDown, ButtonUp }

/// <summary>One input event as the reader thread received it: a window key code (Raylib's numbering)
/// or a mouse button (1: left), the <see cref="Cadenzo.Engine.EngineClock"/> instant it arrived, and
/// the display server's own time of the event in milliseconds (for measurements).</summary>
internal readonly record struct StampedInputEvent(StampedInputKind kind, int code, long ticks, ulong serverMilliseconds);
