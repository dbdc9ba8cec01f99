using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

public class RunSeedTests : EngineTest
{
    /// <summary>What a run draws from each random source: the shared generator, two clock reseeds, two particle auto seeds.</summary>
    private static (float[] shared, int[] clock, uint[] particles) Draws() => (
        Enumerable.Range(0, 8).Select(_ => SharedRandom.value).ToArray(),
        [RunSeed.ClockSeed(), RunSeed.ClockSeed()],
        [ParticleRandom.NextAutoSeed(), ParticleRandom.NextAutoSeed()]);

    [Fact]
    public void A_fixed_seed_repeats_every_random_source_and_another_seed_changes_them()
    {
        RunSeed.Fix(1);
        var first = Draws();
        // Something else drew in between, as the previous run of a process would have.
        SharedRandom.InitState(12345);
        ParticleRandom.NextAutoSeed();
        RunSeed.Fix(1);
        var again = Draws();
        RunSeed.Fix(-7);
        var other = Draws();

        Assert.Equal(first.shared, again.shared);
        Assert.Equal(first.clock, again.clock);
        Assert.Equal(first.particles, again.particles);
        Assert.NotEqual(first.shared, other.shared);
        Assert.NotEqual(first.clock, other.clock);
        Assert.NotEqual(first.particles, other.particles);
        // Two reseeds "from the clock" in one run still differ, as two reads of the clock would.
        Assert.NotEqual(first.clock[0], first.clock[1]);
        Assert.Equal(-7, RunSeed.fixedSeed);
    }

    [Fact]
    public void Without_a_fixed_seed_clock_seeds_come_from_the_tick_count_and_the_engine_reset_clears_the_seed()
    {
        RunSeed.Fix(3);
        EngineHost.Reset();
        Assert.Null(RunSeed.fixedSeed);
        int before = Environment.TickCount;
        int seed = RunSeed.ClockSeed();
        int after = Environment.TickCount;
        Assert.InRange(seed, before, after);
    }
}
