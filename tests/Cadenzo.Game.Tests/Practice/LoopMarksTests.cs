namespace Cadenzo.Tests.Practice;

/// <summary>Setting the loop's marks: in order, swapped when B comes before A, refused when too close.</summary>
public class LoopMarksTests
{
    public static TheoryData<string, double?, double?, bool> Cases => new()
    {
        // marks set in order ("A 4" sets A at 4 s), the marks after them, whether the last was refused
        { "A 4, B 8", 4, 8, false },
        { "B 8, A 4", 4, 8, false },
        { "A 8, B 4", 4, 8, false },         // B before A: swapped
        { "A 4, B 8, A 10", 8, 10, false },  // a new A past B: swapped again
        { "A 4, B 4.2", 4, null, true },     // too short: refused, B stays unset
        { "A 4, B 8, B 4.3", 4, 8, true },   // refused: the marks stay as they were
        { "B 8", null, 8, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Marks_keep_A_before_B_and_a_section_of_at_least_half_a_second(string steps, double? a, double? b, bool refused)
    {
        var marks = new LoopMarks();
        string? problem = null;
        foreach (var step in steps.Split(", "))
        {
            var parts = step.Split(' ');
            problem = marks.Set(parts[0] == "B", double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal((a, b), (marks.a, marks.b));
        Assert.Equal(refused, problem != null);
        if (refused) Assert.Contains("at least 0.5 s apart", problem);
        Assert.Equal(a.HasValue && b.HasValue, marks.IsSet);
    }
}
