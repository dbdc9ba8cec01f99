namespace Cadenzo;

/// <summary>
/// The two marks of a section loop, in song seconds. Setting a mark that would stand on the wrong side
/// of the other swaps them (the player meant the section between the two points); a section shorter
/// than <see cref="MinLengthSeconds"/> is refused with a message. The loop plays once both stand.
/// </summary>
public struct LoopMarks
{
    /// <summary>The shortest section, in song seconds: shorter, the lead-in would be the whole loop.</summary>
    public const double MinLengthSeconds = 0.5;

    public double? a { get; private set; }
    public double? b { get; private set; }

    public readonly bool IsSet => a.HasValue && b.HasValue;

    /// <summary>Sets A (<paramref name="isB"/> false) or B at <paramref name="time"/>; returns null, or why the
    /// mark was refused (the marks then stay as they were).</summary>
    public string? Set(bool isB, double time)
    {
        if (!double.IsFinite(time)) return "The loop mark is not a time.";
        double? other = isB ? a : b;
        if (other is double o && Math.Abs(time - o) < MinLengthSeconds)
            return FormattableString.Invariant($"A loop needs A and B at least {MinLengthSeconds:0.0} s apart; set the mark further away.");
        if (isB) b = time; else a = time;
        // B before A: the two points still make one section.
        if (a is double x && b is double y && y < x) (a, b) = (y, x);
        return null;
    }

    public void Clear() => a = b = null;
}
