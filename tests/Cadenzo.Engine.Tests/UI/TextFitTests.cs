using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.UI;

/// <summary>The fitting rule: its own size when it fits, shrunk to a floor, then wrapped in a box
/// of two lines or more, else cut with an ellipsis; measured with a fixed-advance measurer.</summary>
public class TextFitTests : EngineTest
{
    /// <summary>Every character half the size wide, no letter spacing.</summary>
    private sealed class HalfEm : ITextMeasurer
    {
        public float LineWidth(ReadOnlySpan<char> line, float pixelSize, bool bold) => line.Length * pixelSize * 0.5f;
    }

    private static readonly HalfEm M = new();

    public static readonly TheoryData<string, float, float, float, string, float> Cases = new()
    {
        // text, size, box width, box height, fitted text, fitted size
        { "fits", 20, 100, 30, "fits", 20 },
        { "abcdefghij", 20, 80, 30, "abcdefghij", 16 },              // shrunk to fit: 10 × 8 = 80
        { "abcdefghijklmnopqrst", 20, 80, 24, "abcdefghijkl…", 12 },  // one-line box: floor 12, cut
        { "aaaa bbbb cccc dddd", 20, 100, 60, "aaaa bbbb\ncccc dddd", 20 }, // two lines at full size
        { "aaaa bbbb cccc dddd eeee ffff gggg", 20, 100, 30, "aaaa bbbb cccc\ndddd eeee ffff…", 12 }, // wrapped at the floor, last line cut
        { "small", 6, 10, 10, "sm…", 6 },                             // under the legible minimum: not shrunk, cut
        { "no box", 20, 0, 0, "no box", 20 },                         // a box without a size: as set
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_is_shrunk_then_wrapped_or_cut_to_its_box(string text, float size, float w, float h, string expected, float expectedSize)
    {
        var fitted = TextFit.Fit(text, size, w, h, bold: false, M, TextAnchor.MiddleLeft, out float s);
        Assert.Equal(expected, fitted);
        Assert.Equal(expectedSize, s, 2);
    }

    [Fact]
    public void The_floor_is_sixty_percent_but_never_under_the_legible_minimum()
    {
        Assert.Equal(30f, TextFit.Floor(50f), 3);
        Assert.Equal(TextFit.LegiblePixels, TextFit.Floor(10f), 3);
        Assert.Equal(6f, TextFit.Floor(6f), 3);
    }

    [Fact]
    public void A_label_draws_its_fitted_text_and_the_check_finds_no_overflow_but_finds_an_overlap()
    {
        Screen.SetSize(400, 400);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Text Label(string name, string text, Vector2 position)
        {
            var go = new GameObject(name);
            go.transform.SetParent(canvas.transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = position;
            rt.sizeDelta = new Vector2(100, 30);
            var label = go.AddComponent<Text>();
            label.text = text;
            label.fontSize = 20;
            label.alignment = TextAnchor.MiddleCenter;
            return label;
        }
        var previous = TextMetrics.measurer;
        TextMetrics.measurer = M;
        try
        {
            Label("Long", "a text far too long for its box", Vector2.Zero);
            Label("Over", "over", new Vector2(0, 10));
            var list = new DrawList();
            list.Build();
            Assert.Equal("a text far too\nlong for its box", list.Commands[0].text); // two lines fit at the floor
            var problems = TextOverflowCheck.Find(list, M, new Rect(0, 0, 400, 400));
            var only = Assert.Single(problems);
            Assert.Contains("overlaps \"over\"", only.problem);
        }
        finally { TextMetrics.measurer = previous; }
    }
}
