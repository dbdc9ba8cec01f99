namespace Cadenzo.Desktop;

/// <summary>How a thread that must run the moment it wakes (the input reader, which stamps each event
/// as it arrives) asks to be scheduled, also on a busy machine.</summary>
internal enum ThreadScheduling
{
    /// <summary>The system's ordinary scheduling.</summary>
    Normal,
    /// <summary>A higher share of the processor (a lower nice value), where allowed.</summary>
    Raised,
    /// <summary>Real-time scheduling (first in, first out, a low real-time priority), where allowed.</summary>
    RealTime,
    /// <summary>Real-time where allowed, else raised where allowed, else normal.</summary>
    Best,
}
