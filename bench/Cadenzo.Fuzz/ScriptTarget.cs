/*
 * Wraps the script parser as a fuzz target: bytes are decoded as UTF-8, split into lines and
 * parsed, and the steps that come back are checked for usable numbers. A null parse counts as a
 * refusal, not a failure.
 */
using System.Text;
using Cadenzo.Desktop;
using Cadenzo.Fuzzing;

namespace Cadenzo.Fuzz;

/// <summary>The desktop program's --script reader as a fuzz target.</summary>
public static class ScriptTarget
{
    public static FuzzTarget Create() => new("script file", new[]
    {
        Encoding.UTF8.GetBytes("# a comment\n0.5 down 270 480\n0.6 move 300 480\n0.7 up 300 480\n1.0 key D\n1.2 keydown F\n1.5 keyup F\n2.0 scene LayoutEditor\n"),
    }, input =>
    {
        var lines = Encoding.UTF8.GetString(input).Split('\n');
        var steps = ScriptedInput.Parse(lines, "fuzz", new List<string>());
        if (steps == null) return FuzzTarget.Refused;
        // Finiteness is tested apart from the sign because NaN < 0 is false.
        foreach (var s in steps)
            if (!double.IsFinite(s.seconds) || s.seconds < 0 || !float.IsFinite(s.windowPoint.X) || !float.IsFinite(s.windowPoint.Y))
                return $"a step at {s.seconds} s, point {s.windowPoint}";
        return null;
    }, 16L * 1024 * 1024, new[] { "NaN", "Infinity", "-1", "1e400", "#", " ", "down", "key", "D, F", "99", "\n" });
}
