namespace Cadenzo.Import.Osu;

/// <summary>One line of an osu! chart's [TimingPoints]: its time and beat length in milliseconds, and
/// whether it sets the tempo (uninherited) or only the slider velocity (inherited, beat length −100 / velocity).</summary>
internal readonly record struct OsuTimingPoint(double ms, double beatLength, bool uninherited);
