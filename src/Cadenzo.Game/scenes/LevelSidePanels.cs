using System.Globalization;
using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The level's side panels of a landscape screen, left and right of the lanes (which keep their own
/// width in the middle): on the left the song and its chart, the progress with the chart's note
/// density, and the accuracy; on the right the live count of each hit level and of misses, the
/// combo and the longest combo. Hidden in portrait, where the HUD over the lanes shows the figures.
/// </summary>
public class LevelSidePanels : Component
{
    public const int SortingOrder = 12;
    /// <summary>Canvas units from the screen's middle to a panel's inner edge: half the portrait column and a gap.</summary>
    private const float Inner = 540f + 50f;

    public StatsSystem? stats;
    public SongManager? song;
    public Text? accuracyText, comboText, maxComboText, missText, progressText;
    public Image? densityPlayed;
    public readonly List<Text> levelCounts = new();
    private Texture2D? densityTexture;
    private Image? densityImage;
    private float songLength;
    // Figures last shown, so a text is only rebuilt when its figure changes.
    private int shownJudged = -1, shownCombo = -1, shownMaxCombo = -1, shownMissed = -1;
    private int[] shownCounts = [];

    public static LevelSidePanels Create(LevelScene level)
    {
        var safe = LayoutEditorWidgets.SafeAreaCanvas("Side Panels", SortingOrder, withBackground: false);
        var canvas = safe.transform.parent!.gameObject;
        var panels = canvas.AddComponent<LevelSidePanels>();
        panels.stats = level.statsSystem;
        panels.song = level.songManager;
        panels.songLength = level.song.clip?.length ?? 0f;
        var shownIn = canvas.AddComponent<LayoutShownIn>();

        var left = Side("Left Panel", safe.transform, left: true);
        var right = Side("Right Panel", safe.transform, left: false);
        shownIn.Add(left.gameObject);
        shownIn.Add(right.gameObject);
        panels.BuildLeft(left.transform, level);
        panels.BuildRight(right.transform, level);
        return panels;
    }

    private static RectTransform Side(string name, Transform parent, bool left)
    {
        // Hidden in portrait; its portrait place is the whole safe area, so nothing hidden stands off the screen.
        var rt = FlowUi.Fill(name, parent);
        LayoutPlacement.Add(rt, left
            ? Placement.Between(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(50, 60), new Vector2(-Inner, -60))
            : Placement.Between(new Vector2(0.5f, 0), Vector2.One, new Vector2(Inner, 60), new Vector2(-50, -60)));
        FlowUi.Panel(rt, FlowUi.PanelColor.WithAlpha(0.88f), FlowUi.Rounded).raycastTarget = false;
        return rt;
    }

