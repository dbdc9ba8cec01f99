using Cadenzo.Import.StepMania;

namespace Cadenzo.Tests.Import;

/// <summary>The StepMania tag reader and note-row reader on small hand-made texts.</summary>
public class StepManiaReaderTests
{
    public static TheoryData<string, string> TagTexts() => new()
    {
        // file text; tags read as NAME=value, '|' between them
        { "#A:1;#B:2;", "A=1|B=2" },
        { "  #title : x ; #b:2", "TITLE= x |B=2" },
        // A forgotten semicolon: the value ends at the next tag, which is still read.
        { "#A:1\n#B:2;\n#C:3;", "A=1\n|B=2|C=3" },
        // Comments never start or end a tag, and are left out of values.
        { "// #X:no;\n#A:1; // ; # :\n#B:x // c ; d\ny;", "A=1|B=x \ny" },
        { "#A:1:2:3;", "A=1:2:3" },
        { "junk #A:1;", "A=1" },
        { "#A:1;#B", "A=1" },
        { "#NOCOLON", "" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(TagTexts))]
    public void Tags_are_read_in_order_with_comments_left_out(string text, string expected)
    {
        var tags = new List<string>();
        foreach (var tag in StepManiaTags.Read(text)) tags.Add(tag.Name + "=" + tag.Text());
        Assert.Equal(expected, string.Join('|', tags));
    }

    public static TheoryData<string, string> RowTexts() => new()
    {
        // note data; rows read as beat:row, ' ' between them
        { "1000\n0100\n0010\n0001\n", "0:1000 1:0100 2:0010 3:0001" },
        { "\n  1000  \n\n0100\n,\n0010\n", "0:1000 2:0100 4:0010" },
        // A comment may hold a ',' without ending the measure.
        { "1000 // first, really\n0100\n,\n0010", "0:1000 2:0100 4:0010" },
        // Only the first player's half of a couple row; an empty measure still takes four beats.
        { "1000&0001\n,\n,\n0010\n0001", "0:1000 8:0010 10:0001" },
        // Three rows a measure: beats on the grid of 48 a beat.
        { "1000\n0100\n0010", "0:1000 1.333:0100 2.667:0010" },
        { "", "" },
        { ",,,", "" },
    };

    [Theory]
    [MemberData(nameof(RowTexts))]
    public void Note_rows_get_the_beats_of_their_measures(string data, string expected)
    {
        var rows = new StepManiaRows(new StepManiaText(data, 0, data.Length));
        var read = new List<string>();
        while (rows.MoveNext()) read.Add($"{rows.Beat.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}:{rows.Row}");
        Assert.Equal(expected, string.Join(' ', read));
    }
}
