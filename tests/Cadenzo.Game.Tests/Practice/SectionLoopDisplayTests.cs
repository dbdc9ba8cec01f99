namespace Cadenzo.Tests.Practice;

/// <summary>The pause panel's loop line: the keys when no mark stands, the marks, and the pass with its rate.</summary>
public class SectionLoopDisplayTests
{
    [Theory]
    [InlineData(null, null, 0, 1f, "Loop: [ sets A   ] sets B   \\ clears the loop")]
    [InlineData(12.5, null, 0, 1f, "Loop A 0:12.5  B –   (set both to loop)")]
    [InlineData(12.5, 80.04, 0, 1f, "Loop A 0:12.5  B 1:20.0")]
    [InlineData(12.5, 80.04, 3, 0.8f, "Loop A 0:12.5  B 1:20.0   pass 3 at 0.80×")]
    public void The_line_shows_the_keys_the_marks_and_the_pass(double? a, double? b, int passes, float rate, string expected)
    {
        var marks = new LoopMarks();
        if (a is double x) marks.Set(false, x);
        if (b is double y) marks.Set(true, y);
        Assert.Equal(expected, SectionLoopDisplay.Describe(marks, passes, rate));
    }
}
