using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;
using Cadenzo.Library;

/// <summary>
/// The replays list: every replay under the data folder's replays folder, newest first, with its
/// song, date, score and modifiers (read from each file's header alone) and, when its play is in the
/// library's history, that play's accuracy and grade; a damaged file is listed as damaged with the reason. Enter or a click watches a replay (Esc in it comes back here); Back or
/// Esc returns to the menu.
/// </summary>
public static class ReplaysScene
{
    public const string SceneName = "Replays";
    public const float RowHeight = 150f;

    public static SceneEntry Entry => new(SceneName, "Scenes/Replays.scene", Build);

    public static string Folder => Path.Combine(DataFolder.Path, ReplayLimits.FolderName);

    public static void Open() => SceneManager.LoadScene(SceneName);

    private static void Back() => SceneManager.LoadScene(GameBuild.MenuIndex);

    public static void Build(Scene scene)
    {
        SceneScreenSetup.AddScreenSettings();
        var safe = LayoutEditorWidgets.SafeAreaCanvas("Replays Canvas", 0, withBackground: true);
        var top = new Vector2(0.5f, 1f);
        FlowUi.Label(FlowUi.At("Title", safe.transform, top, new Vector2(0, -100), new Vector2(700, 120)), "Replays", 90f, FlowUi.TextColor, bold: true);
        FlowUi.Button("Back Button", safe.transform, new Vector2(0f, 1f), new Vector2(130, -100), new Vector2(220, 100), "Back", FlowUi.RowColor, Back, 44f);
        var status = FlowUi.Label(FlowUi.Rect("Status", safe.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 70), new Vector2(-80, 90)),
            "Arrows choose, Enter watches (Esc in it comes back here), Esc goes back.", 34f, FlowUi.Accent);
        var navigator = safe.gameObject.AddComponent<KeyboardNavigator>();
        navigator.onBack.AddListener(Back);

        var content = FlowUi.ScrollList(safe.transform, new Vector2(0, 40), new Vector2(-60, -400), spacing: 16f, rowHeight: RowHeight).transform;
        var entries = ReplayListing.Of(Folder);
        // One read of the history for the whole list.
        var plays = SongLibraryIndex.Current?.PlaysByReplay();
        if (entries.Count == 0)
            FlowUi.Label(FlowUi.Rect("Empty", content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, RowHeight), new Vector2(0.5f, 1)),
                "No replays yet: every play you finish keeps one.", 40f, FlowUi.DimText);
        Button? first = null;
        foreach (var entry in entries)
        {
            var row = Row(content, entry, status, plays);
            first ??= row;
        }
        navigator.firstSelected = first;
        if (ReplayWatch.message is { } why)
        {
            status.text = why;
            status.color = FlowUi.AccentWarm;
            ReplayWatch.message = null;
        }
    }

    /// <summary>What the history says of a replay's play: "History 36.7% D", or that it is not there.</summary>
    public static string HistoryNote(PlayRecord? play) => play == null
        ? "Not in the history"
        : "History " + play.accuracyPercent.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "% " + play.grade;

    private static Button Row(Transform content, ReplayListEntry entry, Text status, Dictionary<string, PlayRecord>? plays)
    {
        var row = FlowUi.Rect(entry.fileName + " Row", content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, RowHeight), new Vector2(0.5f, 1));
        FlowUi.Panel(row, FlowUi.RowColor, FlowUi.Rounded);
        var button = row.gameObject.AddComponent<Button>();
        string title, detail;
        if (entry.header is { } h)
        {
            string when = entry.timeUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
            title = h.levelName + "   " + when;
            string score = h.score is int s ? "Score " + s.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : "Score not kept (an older replay)";
            // Without a library index there is no history to ask.
            if (plays != null) score += "   ·   " + HistoryNote(plays.GetValueOrDefault(entry.path));
            detail = score + "   ·   Modifiers: " + h.modifiers.Describe();
            button.onClick.AddListener(() =>
            {
                if (ReplayWatch.Start(entry.path, out var problem)) return;
                status.text = problem;
                status.color = FlowUi.AccentWarm;
            });
        }
        else
        {
            title = entry.fileName;
            detail = "Damaged: " + entry.problem;
            button.onClick.AddListener(() =>
            {
                status.text = $"{entry.fileName} cannot be watched: {entry.problem}.";
                status.color = FlowUi.AccentWarm;
            });
        }
        var name = FlowUi.Label(FlowUi.Rect("Title", row.transform, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(30, 0), new Vector2(-60, 0), new Vector2(0, 0.5f)),
            title, 44f, FlowUi.TextColor, TextAnchor.MiddleLeft, bold: true);
        FlowUi.FitOneLine(name, 900f, 44f, 28f);
        var info = FlowUi.Label(FlowUi.Rect("Detail", row.transform, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(30, 0), new Vector2(-60, 0), new Vector2(0, 0.5f)),
            detail, 32f, entry.IsDamaged ? FlowUi.AccentWarm : FlowUi.DimText, TextAnchor.MiddleLeft);
        FlowUi.FitOneLine(info, 900f, 32f, 22f);
        return button;
    }
}
