/*
 * Loads the real menu scene and compares the details panel's texts, bars and place on screen with
 * songs written for the test. The order matters: song files first, then GameBuild.Register so they
 * become level entries, then the menu scene. Plays go into a library index in the test's data
 * folder, which is put in SongLibraryIndex.Current before the menu opens. The panel shows a
 * chart's facts on the next frame but its scores only after a background read, so tests step
 * frames until the loading text is gone.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Library;

namespace Cadenzo.Tests.Content;

/// <summary>The details panel of the real menu in a landscape window: the focused chart's facts at once,
/// its top scores from a temporary library database once read, following the focus and Left/Right;
/// left out of a portrait window, where it reads nothing.</summary>
public class SongDetailsPanelTests : OwnSongTest
{
    /// <summary>One song, "Metal Madness" by "Riff Lord", with charts of 2, 8 and 4 notes (one audio file).</summary>
    private static void WriteThreeCharts()
    {
        var folder = Path.Combine(SongLibrary.FolderPath, "Metal");
        Directory.CreateDirectory(folder);
        var audio = Path.Combine(folder, "metal.wav");
        WavWriter.Write(audio, new AudioClip("metal", new float[8000], 1, 8000));
        // The files are out of order on purpose: by note count a is Easy (2), c is Normal (4) and
        // b is Hard (8), so an order taken from the file names would fail the tests.
        foreach (var (file, notes) in new[] { ("a", 2), ("b", 8), ("c", 4) })
        {
            var song = new SongItem { name = "Metal Madness", artist = "Riff Lord", bpm = 140 };
            // The last of eight notes starts at 0.8 s and ends at 0.85 s, inside the one second of
            // audio (8000 samples at 8000 Hz).
            for (int i = 0; i < notes; i++)
                song.notes.Add(new MidiNote { noteName = NoteName.C, noteOctave = 4, time = 0.1f * (i + 1), noteLength = 0.05f, beatIndex = i, beatLengthIndex = 0.1f });
            SongAssetFile.Save(song, Path.Combine(folder, file + SongAssetFile.Extension), audio);
        }
    }

    /// <summary>
    /// Works only after GameBuild.Register. A built-in entry has no own song, so its null compares
    /// as not true. The match is on the end of the path, and Single throws unless exactly one entry
    /// fits.
    /// </summary>
    private static int EntryOfAsset(string file) =>
        Enumerable.Range(0, GameBuild.LevelCount).Single(e => GameBuild.OwnSongAt(e)?.assetPath.EndsWith(file + SongAssetFile.Extension, StringComparison.Ordinal) == true);

    /// <summary>
    /// Practice follows from the rate: 1.25 and 0.8 both mark the play as practice, 1 does not. The
    /// chart key comes from the entry's build index, so the entry must be registered already.
    /// </summary>
    private static PlayRecord Play(int entry, int score, double accuracy, string grade, double rate = 1, string modifiers = "", bool autoplay = false) => new()
    {
        chartKey = BestScoreKeys.For(GameBuild.LevelBuildIndex(entry)),
        levelName = "Metal Madness",
        playedAtUnixMs = new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
        score = score,
        accuracyPercent = accuracy,
        grade = grade,
        rate = rate,
        practice = rate != 1,
        modifiers = modifiers,
        autoplay = autoplay,
        result = "finished",
    };

    /// <summary>
    /// Makes the index current so that the menu's panel reads from it; the caller owns it and
    /// disposes it at the end of the test.
    /// </summary>
    private SongLibraryIndex OpenIndex()
    {
        var index = SongLibraryIndex.Open(DataDir, SongLibrary.FolderPath) ?? throw new InvalidOperationException("library.db could not be made");
        SongLibraryIndex.Current = index;
        return index;
    }

    /// <summary>
    /// Sets the window size before the scene loads, so the menu is laid out for it from the start.
    /// The row is focused as a player would do it, and the last step lets the panel follow the
    /// focus.
    /// </summary>
    private static (SongDetailsPanel panel, iLevels row, KeyboardNavigator navigator) OpenMenu(int width, int height, string title = "Metal Madness")
    {
        Screen.SetSize(width, height);
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        var panel = GameObject.FindObjectOfType<SongDetailsPanel>(includeInactive: true)!;
        // Single also checks the grouping: three charts of one song must share one row, or this
        // throws.
        var row = GameObject.FindObjectsOfType<iLevels>().Single(r => r.NameTxt!.text == title);
        // A modal dialog has a navigator of its own; the one wanted here belongs to the menu.
        var navigator = GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);
        KeyboardNavigator.keyboardActive = true;
        navigator.Focus(row.GetComponent<Button>());
        Step();
        return (panel, row, navigator);
    }

    /// <summary>Steps frames until the worker's read of the shown chart is on the panel (a generous bound).</summary>
    private static void UntilRead(SongDetailsPanel panel)
    {
        // The sleep gives the worker real time and the step lets the panel take over its result.
        // At 2 ms a turn the bound is at least four seconds.
        for (int i = 0; i < 2000 && panel.playTexts[0].text == ChartDetailsText.PlaysLoading; i++)
        {
            Thread.Sleep(2);
            Step();
        }
        // The loop also ends when its bound runs out, so this tells a finished read from a
        // timeout.
        Assert.NotEqual(ChartDetailsText.PlaysLoading, panel.playTexts[0].text);
    }

    /// <summary>The facts line: lanes and notes, the length (its format is tested on its own), the tempo.</summary>
    private static void AssertFacts(SongDetailsPanel panel, string start, string tempo)
    {
        // A line such as "4 lanes  |  2 notes  |  0:01  |  140 bpm" gives four parts; the first
        // two are joined again for the comparison and the third is checked only for its form.
        var parts = panel.factsText!.text.Split("  |  ");
        Assert.Equal(start, string.Join("  |  ", parts[..2]));
        Assert.Matches(@"^\d+:\d\d$", parts[2]);
        Assert.Equal(tempo, parts[3]);
    }

    /// <summary>
    /// Unused score lines are empty texts, so the array's length is the number of lines the player
    /// sees.
    /// </summary>
    private static string[] Plays(SongDetailsPanel panel) => panel.playTexts.Select(t => t.text).Where(t => t.Length > 0).ToArray();
    /// <summary>
    /// Counts the bars switched on. Notes close together may share one, so tests expect a range
    /// with the note count as its upper end.
    /// </summary>
    private static int Bars(SongDetailsPanel panel) => panel.bars.Count(b => b.gameObject.activeSelf);

    /// <summary>
    /// Six plays are recorded over two charts, but only those at normal rate and without autoplay
    /// may be listed, best score first. The third chart gets none, to show the text for an empty
    /// list.
    /// </summary>
    [Fact]
    public void The_panel_shows_the_focused_chart_and_its_top_scores_and_follows_left_and_right()
    {
        WriteThreeCharts();
        using var index = OpenIndex();
        GameBuild.Register();
        int easy = EntryOfAsset("a"), normal = EntryOfAsset("c");
        index.RecordPlay(Play(normal, 9000, 91.5, "A"));
        index.RecordPlay(Play(normal, 12345, 97.25, "S", rate: 1.25)); // practice: never a top score
        index.RecordPlay(Play(normal, 8000, 85, "B", modifiers: "Mirror"));
        index.RecordPlay(Play(normal, 99999, 100, "SS", autoplay: true)); // the autoplay's plays are never top scores
        index.RecordPlay(Play(easy, 5000, 80, "B"));
        index.RecordPlay(Play(easy, 7000, 90, "A", rate: 0.8));
        // Plays are stored by a writer behind RecordPlay; without waiting for it the panel could
        // read the chart before its scores are there.
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        // Only the Normal chart gets an offset, so a panel that kept the old chart's value would
        // show after the Right key.
        PlayerSongOffsets.Set(PlayerSongOffsets.KeyFor(GameBuild.LevelBuildIndex(normal)), 12f);

        var (panel, _, _) = OpenMenu(1280, 720);
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(("Metal Madness", "Riff Lord"), (panel.titleText!.text, panel.artistText!.text));
        Assert.StartsWith("Easy  (1 of 3", panel.chartText!.text);
        AssertFacts(panel, "4 lanes  |  2 notes", "140 bpm");
        Assert.Equal("Song offset 0 ms", panel.offsetText!.text);
        UntilRead(panel);
        // The play is stored as a UTC instant and shown as a local day, so the expected day is
        // converted too and the test holds in any time zone.
        string day = new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero).ToLocalTime().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The 7,000 played at rate 0.8 is practice, so the lower 5,000 stands first and alone.
        Assert.Equal([$"1.  5,000   80.00 %   B   {day}"], Plays(panel));
        Assert.InRange(Bars(panel), 1, 2);

        TapKey(KeyCode.RightArrow);
        // Within the frame: the chart's facts and offset; its scores follow once read.
        Assert.StartsWith("Normal  (2 of 3", panel.chartText!.text);
        AssertFacts(panel, "4 lanes  |  4 notes", "140 bpm");
        Assert.Equal("Song offset +12 ms", panel.offsetText!.text);
        UntilRead(panel);
        Assert.Equal([$"1.  9,000   91.50 %   A   {day}", $"2.  8,000   85.00 %   B   {day}   Mirror"], Plays(panel));

        TapKey(KeyCode.RightArrow);
        Assert.StartsWith("Hard  (3 of 3", panel.chartText!.text);
        UntilRead(panel);
        Assert.Equal([ChartDetailsText.NoPlays], Plays(panel)); // a chart never played
        // Eight notes light more bars than the two of the Easy chart, which lit at most two.
        Assert.InRange(Bars(panel), 4, 8);
        TapKey(KeyCode.LeftArrow);
        // Read once, a chart's scores come back in the same frame.
        Assert.StartsWith("Normal", panel.chartText!.text);
        Assert.Equal(2, Plays(panel).Length);
    }

    /// <summary>
    /// No plays are recorded here; the test is about which song the panel picks for a focused
    /// control: a row, a button inside a row, or a button outside the list.
    /// </summary>
    [Fact]
    public void The_panel_follows_the_focus_to_another_song_and_keeps_it_when_the_focus_leaves_the_list()
    {
        WriteThreeCharts();
        WriteSong("Zephyr", bpm: 96, notes: 3);
        using var index = OpenIndex();
        GameBuild.Register();
        var (panel, _, navigator) = OpenMenu(1280, 720);
        Assert.Equal("Metal Madness", panel.titleText!.text);

        var zephyr = GameObject.FindObjectsOfType<iLevels>().Single(r => r.NameTxt!.text == "Zephyr");
        navigator.Focus(zephyr.GetComponent<Button>());
        Step();
        Assert.Equal(("Zephyr", "Unknown artist"), (panel.titleText!.text, panel.artistText!.text));
        AssertFacts(panel, "4 lanes  |  3 notes", "96 bpm");
        UntilRead(panel);
        Assert.Equal([ChartDetailsText.NoPlays], Plays(panel));

        // A row's Remove button stands for its row: the panel shows the song the button belongs to,
        // also when the focus comes to it from another row's button (an Up arrow).
        var metal = GameObject.FindObjectsOfType<iLevels>().Single(r => r.NameTxt!.text == "Metal Madness");
        // Zephyr has a single chart, so Right has no next chart to go to and moves on to the row's
        // Remove button.
        TapKey(KeyCode.RightArrow);
        Assert.Equal("Remove Button", navigator.focused!.gameObject.name);
        Assert.Same(zephyr, navigator.focused.GetComponentInParent<iLevels>());
        Assert.Equal("Zephyr", panel.titleText!.text);
        navigator.Focus(metal.GetComponent<LevelEntryStatus>()!.removeButton!.GetComponent<Button>());
        Step();
        Assert.Equal("Metal Madness", panel.titleText!.text);
        Assert.StartsWith("Easy  (1 of 3", panel.chartText!.text);

        // This button belongs to no row, so the panel has no new song to show and keeps the last
        // one.
        navigator.Focus(GameObject.Find("Settings Button")!.GetComponent<Button>());
        Step();
        Assert.Equal("Metal Madness", panel.titleText!.text);
    }

    /// <summary>
    /// Covers both sides of the window's shape in one menu visit: no reads while portrait, then one
    /// read after the turn to landscape.
    /// </summary>
    [Fact]
    public void In_a_portrait_window_the_panel_is_left_out_and_reads_nothing()
    {
        WriteThreeCharts();
        using var index = OpenIndex();
        GameBuild.Register();
        Screen.SetSize(540, 960);
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        var panel = GameObject.FindObjectOfType<SongDetailsPanel>(includeInactive: true)!;
        int reads = 0;
        var read = panel.reader;
        // Wraps the panel's reader to count its calls and still returns the real result, which
        // UntilRead needs later. The panel must exist first, so this comes after the scene load.
        panel.reader = chart => { reads++; return read(chart); };
        var row = GameObject.FindObjectsOfType<iLevels>().Single(r => r.NameTxt!.text == "Metal Madness");
        KeyboardNavigator.keyboardActive = true;
        GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null).Focus(row.GetComponent<Button>());
        Steps(3);
        // Moves the row from Easy to Normal while the panel is hidden; the check after the turn
        // relies on that choice being kept.
        TapKey(KeyCode.RightArrow);
        Assert.False(panel.gameObject.activeInHierarchy);
        Assert.Equal(0, reads);

        // Turned to landscape, it shows the chart the player stands on.
        Screen.SetSize(1280, 720);
        Steps(2);
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.StartsWith("Normal", panel.chartText!.text);
        UntilRead(panel);
        // One read, for Normal only: the Easy chart focused earlier is not caught up on.
        Assert.Equal(1, reads);
    }

    /// <summary>
    /// Both sizes are 16:9, so the same shares of the window must hold at either scale.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void In_landscape_the_list_and_the_panel_stand_side_by_side_inside_the_window(int width, int height)
    {
        WriteThreeCharts();
        GameBuild.Register();
        var (panel, _, _) = OpenMenu(width, height);
        // Screen rectangles are in window pixels, so they can be compared with each other and with
        // the window's size.
        var list = GameObject.Find("Scroll View")!.GetComponent<RectTransform>()!.screenRect;
        var details = panel.GetComponent<RectTransform>()!.screenRect;
        var window = new Rect(0, 0, width, height);
        foreach (var (name, r) in new[] { ("list", list), ("panel", details) })
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"the {name} stands at {r}, outside {window}");
        Assert.True(list.xMax <= details.xMin, $"the list ({list}) stands left of the panel ({details})");
        // At 1280 pixels wide the list may take about 486 to 589 pixels.
        Assert.InRange(list.width / width, 0.38f, 0.46f);
        // At 1280 by 720 the panel must be more than 576 pixels wide and more than 576 high.
        Assert.True(details.width > width * 0.45f && details.height > height * 0.8f, $"the panel uses the window: {details}");
        foreach (var name in new[] { "Sort Button", "Replays Button", "Lists Button", "Group Button", "Settings Button", "Search Help" })
        {
            // An object missing under its name makes the test throw here.
            var r = GameObject.Find(name)!.GetComponent<RectTransform>()!.screenRect;
            Assert.True(r.xMax <= details.xMin && r.xMin >= 0, $"{name} stands in the list's column: {r}");
        }
    }
}
