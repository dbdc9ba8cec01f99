using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The ghost, on a level's root: once the chart is loaded it looks for the player's best replay of it
/// on a worker (<see cref="BestReplay"/>), and from then on shows, every frame, the player's score
/// minus the best play's score at the same song time ("+120", "−80"), updated as notes are judged.
/// The text changes only when the difference does.
/// </summary>
public sealed class GhostScore : Component
{
    public const string Caption = "VS BEST";

    public Text? label;
    public Text? caption;
    public LevelOptions? options;
    /// <summary>Folder searched for the best replay.</summary>
    public string folder = "";

    private SongManager? song;
    private StatsSystem? stats;
    private Task<ReplayRecord?>? search;
    private int shown = int.MinValue;

    /// <summary>The search for the best replay, once started (tests wait for it).</summary>
    public Task? searching => search;

    /// <summary>The best play's timeline, once found (null before, or when there is none).</summary>
    public GhostTimeline? timeline { get; private set; }
    /// <summary>The player's score minus the best play's at the song time now.</summary>
    public int difference { get; private set; }

    protected override void Awake()
    {
        song = GetComponent<SongManager>();
        stats = GetComponent<StatsSystem>();
    }

    protected override void Update()
    {
        if (song == null || stats == null || options == null) return;
        if (timeline == null)
        {
            if (search == null)
            {
                if (song.currnetNotes == null) return;
                var fingerprint = ChartFingerprint.Of(song.currnetNotes, options.ClampedTrackCount);
                int lanes = options.ClampedTrackCount;
                string windows = options.hitWindows.id, where = folder;
                float start = options.startSeconds;
                search = Task.Run(() => BestReplay.Find(where, fingerprint, lanes, windows, start));
                return;
            }
            if (!search.IsCompleted) return;
            var best = search.IsCompletedSuccessfully ? search.Result : null;
            if (best == null) { enabled = false; return; }
            timeline = GhostTimeline.From(best, song.currnetNotes!, options.hitWindows, options.noteScore);
            Log.Info($"Ghost: the best replay of this chart scored {best.score} ({timeline.HitCount} hits).");
            Show(true);
        }
        double now = song.SongHasStarted ? song.SongTimeAt(InputRig.frameTimestamp) : double.NegativeInfinity;
        difference = stats.score - timeline.ScoreAt(now);
        if (difference == shown || label == null) return;
        shown = difference;
        label.text = Text(difference);
        label.color = difference >= 0 ? FlowUi.Accent : FlowUi.AccentWarm;
    }

    /// <summary>"+120", "−80" (a true minus sign) or "±0".</summary>
    public static string Text(int difference) => difference switch
    {
        0 => "±0",
        > 0 => "+" + difference.ToString("N0", CultureInfo.InvariantCulture),
        _ => "−" + ((long)-(long)difference).ToString("N0", CultureInfo.InvariantCulture),
    };

    private void Show(bool on)
    {
        if (label != null) label.enabled = on;
        if (caption != null) caption.enabled = on;
    }
}
