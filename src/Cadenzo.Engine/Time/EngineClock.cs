using System.Diagnostics;

namespace Cadenzo.Engine;

/// <summary>
/// The one time base that input stamps, audio outputs and the song clock share: Stopwatch ticks.
/// Tests may set a source of their own so stamped input and the DSP clock move in steps they choose.
/// </summary>
public static class EngineClock
{
    private sealed class State { public Func<long>? source; }
    private static readonly ContextSlot<State> state = new();
    private static Func<long>? source { get => state.Value.source; set => state.Value.source = value; }

    /// <summary>Ticks per second.</summary>
    public static long Frequency => Stopwatch.Frequency;

    /// <summary>The time now, in ticks.</summary>
    public static long Now => source?.Invoke() ?? Stopwatch.GetTimestamp();

    /// <summary>Replaces the clock (tests); null restores the Stopwatch.</summary>
    public static void UseSource(Func<long>? ticks) => source = ticks;

    public static double ToSeconds(long ticks) => (double)ticks / Stopwatch.Frequency;

    public static long FromSeconds(double seconds) => (long)Math.Round(seconds * Stopwatch.Frequency);

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset() => source = null;
}
