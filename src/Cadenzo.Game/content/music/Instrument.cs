namespace Cadenzo.Content;

/// <summary>The voices of the demo band.</summary>
internal enum Instrument
{
    Kick,
    Snare,
    ClosedHat,
    OpenHat,
    Clap,
    Crash,
    Tom,
    Bass,
    Lead,
    Pad,
    Pluck,
}
