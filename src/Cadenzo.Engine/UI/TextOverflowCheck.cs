using System.Globalization;

namespace Cadenzo.Engine;

/// <summary>
/// Finds the texts of a frame's draw list whose drawn bounds (measured as the program draws them)
/// leave their box or the screen, or overlap another text not covered by a shape painted between
/// them (a dialog's backdrop). A text in a scroll view partly scrolled out of sight is checked
/// against its box only; faded-out and rotated texts are left out; a text over an equal one is its shadow.
/// </summary>
public static class TextOverflowCheck
{
    private const float Tolerance = 1f;

    public static List<TextProblem> Find(DrawList list, ITextMeasurer m, Rect screen)
    {
        var problems = new List<TextProblem>();
        var commands = list.Commands;
        var shown = new List<(int index, Rect bounds)>();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind != DrawKind.Text || string.IsNullOrEmpty(c.text) || c.color.a <= 0.05f || c.rotationDegrees != 0f) continue;
            var box = BoxOf(c);
            var bounds = DrawnBounds(c, m);
            if (!Contains(box, bounds)) problems.Add(new TextProblem(c.text, $"leaves its box: drawn {Describe(bounds)}, box {Describe(box)}"));
            if (c.clip is Rect clip && !Contains(clip, box)) continue;
            if (!Contains(screen, bounds)) problems.Add(new TextProblem(c.text, $"leaves the screen: drawn {Describe(bounds)}"));
            shown.Add((i, bounds));
        }
        for (int a = 0; a < shown.Count; a++)
            for (int b = a + 1; b < shown.Count; b++)
            {
                var (ia, ra) = shown[a];
                var (ib, rb) = shown[b];
                var overlap = UIWalker.Intersect(ra, rb);
                if (overlap.width <= Tolerance || overlap.height <= Tolerance) continue;
                if (commands[ia].text == commands[ib].text) continue;
                if (CoveredBetween(commands, ia, ib, overlap)) continue;
                problems.Add(new TextProblem(commands[ia].text!, $"overlaps \"{commands[ib].text!.Replace("\n", "\\n")}\" at {Describe(overlap)}"));
            }
        return problems;
    }

    /// <summary>The rectangle the text's glyphs take, in screen pixels (y up), as the program lays them out.</summary>
    public static Rect DrawnBounds(in DrawCommand c, ITextMeasurer m)
    {
        var text = c.text ?? "";
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float width = TextMetrics.WidestLine(m, text, c.fontSize, c.bold);
        float height = TextMetrics.BlockHeight(lines, c.fontSize);
        float blockHeight = lines * c.fontSize * TextMetrics.LineSpacing;
        var half = c.size / 2;
        int row = (int)c.alignment / 3, col = (int)c.alignment % 3;
        // The program centres each line of spacing on its glyphs: the block's top stands half a
        // spacing's extra above the first line's glyphs.
        float blockTop = row switch
        {
            0 => c.center.Y + half.Y,
            1 => c.center.Y + blockHeight / 2,
            _ => c.center.Y - half.Y + blockHeight,
        };
        float top = blockTop - (c.fontSize * TextMetrics.LineSpacing - c.fontSize) / 2;
        float left = col switch
        {
            0 => c.center.X - half.X,
            1 => c.center.X - width / 2,
            _ => c.center.X + half.X - width,
        };
        return new Rect(left, top - height, width, height);
    }

    private static Rect BoxOf(in DrawCommand c)
    {
        var half = new System.Numerics.Vector2(MathF.Abs(c.size.X), MathF.Abs(c.size.Y)) / 2;
        return Rect.MinMax(c.center.X - half.X, c.center.Y - half.Y, c.center.X + half.X, c.center.Y + half.Y);
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - Tolerance && inner.xMax <= outer.xMax + Tolerance
        && inner.yMin >= outer.yMin - Tolerance && inner.yMax <= outer.yMax + Tolerance;

    private static bool CoveredBetween(ReadOnlySpan<DrawCommand> commands, int below, int above, Rect overlap)
    {
        for (int k = below + 1; k < above; k++)
        {
            ref readonly var c = ref commands[k];
            if (c.kind == DrawKind.Text || c.color.a < 0.5f || c.rotationDegrees != 0f) continue;
            if (c.clip is Rect clip && !Contains(clip, overlap)) continue;
            if (Contains(BoxOf(c), overlap)) return true;
        }
        return false;
    }

    private static string Describe(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.xMin:0},{r.yMin:0})–({r.xMax:0},{r.yMax:0})");
}
