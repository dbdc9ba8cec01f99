using System.Globalization;
using System.Text;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The results panel of a level, shown when the song finishes: score, longest combo, misses, the
/// count of each hit level, the level's best score and the accuracy in percent, the grade, the
/// full-combo and new-best marks, and the timing of the hits: mean, spread and a hit-error graph,
/// with two offers from the median of the hits' errors (strays left out, <see cref="TimingEstimate"/>):
/// "Use for this song" moves the chart's own offset (<see cref="PlayerSongOffsets"/>), "Use for all
/// songs" the audio offset. Either one is taken once per results, and neither is focused first.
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
    public Text? GradeTxt;
    /// <summary>"FULL COMBO", "NEW BEST", or why the score is not stored.</summary>
    public Text? MarksTxt;
    /// <summary>The chart played and its difficulty rating at the rate played: "Overdrive  |  Hard  |  4.2".</summary>
    public Text? ChartTxt;
    /// <summary>The chart's name as the song list shows it (song and difficulty).</summary>
    public string chartName = "";
    /// <summary>Rates the chart as it was played (its notes at the rate played); null: no rating.</summary>
    public Func<ChartRating?>? rateChart;
    /// <summary>Mean and spread of the timing errors.</summary>
    public Text? TimingTxt;
    /// <summary>The modifiers in force at the play's end, in words.</summary>
    public Text? ModifiersTxt;
    /// <summary>Shows the hit-error graph of the play.</summary>
    public Image? GraphImage;
    /// <summary>Why this play's score is not stored as a best (autoplay, practice), or null.</summary>
    public string? notStoredReason;
    /// <summary>The hit windows the graph shades: the table the play was judged with.</summary>
    public HitWindowTable windows => stats?.windows ?? HitWindowPresets.Standard;
    /// <summary>The song's length in seconds, for the graph's timeline.</summary>
    public float songLengthSeconds;

    /// <summary>The figures of the last results shown (also printed by the program).</summary>
    public PlayFigures figures { get; private set; } = PlayFigures.None;
    public string grade => figures.grade;
    public bool fullCombo => figures.fullCombo;
    public bool newBest => figures.newBest;
    public HitErrorSummary timing => figures.timing;
    /// <summary>"Use for this song": the median into the chart's own offset (shown when the level has a key for it).</summary>
    public Button? SongOffsetButton;
    /// <summary>"Use for all songs": the median into the audio offset.</summary>
    public Button? GlobalOffsetButton;
    /// <summary>The stored-settings key of the chart's own offset; null: the level has none (no song button).</summary>
    public string? songOffsetKey;
    /// <summary>The rate the song played at: the errors are the player's milliseconds, a chart's own
    /// offset is song time, so a median taken at a practice rate is rate × as many song milliseconds.</summary>
    public double songRate = 1;
    /// <summary>Set once the play's median error was taken into an offset (one offer per results).</summary>
    public bool offsetApplied { get; private set; }

    public bool isShown { get; private set; }

    /// <summary>Shows the panel with the level's figures (bound to the song manager's finished event).</summary>
    public void ShowResults()
    {
        if (stats == null) return;
        isShown = true;
        TouchControlsCanvas?.SetActive(false);
        ResultsPanel?.SetActive(true);
        Set(ChartTxt, ChartLine(chartName, rateChart?.Invoke(), songRate));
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

        figures = PlayFigures.Of(stats);
        Set(GradeTxt, grade);
        if (GradeTxt != null) GradeTxt.color = GradeColor(grade);
        Set(MarksTxt, Marks());
        offsetApplied = false;
        Set(TimingTxt, TimingText(stats.hitErrors));
        Set(ModifiersTxt, "Modifiers: " + stats.modifiers.Describe());
        if (ModifiersTxt != null) FlowUi.FitOneLine(ModifiersTxt, 880f, 28f, 20f);
        ShowOffsetButtons(stats.hitErrors.count > 0);
        if (GraphImage != null)
        {
            var texture = HitErrorGraph.Paint(timing, stats.hitErrors.songTimesSeconds, stats.hitErrors.errorsMilliseconds, songLengthSeconds, windows);
            GraphImage.sprite = new Sprite("Hit Error Graph", texture);
        }
        Log.Info($"Results: score {stats.score}, max combo {stats.maxCombo}, misses {stats.missed}, accuracy {AccuracyTxt?.text}.");
        if (stats.hitErrors.count > 0)
        {
            var median = TimingEstimate.Of(stats.hitErrors.errorsSeconds);
            Log.Info(FormattableString.Invariant(
                $"Results timing: {stats.hitErrors.count} hits, mean {stats.hitErrors.MeanMilliseconds:+0.00;-0.00;0.00} ms, median {median.medianMs:+0.00;-0.00;0.00} ms, spread {stats.hitErrors.SpreadMilliseconds:0.00} ms."));
            // Every hit's error, for timing measurements: in the log file only.
            Log.Trace("Results timing, each hit in ms: " + string.Join(" ", stats.hitErrors.errorsSeconds.Select(e => (e * 1000).ToString("0.000", CultureInfo.InvariantCulture))));
        }
    }

    /// <summary>"Name  |  difficulty 4.2", with the rate when it is not 1 ("… difficulty 5.1 at 1.25×"); the name alone without a rating.</summary>
    public static string ChartLine(string name, ChartRating? rating, double rate)
    {
        if (rating == null) return name;
        string text = (name.Length > 0 ? name + "  |  " : "") + "difficulty " + rating.Text;
        if (Math.Abs(rate - 1) > 1e-6) text += " at " + rate.ToString("0.00", CultureInfo.InvariantCulture) + "×";
        return text;
    }

    /// <summary>"Timing +12.3 ms ± 8.1 ms" (positive: late on average), or that there was no hit.</summary>
    public static string TimingText(HitErrorLog errors) =>
        errors.count == 0
            ? "Timing: no hits"
            : "Timing " + errors.MeanMilliseconds.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + " ms ± "
              + errors.SpreadMilliseconds.ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>The play's median timing error (strays left out), in milliseconds, or null with no hit.</summary>
    private double? MedianMilliseconds() =>
        stats == null || stats.hitErrors.count == 0 ? null : TimingEstimate.Of(stats.hitErrors.errorsSeconds).medianMs;

    /// <summary>Takes the play's median timing error into the audio offset, so every song is judged
    /// centred on how this player hears the audio. Once per results.</summary>
    public void UseForAllSongs()
    {
        if (offsetApplied || MedianMilliseconds() is not { } median) return;
        offsetApplied = true;
        float before = PlayerOffsets.audioMilliseconds;
        PlayerOffsets.audioMilliseconds = before + (float)median;
        Log.Info(FormattableString.Invariant($"Audio offset set from {before:0.0} ms to {PlayerOffsets.audioMilliseconds:0.0} ms from this play's median timing."));
        Set(TimingTxt, $"Audio offset for all songs now {Ms(PlayerOffsets.audioMilliseconds)} ms");
        ShowOffsetButtons(false);
    }

    /// <summary>Takes the play's median timing error into this chart's own offset, so this song is
    /// judged centred on this play; other songs keep theirs. Once per results.</summary>
    public void UseForThisSong()
    {
        if (offsetApplied || songOffsetKey == null || MedianMilliseconds() is not { } median) return;
        offsetApplied = true;
        float before = PlayerSongOffsets.Get(songOffsetKey);
        PlayerSongOffsets.Set(songOffsetKey, before + (float)(median * songRate));
        float now = PlayerSongOffsets.Get(songOffsetKey);
        Log.Info(FormattableString.Invariant($"This song's offset ({songOffsetKey}) set from {before:0.0} ms to {now:0.0} ms from this play's median timing."));
        Set(TimingTxt, $"Offset for this song now {Ms(now)} ms");
        ShowOffsetButtons(false);
    }

    private void ShowOffsetButtons(bool show)
    {
        SongOffsetButton?.gameObject.SetActive(show && songOffsetKey != null);
        GlobalOffsetButton?.gameObject.SetActive(show);
    }

    private static string Ms(float ms) => ms.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);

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

    /// <summary>Notes judged so far: every hit of a level and every miss.</summary>
    public static int JudgedNotes(StatsSystem stats)
    {
        int judged = stats.missed;
        foreach (var level in stats.levels) judged += level.count;
        return judged;
    }

    private string Marks()
    {
        var parts = new List<string>(2);
        if (fullCombo) parts.Add("FULL COMBO");
        if (newBest) parts.Add("NEW BEST");
        if (notStoredReason != null) parts.Add(notStoredReason);
        return string.Join("  ·  ", parts);
    }

    /// <summary>The grade's colour: gold for the top grades down to grey.</summary>
    public static Color GradeColor(string grade) => grade switch
    {
        "SS" => Color.FromHex("#ffe36e"),
        "S" => Color.FromHex("#ffd23f"),
        "A" => Color.FromHex("#4cf08a"),
        "B" => Color.FromHex("#22ccff"),
        "C" => Color.FromHex("#a58bff"),
        _ => Color.FromHex("#8c93b8"),
    };

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
