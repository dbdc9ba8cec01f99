using System.Numerics;
using Cadenzo;
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Library;

/// <summary>
/// The details of the chart the player stands on in song select: title, artist, chart name, its facts,
/// rating and the song's own offset at once (from what the list already holds), then its note density
/// and the player's top scores once a worker has read them (the frame never waits on the database or
/// the disk). One read runs at a time, for the chart shown when it starts, so a fast scroll reads only
/// where it rests; what was read is kept for the menu's life. Idle, it does nothing.
/// </summary>
public class SongDetailsPanel : Component
{
    public SongSelection? selection;
    public Text? titleText, artistText, chartText, factsText, ratingText, offsetText, densityNote;
    public Text[] playTexts = Array.Empty<Text>();
    public RectTransform[] bars = Array.Empty<RectTransform>();
    public float graphHeight = 200f;

    /// <summary>Reads a chart's details; replaced by tests. Runs on a worker.</summary>
    public Func<ChartFacts, Func<ChartDetailsLoad>> reader = DefaultReader;
    /// <summary>The chart's rating, or null while not made.</summary>
    public Func<ChartFacts, double?> ratingOf = chart => GameBuild.Rating(chart.levelEntry + iLevelsManager.FirstLevelBuildIndex)?.value;

    /// <summary>What was read, by chart (a rescan that regroups the list makes new charts, read again).</summary>
    private readonly Dictionary<ChartFacts, ChartDetailsLoad> read = new(ReferenceEqualityComparer.Instance);
    private ChartFacts? shown;
    private ChartFacts? reading;
    private Task<ChartDetailsLoad>? pending;
    private bool ratingMissing;
    private double nextRatingLook;
    private bool subscribed;

    /// <summary>The chart shown now, or null before any.</summary>
    public ChartFacts? chart => shown;

    protected override void Start() => Subscribe();

    protected override void OnEnable()
    {
        Subscribe();
        if (selection?.current is { } current && !ReferenceEquals(current, shown)) Show(current);
    }

    private void Subscribe()
    {
        if (subscribed || selection == null) return;
        selection.onChartChosen.AddListener(OnChartChosen);
        subscribed = true;
    }

    private void OnChartChosen(ChartFacts chosen)
    {
        // Left out of the layout (a portrait screen): nothing is read until it shows.
        if (gameObject.activeInHierarchy) Show(chosen);
    }

    /// <summary>Shows <paramref name="facts"/>: what is known now at once, the rest when read.</summary>
    public void Show(ChartFacts facts)
    {
        shown = facts;
        var own = GameBuild.OwnSongAt(facts.levelEntry);
        var indexed = own?.indexed;
        bool generated = own?.generatesChart ?? facts.notes == null;
        SetLine(titleText, facts.title, 72f);
        SetLine(artistText, string.IsNullOrWhiteSpace(facts.artist) ? "Unknown artist" : facts.artist!, 44f);
        SetLine(chartText, ChartName(facts, selection?.currentSong), 52f);
        SetLine(factsText, ChartDetailsText.Facts(facts, indexed?.tempoMin, indexed?.tempoMax), 40f);
        ShowRating(generated);
        SetLine(offsetText, ChartDetailsText.Offset(PlayerSongOffsets.Get(PlayerSongOffsets.KeyFor(facts.levelEntry + iLevelsManager.FirstLevelBuildIndex))), 36f);
        if (read.TryGetValue(facts, out var known)) Apply(known, generated);
        else
        {
            ShowPlays(null);
            ShowDensity(null, generated ? ChartDetailsText.MadeWhenPlayed : "");
            StartRead();
        }
    }

    /// <summary>Before any song is focused: says how to see a song's details.</summary>
    public void ShowNothing()
    {
        SetLine(titleText, "No song chosen", 72f);
        SetLine(artistText, ChartDetailsText.ChooseASong, 44f);
        foreach (var label in new[] { chartText, factsText, ratingText, offsetText }) SetLine(label, "", 40f);
        for (int i = 0; i < playTexts.Length; i++) SetLine(playTexts[i], "", 38f);
        ShowDensity(null, "");
    }

