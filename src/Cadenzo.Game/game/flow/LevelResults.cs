using System.Globalization;
using System.Text;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The results panel of a level, shown when the song finishes: score, longest combo, misses, the
/// count of each hit level, the level's best score and the accuracy in percent, and the timing of the
/// play: the mean and spread of its timing errors, with an offer to use the mean as the audio offset.
/// </summary>
public class LevelResults : Component
{
    public StatsSystem? stats;
    public GameObject? ResultsPanel;
    public GameObject? TouchControlsCanvas;
    public Text? ScoreTxt;
    public Text? MaxComboTxt;
    public Text? MissesTxt;
    public Text? HitLevelsTxt;
    public Text? BestTxt;
    public Text? AccuracyTxt;
    public Text? TimingTxt;
    public Button? ApplyOffsetButton;
    /// <summary>Set once the play's mean error was taken into the audio offset (one offer per results).</summary>
    public bool offsetApplied { get; private set; }

    public bool isShown { get; private set; }

    /// <summary>Shows the panel with the level's figures (bound to the song manager's finished event).</summary>
    public void ShowResults()
    {
        if (stats == null) return;
        isShown = true;
        TouchControlsCanvas?.SetActive(false);
        ResultsPanel?.SetActive(true);
        Set(ScoreTxt, Number(stats.score));
        Set(MaxComboTxt, Number(stats.maxCombo));
        Set(MissesTxt, Number(stats.missed));
        Set(BestTxt, Number(Math.Max(stats.highscore, stats.score)));
        Set(AccuracyTxt, AccuracyPercent(stats).ToString("0.0", CultureInfo.InvariantCulture) + "%");
        var lines = new StringBuilder();
        foreach (var level in stats.levels)
        {
            if (lines.Length > 0) lines.Append('\n');
            lines.Append(level.name).Append("  ").Append(Number(level.count));
        }
        Set(HitLevelsTxt, lines.ToString());
        offsetApplied = false;
        Set(TimingTxt, TimingText(stats.hitErrors));
        ApplyOffsetButton?.gameObject.SetActive(stats.hitErrors.count > 0);
        Log.Info($"Results: score {stats.score}, max combo {stats.maxCombo}, misses {stats.missed}, accuracy {AccuracyTxt?.text}.");
    }

    /// <summary>"Timing +12.3 ms ± 8.1 ms" (positive: late on average), or that there was no hit.</summary>
    public static string TimingText(HitErrorLog errors) =>
        errors.count == 0
            ? "Timing: no hits"
            : "Timing " + errors.MeanMilliseconds.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + " ms ± "
              + errors.SpreadMilliseconds.ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>Takes the play's mean timing error into the audio offset, so the next play is judged
    /// centred on how this player hears the audio. Once per results.</summary>
    public void ApplyMeanAsAudioOffset()
    {
        if (stats == null || offsetApplied || stats.hitErrors.count == 0) return;
        offsetApplied = true;
        float before = PlayerOffsets.audioMilliseconds;
        PlayerOffsets.audioMilliseconds = before + (float)stats.hitErrors.MeanMilliseconds;
        Log.Info($"Audio offset set from {before:0.0} ms to {PlayerOffsets.audioMilliseconds:0.0} ms from this play's mean timing.");
        Set(TimingTxt, $"Audio offset now {PlayerOffsets.audioMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms");
        ApplyOffsetButton?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Accuracy in percent: every judged note counts, a hit with its hit level's score share and a
    /// miss with nothing, so a perfect run is 100 and a run of misses 0. No judged note is 0.
    /// </summary>
    public static float AccuracyPercent(StatsSystem stats)
    {
        int judged = stats.missed;
        float earned = 0f;
        foreach (var level in stats.levels)
        {
            judged += level.count;
            earned += level.count * Math.Clamp(level.scorePrecentage, 0f, 1f);
        }
        return judged == 0 ? 0f : earned / judged * 100f;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
