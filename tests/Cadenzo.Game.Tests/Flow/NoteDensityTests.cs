
namespace Cadenzo.Game.Tests.Flow;

/// <summary>The chart's notes counted into equal spans of the song, and painted with the busiest span full height.</summary>
public class NoteDensityTests
{
    private static List<MidiNote> At(params float[] seconds) =>
        seconds.Select(s => new MidiNote { time = s }).ToList();

    public static TheoryData<float[], float, int, int[]> Cases => new()
    {
        { [0f, 1f, 1.5f, 9.9f], 10f, 5, [3, 0, 0, 0, 1] },
        // Before the start and past the end count in the first and last span.
        { [-1f, 10f, 12f], 10f, 2, [1, 2] },
        // No length: the notes' own span.
        { [0f, 2f, 4f], 0f, 2, [1, 2] },
        { [], 10f, 3, [0, 0, 0] },
        { [float.NaN, 3f], 4f, 4, [0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Notes_are_counted_into_equal_spans_of_the_song(float[] times, float length, int bins, int[] expected) =>
        Assert.Equal(expected, NoteDensity.Bins(At(times), length, bins));

    [Fact]
    public void The_busiest_span_reaches_the_top_and_an_empty_one_stays_background()
    {
        var texture = NoteDensity.Paint([4, 0, 2, 1]);
        int w = NoteDensity.GraphWidth, h = NoteDensity.GraphHeight;
        var background = texture.GetPixel(w / 8 * 3, h - 1); // the empty second span, at the bottom
        Assert.NotEqual(background, texture.GetPixel(w / 8, 10)); // the busiest, near the top
        Assert.Equal(background, texture.GetPixel(w / 8 * 5, h / 4)); // half as busy: nothing in its top half
        Assert.NotEqual(background, texture.GetPixel(w / 8 * 5, h - h / 4));
    }
}
