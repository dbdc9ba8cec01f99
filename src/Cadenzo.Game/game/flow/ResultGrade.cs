/// <summary>
/// The letter a play earns, from its accuracy (percent, hit levels weighted by their score share)
/// and its misses. A full combo (no miss) is needed for S and SS; the table is in docs/results.md.
/// </summary>
public static class ResultGrade
{
    /// <summary>Grade boundaries in accuracy percent, best first, with whether a miss rules the grade out.</summary>
    public static readonly (string grade, float minAccuracy, bool noMissOnly)[] Table =
    {
        ("SS", 100f, true),
        ("S", 95f, true),
        ("A", 90f, false),
        ("B", 80f, false),
        ("C", 70f, false),
    };

    public const string Lowest = "D";

    /// <summary>The grade of a play; a play that judged nothing is a D.</summary>
    public static string Of(float accuracyPercent, int misses, int judgedNotes)
    {
        if (judgedNotes <= 0 || float.IsNaN(accuracyPercent)) return Lowest;
        foreach (var (grade, minAccuracy, noMissOnly) in Table)
        {
            if (noMissOnly && misses > 0) continue;
            // A hundredth of a percent of float rounding must not cost an all-Perfect play its SS.
            if (accuracyPercent >= minAccuracy - 0.005f) return grade;
        }
        return Lowest;
    }
}