    /// <summary>A text across the panel at <paramref name="top"/> canvas units under its top.</summary>
    private static Text Row(Transform panel, string name, float top, float height, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var rt = FlowUi.Rect(name, panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -top - height / 2), new Vector2(-80, height));
        return FlowUi.Label(rt, text, size, color, alignment, bold);
    }

    private void BuildLeft(Transform panel, LevelScene level)
    {
        var chart = new List<string> { level.options.ClampedTrackCount.ToString(CultureInfo.InvariantCulture) + " lanes" };
        if (!string.IsNullOrEmpty(level.song.difficulty)) chart.Add(level.song.difficulty!);
        if (!string.IsNullOrEmpty(level.song.artist)) chart.Add(level.song.artist!);
        Row(panel, "Song", 50, 110, level.song.name, 64f, FlowUi.Accent, bold: true);
        Row(panel, "Chart", 165, 60, string.Join("  ·  ", chart), 38f, FlowUi.DimText);

        Row(panel, "Progress Caption", 300, 56, "PROGRESS", 34f, FlowUi.DimText);
        progressText = Row(panel, "Progress", 300, 56, "", 40f, FlowUi.TextColor, TextAnchor.MiddleRight, bold: true);
        // The chart's note density over the song; the part already played is shaded over it.
        var graph = FlowUi.Rect("Note Density", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -380 - 240), new Vector2(-80, 480));
        densityImage = FlowUi.Panel(graph, Color.white);
        densityImage.raycastTarget = false;
        var played = FlowUi.Fill("Played", graph.transform);
        densityPlayed = FlowUi.Panel(played, new Color(1f, 1f, 1f, 0.22f));
        densityPlayed.raycastTarget = false;
        densityPlayed.type = Image.Type.Filled;
        densityPlayed.fillMethod = Image.FillMethod.Horizontal;
        densityPlayed.fillAmount = 0f;
        Row(panel, "Density Caption", 880, 50, "NOTE DENSITY", 30f, FlowUi.DimText);

        Row(panel, "Accuracy Caption", 1040, 56, "ACCURACY", 34f, FlowUi.DimText);
        accuracyText = Row(panel, "Accuracy", 1100, 150, "100.0%", 120f, FlowUi.TextColor, bold: true);
        level.songManager.onSongProgressDisplay.AddListener(s => { if (progressText != null) progressText.text = s; });
        level.songManager.onSongStartPlay.AddListener(PaintDensity);
        // The frame's judgements are counted after every Update: the figures follow them in the same frame.
        level.comboSystem.onJudgementsApplied.AddListener(ShowFigures);
    }

    private void BuildRight(Transform panel, LevelScene level)
    {
        Row(panel, "Hits Caption", 50, 60, "HITS", 40f, FlowUi.DimText, bold: true);
        var windows = level.statsSystem.windows;
        float y = 130;
        for (int i = 0; i < level.statsSystem.levels.Count; i++)
        {
            var hit = level.statsSystem.levels[i];
            var colour = i < windows.Count ? windows[i].color : FlowUi.TextColor;
            Row(panel, hit.name + " Caption", y, 96, hit.name, 60f, colour, bold: true);
            levelCounts.Add(Row(panel, hit.name, y, 96, "0", 64f, FlowUi.TextColor, TextAnchor.MiddleRight, bold: true));
            y += 116;
        }
        Row(panel, "Miss Caption", y, 96, "Miss", 60f, level.options.palette.miss, bold: true);
        missText = Row(panel, "Miss", y, 96, "0", 64f, FlowUi.TextColor, TextAnchor.MiddleRight, bold: true);

        Row(panel, "Combo Caption", 1040, 56, "COMBO", 34f, FlowUi.DimText);
        comboText = Row(panel, "Combo", 1100, 150, "0", 120f, FlowUi.TextColor, bold: true);
        Row(panel, "Max Combo Caption", 1290, 64, "Longest combo", 44f, FlowUi.DimText);
        maxComboText = Row(panel, "Max Combo", 1290, 64, "0", 48f, FlowUi.TextColor, TextAnchor.MiddleRight, bold: true);
        shownCounts = new int[levelCounts.Count];
        Array.Fill(shownCounts, -1);
    }

    /// <summary>Paints the density of the notes the song manager took for this play.</summary>
    private void PaintDensity()
    {
        if (densityImage == null || song?.currnetNotes == null) return;
        densityTexture = NoteDensity.Paint(NoteDensity.Bins(song.currnetNotes, songLength, 96));
        densityImage.sprite = new Sprite("Note Density", densityTexture);
    }

    protected override void Update()
    {
        if (stats == null) return;
        if (densityPlayed != null && song != null && songLength > 0 && song.songPosition >= 0)
            densityPlayed.fillAmount = Math.Clamp(song.songPosition / songLength, 0f, 1f);
        ShowFigures();
    }

    private void ShowFigures()
    {
        if (stats == null) return;
        for (int i = 0; i < levelCounts.Count && i < stats.levels.Count; i++)
            Show(levelCounts[i], stats.levels[i].count, ref shownCounts[i]);
        Show(missText, stats.missed, ref shownMissed);
        Show(comboText, stats.combo, ref shownCombo);
        Show(maxComboText, stats.maxCombo, ref shownMaxCombo);
        int judged = LevelResults.JudgedNotes(stats);
        if (judged != shownJudged && accuracyText != null)
        {
            shownJudged = judged;
            // No judged note yet: nothing missed, so the accuracy starts full.
            accuracyText.text = AccuracyText(judged == 0 ? 100f : LevelResults.AccuracyPercent(stats));
        }
    }

    private static void Show(Text? label, int value, ref int shown)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.text = DecimalText.Of(value);
    }

    // Every accuracy in tenths of a percent, made once each: a live figure makes no garbage.
    private static readonly string?[] accuracyTexts = new string?[1001];

    /// <summary>"97.5%", as the results write it.</summary>
    public static string AccuracyText(float percent)
    {
        int tenths = Math.Clamp((int)MathF.Round(percent * 10f, MidpointRounding.AwayFromZero), 0, 1000);
        return accuracyTexts[tenths] ??= (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "%";
    }
}
