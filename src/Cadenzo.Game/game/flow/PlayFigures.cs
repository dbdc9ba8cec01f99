using Cadenzo;

/// <summary>
/// The figures of one play, worked out once from its stats: the results panel shows them and the
/// program prints them in its level report.
/// </summary>
public sealed record PlayFigures(float accuracyPercent, int judgedNotes, string grade, bool fullCombo, bool newBest, HitErrorSummary timing)
{
    public static readonly PlayFigures None = new(0f, 0, ResultGrade.Lowest, false, false, HitErrorSummary.Of(ReadOnlySpan<float>.Empty));

    public static PlayFigures Of(StatsSystem stats)
    {
        int judged = LevelResults.JudgedNotes(stats);
        float accuracy = LevelResults.AccuracyPercent(stats);
        return new PlayFigures(
            accuracy,
            judged,
            ResultGrade.Of(accuracy, stats.missed, judged),
            fullCombo: judged > 0 && stats.missed == 0,
            // A play that does not count (autoplay, no-fail, practice) is never a new best.
            newBest: stats.storeBestScore && stats.score > stats.bestBeforePlay,
            HitErrorSummary.Of(stats.hitErrors.errorsMilliseconds));
    }
}
