using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Puts the whole game back to its program-start state in one place: the engine (scenes, objects,
/// clock, input, audio, settings in memory) and every class-level value of the game, each of which
/// registers its own reset with <see cref="StaticReset"/> where it is declared. The desktop program
/// calls it once at start; tests call it before and after every case.
/// </summary>
public static class GameHost
{
    /// <summary>Resets engine and game. The shared random sequence is seeded with <paramref name="seed"/>,
    /// or from the tick count as at program start when none is given.</summary>
    public static void Reset(int? seed = null)
    {
        // Objects still alive run their destruction hooks (recorders, canvas helpers and ad pacing
        // components unregister) before the registered resets of engine, then game, run.
        EngineHost.Reset();
        // Last, after the engine's run seed is back to the clock, so no reset draws from the new sequence.
        SharedRandom.InitState(seed ?? RunSeed.ClockSeed());
    }
}