    protected override void Update()
    {
        if (pending is { IsCompleted: true } done)
        {
            var facts = reading!;
            pending = null;
            reading = null;
            if (!done.IsCompletedSuccessfully)
                Log.Warning($"The details of \"{facts.title}\" could not be read ({done.Exception?.GetBaseException().Message}); the panel shows its facts only.");
            var load = done.IsCompletedSuccessfully ? done.Result : new ChartDetailsLoad(Array.Empty<PlayRecord>(), null);
            read[facts] = load;
            if (ReferenceEquals(facts, shown)) Apply(load, GeneratesChart(facts));
            StartRead();
        }
        // A rating made on a worker after the focus came is shown when it is ready (looked for twice a second).
        if (ratingMissing && shown != null && Time.realtimeSinceStartupAsDouble >= nextRatingLook) ShowRating(GeneratesChart(shown));
    }

    /// <summary>Reads the shown chart when it is not read and no read runs: a fast scroll reads only where it rests.</summary>
    private void StartRead()
    {
        if (pending != null || shown == null || read.ContainsKey(shown)) return;
        reading = shown;
        pending = Task.Run(reader(shown));
    }

    private void Apply(ChartDetailsLoad load, bool generated)
    {
        ShowPlays(load.plays);
        ShowDensity(load.density, load.density != null ? "" : generated ? ChartDetailsText.MadeWhenPlayed : "No note graph: the chart's notes could not be read.");
    }

    private void ShowRating(bool generated)
    {
        if (shown == null) return;
        double? rating = ratingOf(shown);
        ratingMissing = rating == null && !generated;
        nextRatingLook = Time.realtimeSinceStartupAsDouble + 0.5;
        SetLine(ratingText, ChartDetailsText.Rating(rating, generated), 48f);
    }

    private void ShowPlays(IReadOnlyList<PlayRecord>? plays)
    {
        for (int i = 0; i < playTexts.Length; i++)
        {
            string line = plays == null ? (i == 0 ? ChartDetailsText.PlaysLoading : "")
                : plays.Count == 0 ? (i == 0 ? ChartDetailsText.NoPlays : "")
                : i < plays.Count ? ChartDetailsText.Play(i + 1, plays[i]) : "";
            SetLine(playTexts[i], line, 38f);
        }
    }

    private void ShowDensity(int[]? counts, string note)
    {
        int most = counts == null || counts.Length == 0 ? 0 : counts.Max();
        for (int i = 0; i < bars.Length; i++)
        {
            int c = counts != null && i < counts.Length ? counts[i] : 0;
            float h = most == 0 || c == 0 ? 0f : MathF.Max(4f, c / (float)most * graphHeight);
            bars[i].sizeDelta = bars[i].sizeDelta with { Y = h };
            bars[i].gameObject.SetActive(h > 0);
        }
        SetLine(densityNote, note, 36f);
    }

    private static string ChartName(ChartFacts facts, SongEntry? song)
    {
        // The name the list shows for the chart, from its song's entry when it has one.
        if (song != null)
            for (int i = 0; i < song.charts.Count; i++)
                if (ReferenceEquals(song.charts[i], facts))
                    return song.charts.Count > 1 ? $"{song.chartNames[i]}  ({i + 1} of {song.charts.Count}, Left/Right for the others)"
                        : song.chartNames[i] is { Length: > 0 } name ? name + "  (the only chart)" : "The only chart";
        return facts.difficultyName is { Length: > 0 } own ? own : "Chart";
    }

    private static bool GeneratesChart(ChartFacts facts) => GameBuild.OwnSongAt(facts.levelEntry)?.generatesChart ?? facts.notes == null;

    private static void SetLine(Text? label, string text, float size)
    {
        if (label == null) return;
        label.text = text;
        FlowUi.FitOneLine(label, label.rectTransform.rect.width, size, size * 0.6f);
    }

    private static Func<ChartDetailsLoad> DefaultReader(ChartFacts facts)
    {
        // Everything the worker needs is taken here, on the main thread.
        int buildIndex = facts.levelEntry + iLevelsManager.FirstLevelBuildIndex;
        string key = BestScoreKeys.For(buildIndex);
        var own = GameBuild.OwnSongAt(facts.levelEntry);
        string? asset = own != null && !own.generatesChart ? own.assetPath : null;
        var index = SongLibraryIndex.Current;
        double? length = facts.lengthSeconds;
        // A demo song's chart is in memory, written in beats at one tempo.
        Func<IEnumerable<double>>? times = null;
        if (own == null && facts.notes != null && DemoSongs.Find(facts.title) is { } demo && demo.bpm > 0)
            times = () => demo.chart.Select(n => n.beat * 60.0 / demo.bpm);
        return () => ChartDetailsLoad.Read(index, key, asset, length, times);
    }
}
