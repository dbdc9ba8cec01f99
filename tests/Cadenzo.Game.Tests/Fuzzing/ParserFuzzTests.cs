using Cadenzo.Fuzzing;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Fuzzing;

/// <summary>
/// Every reader of outside input over a few thousand seeded mutations of its small fixtures: no
/// exception escapes, nothing runs past the time bound, and what is accepted keeps the limits.
/// bench/Cadenzo.Fuzz runs the same targets longer.
/// </summary>
[Collection(EngineStateCollections.Alone)] // bounds each case by the wall clock
public class ParserFuzzTests : EngineTest
{
    private const int Cases = 2000;
    private static readonly TimeSpan HangBound = TimeSpan.FromSeconds(5);

    public static TheoryData<string> Targets() => new(ParserTargets.All(Path.GetTempPath()).Select(t => t.name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Mutated_inputs_are_read_or_refused_never_crash_hang_or_break_a_limit(string name)
    {
        var target = ParserTargets.All(Path.Combine(DataDir, "scratch")).Single(t => t.name == name);
        Directory.CreateDirectory(Path.Combine(DataDir, "scratch"));

        var report = FuzzRunner.Run(target, Cases, seed: 1900 + name.Length, HangBound);

        Assert.True(report.clean, report.Details());
        Assert.True(report.accepted > 0, $"no input was accepted: {report.Summary()}");
        Assert.True(report.refused > 0, $"no input was refused: {report.Summary()}");
    }
}
