namespace Cadenzo.Engine;

/// <summary>
/// A small xorshift generator owned by each particle system, so effects never draw from the game's
/// shared random sequence (which charts and note colours rely on).
/// </summary>
internal struct ParticleRandom
{
    private const uint FirstAutoSeed = 0x9E3779B9u;
    private sealed class SeedState
    {
        public uint autoSeedCounter = FirstAutoSeed;
    }

    private static readonly ContextSlot<SeedState> seedState = new();

    private static uint autoSeedCounter { get => seedState.Value.autoSeedCounter; set => seedState.Value.autoSeedCounter = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(ResetAutoSeeds);
    private uint state;

    /// <summary>Restarts the sequence of automatic seeds, so effects vary the same way in every run.</summary>
    internal static void ResetAutoSeeds() => autoSeedCounter = FirstAutoSeed;

    public void Seed(uint seed) => state = seed == 0 ? 0x6D2B79F5u : seed;

    /// <summary>Restarts the automatic seeds from a run seed, so the effects of a seeded run repeat.</summary>
    public static void SeedAutoSeeds(uint runSeed) => autoSeedCounter = FirstAutoSeed ^ runSeed;

    public static uint NextAutoSeed()
    {
        autoSeedCounter = autoSeedCounter * 747796405u + 2891336453u;
        return autoSeedCounter;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        uint x = state == 0 ? 0x6D2B79F5u : state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
