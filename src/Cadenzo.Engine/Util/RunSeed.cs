namespace Cadenzo.Engine;

/// <summary>
/// Where the random sources of a run take their seeds. Normally from the clock, so every run plays
/// differently. With a fixed run seed (the desktop program's <c>--seed N</c>) the shared generator,
/// every reseed that would read the clock and the particle systems' automatic seeds all follow from
/// that one number, so a run with the same input repeats exactly.
/// </summary>
public static class RunSeed
{
    private sealed class State
    {
        public uint clockSeeds;
        public int? fixedSeed;
    }

    private static readonly ContextSlot<State> state = new();

    private static uint clockSeeds { get => state.Value.clockSeeds; set => state.Value.clockSeeds = value; }

    /// <summary>The fixed seed of this run, or null when seeds come from the clock.</summary>
    public static int? fixedSeed { get => state.Value.fixedSeed; private set => state.Value.fixedSeed = value; }

    /// <summary>Seeds every random source from <paramref name="seed"/> for the rest of the run.</summary>
    public static void Fix(int seed)
    {
        fixedSeed = seed;
        clockSeeds = (uint)seed;
        SharedRandom.InitState(seed);
        ParticleRandom.SeedAutoSeeds((uint)seed);
    }

    /// <summary>A seed for code that reseeds "from the clock": the millisecond tick count, or with a
    /// fixed run seed the next number of a sequence that follows from it (so two reseeds in one run
    /// still differ, as two clock reads would).</summary>
    public static int ClockSeed()
    {
        if (fixedSeed == null) return Environment.TickCount;
        // An odd-increment step of a 32-bit LCG visits every value; mixing the output spreads neighbours apart.
        clockSeeds = clockSeeds * 747796405u + 2891336453u;
        uint z = clockSeeds;
        z = (z ^ (z >> 16)) * 0x45d9f3bu;
        z ^= z >> 16;
        return (int)z;
    }

    /// <summary>Back to clock seeds (the engine's reset between tests).</summary>
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset() => fixedSeed = null;
}
