using Cadenzo.Fuzz;
using Cadenzo.Fuzzing;

namespace Cadenzo.Desktop.Tests;

/// <summary>The --script reader over seeded mutations: read or refused with messages, never a crash, a hang or a non-finite step.</summary>
public class ScriptFuzzTests
{
    [Fact]
    public void Mutated_scripts_are_read_or_refused_never_crash_hang_or_break_a_limit()
    {
        var report = FuzzRunner.Run(ScriptTarget.Create(), 3000, seed: 1919, TimeSpan.FromSeconds(5));
        Assert.True(report.clean, report.Details());
        Assert.True(report.accepted > 0 && report.refused > 0, report.Summary());
    }

    [Theory]
    [InlineData("0.5 down NaN 480")]
    [InlineData("0.5 move 10 Infinity")]
    [InlineData("0.5 key D, F")]
    [InlineData("1e400 key D")]
    public void Steps_that_cannot_be_played_are_refused_with_the_line(string line)
    {
        var errors = new List<string>();
        Assert.Null(ScriptedInput.Parse(new[] { line }, "s.txt", errors));
        Assert.Contains("s.txt line 1", Assert.Single(errors));
    }
}
