using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Import;

namespace Cadenzo.Tests.Content;

/// <summary>
/// Dropped files in the menu: an entry at once with the importer's progress, then the playable
/// level (one entry per asset written) or the importer's error line; and removing a song.
/// </summary>
public class SongImportMenuTests : OwnSongTest
{
    /// <summary>
    /// Once set, the gate stays open for every later import of the same test; tests that don't look
    /// at progress open it early.
    /// </summary>
    private readonly ManualResetEventSlim importMayFinish = new(false);
    /// <summary>
    /// Lies beside my-songs, so a dropped file reaches the queue only through Enqueue and not by
    /// the folder watch.
    /// </summary>
    private readonly string outside;

    public SongImportMenuTests()
    {
        outside = Path.Combine(DataDir, "outside");
        Directory.CreateDirectory(outside);
    }

    public override void Dispose()
    {
        // Opened before the base resets the queue, so an importer still waiting at the gate can
        // end.
        importMayFinish.Set();
        base.Dispose();
    }

    /// <summary>An importer that reports half way, waits for the test, then writes one asset per difficulty given in the file.</summary>
    private ImportResult SlowImporter(string path, string mySongs, IProgress<float>? progress, CancellationToken cancel)
    {
        progress?.Report(0.5f);
        // The wait is bounded, so a test that fails before opening the gate does not leave the
        // worker waiting forever.
        importMayFinish.Wait(TimeSpan.FromSeconds(10));
        // The dropped file is a script, not audio: "fail" or "throw" on the first line picks that
        // outcome, otherwise each line names one song to write.
        var lines = File.ReadAllLines(path);
        if (lines[0] == "fail") return ImportResult.Failed($"{Path.GetFileName(path)}: no beat could be found in it.");
        if (lines[0] == "throw") throw new InvalidOperationException("importer bug");
        // Mix.ogg gets the folder my-songs/Mix, which holds all its difficulties.
        var folder = Path.Combine(mySongs, Path.GetFileNameWithoutExtension(path));
        // Select is lazy; ToList makes the songs be written here, before the result is handed
        // back.
        return ImportResult.Wrote(lines.Select(difficulty => WriteSong(difficulty, folder: folder)).ToList());
    }

    private string DropFile(string name, params string[] lines)
    {
        var path = Path.Combine(outside, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The queue must be current before the scene loads, so that the menu works with this importer.
    /// Songs that should be listed from the start must be on disk before this call, because it
    /// registers them.
    /// </summary>
    private (iLevelsManager list, SongImportQueue queue) OpenMenu()
    {
        var queue = new SongImportQueue(SlowImporter, SongLibrary.FolderPath);
        SongImportQueue.Current = queue;
        GameBuild.Register();
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        return (GameObject.FindObjectOfType<iLevelsManager>()!, queue);
    }

    /// <summary>
    /// Built-in songs have rows too, so tests compare with a count taken before instead of a fixed
    /// number.
    /// </summary>
    private static LevelEntryStatus[] Rows() =>
        GameObject.FindObjectsOfType<LevelEntryStatus>().Where(s => s.gameObject.activeSelf).ToArray();

    /// <summary>
    /// Throws when no row or more than one has the name, so finding a row also proves it is the
    /// only one.
    /// </summary>
    private static LevelEntryStatus RowNamed(string name) => Rows().Single(r => r.entry!.NameTxt!.text == name);

    [Fact]
    public void A_drop_shows_an_entry_with_progress_at_once_then_one_playable_entry_per_written_asset()
    {
        var (list, queue) = OpenMenu();
        int before = Rows().Length;

        queue.Enqueue(DropFile("Mix.ogg", "Mix Easy", "Mix Hard"));
        // Comparing floats exactly works here because 0.5 has an exact binary form and is the
        // value the importer reports.
        StepUntil(() => queue.Items[0].progress == 0.5f, "the importer's progress");
        // The progress is set from the worker; the row shows it only after the menu has run a
        // frame.
        Steps(2);

        var row = RowNamed("Mix.ogg");
        Assert.Equal(before + 1, Rows().Length);
        Assert.Equal("Importing… 50%", row.statusText!.text);
        Assert.True(row.progressGroup!.activeSelf);
        Assert.Equal(0.5f, row.progressFill!.fillAmount);
        Assert.False(row.entryButton!.interactable);

        importMayFinish.Set();
        // Waits for the asset written last, so both rows are expected by then.
        StepUntil(() => Rows().Any(r => r.entry!.NameTxt!.text == "Mix Hard"), "the second difficulty's entry");

        var easy = RowNamed("Mix Easy");
        var hard = RowNamed("Mix Hard");
        // Two more than before, not three: the row of the import itself gives way to the songs it
        // wrote.
        Assert.Equal(before + 2, Rows().Length);
        Assert.True(easy.entryButton!.interactable);
        Assert.False(easy.progressGroup!.activeSelf);
        Assert.Equal("My song  |  120 bpm", easy.statusText!.text);
        // New songs go to the end of the level list, and Mix Hard was written last.
        Assert.Equal(GameBuild.LevelCount - 1, hard.entry!.index);
        Assert.Equal("Mix Hard", iLevelsManager.LevelName(GameBuild.LevelBuildIndex(hard.entry.index)));
        Assert.Contains(hard.entry, list.ilevels);

        // The new level plays: its scene is in the build list and builds with the song's audio.
        SceneManager.LoadSceneNow(GameBuild.LevelBuildIndex(hard.entry.index));
        Step();
        Assert.NotNull(GameObject.FindObjectOfType<SongManager>()!.audioSource!.clip);
    }

    /// <summary>
    /// The gate stays shut, so the row is still an import when the search is typed. "mix" finds
    /// Mix.ogg regardless of case; a tempo condition hides it.
    /// </summary>
    [Theory]
    [InlineData("mix", true)]
    [InlineData("amber", false)]
    [InlineData("bpm>100", false)]
    public void A_running_import_shows_under_a_search_only_when_its_name_holds_the_words(string search, bool shown)
    {
        var (_, queue) = OpenMenu();
        queue.Enqueue(DropFile("Mix.ogg", "Mix Easy"));
        StepUntil(() => queue.Items[0].progress == 0.5f, "the importer's progress");
        Steps(2);
        InputRig.FeedText(search);
        Steps(2);
        Assert.Equal(shown, Rows().Any(r => r.entry!.NameTxt!.text == "Mix.ogg"));
    }

    /// <summary>
    /// The first case is a failure the importer reports itself, the second an exception, whose
    /// message the queue puts in brackets behind its own text.
    /// </summary>
    [Theory]
    [InlineData("fail", "Bad.ogg: no beat could be found in it.")]
    [InlineData("throw", "Bad.ogg: the import failed unexpectedly (importer bug).")]
    public void A_failed_import_shows_its_error_on_the_entry_and_in_the_log_and_can_be_dismissed(string behaviour, string error)
    {
        var (_, queue) = OpenMenu();
        int before = Rows().Length;
        importMayFinish.Set();

        queue.Enqueue(DropFile("Bad.ogg", behaviour));
        // Waits for finished, which a failed import reaches as well as a successful one.
        StepUntil(() => queue.Items[0].finished, "the import");
        Steps(2);

        var row = RowNamed("Bad.ogg");
        Assert.Equal(error, row.statusText!.text);
        Assert.False(row.progressGroup!.activeSelf);
        Assert.False(row.entryButton!.interactable);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, error));
        Assert.Equal("Dismiss", row.removeCaption!.text);

        // On a failed import the same button only dismisses the row: no question is asked, and the
        // row is gone without another frame.
        row.OnRemoveClicked();
        Assert.Equal(before, Rows().Length);
    }

    [Fact]
    public void An_import_that_finished_during_a_level_is_listed_when_the_menu_comes_back()
    {
        var (_, queue) = OpenMenu();
        importMayFinish.Set();
        SceneManager.LoadSceneNow(GameBuild.LoadingIndex);
        queue.Enqueue(DropFile("Later.ogg", "Later"));
        // Blocks without stepping a frame, so the import ends while no menu is there to notice it.
        Assert.True(queue.WaitIdle(TimeSpan.FromSeconds(10)));

        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        // The name alone is not enough: the row must also be playable, which a row of a running
        // import is not.
        StepUntil(() => Rows().Any(r => r.entry!.NameTxt!.text == "Later" && r.entryButton!.interactable), "the imported entry");
        Assert.DoesNotContain(Rows(), r => r.entry!.NameTxt!.text == "Later.ogg");
    }

    [Fact]
    public void Audio_put_into_my_songs_is_imported_once_and_songs_with_an_asset_are_left_alone()
    {
        WriteSong("Known");
        var (_, queue) = OpenMenu();
        importMayFinish.Set();
        // Put there after the menu opened, so the folder watch has to find it.
        File.WriteAllLines(Path.Combine(SongLibrary.FolderPath, "New.mp3"), new[] { "New" });

        queue.WatchFolder();
        StepUntil(() => queue.Items.Count == 1 && queue.Items[0].finished, "the import of the new file");
        // Further frames give the watch a chance to pick up the audio the import has just written,
        // which the last check rules out.
        Steps(3);

        Assert.Equal(Path.Combine(SongLibrary.FolderPath, "New.mp3"), queue.Items[0].sourcePath);
        Assert.True(RowNamed("New").entryButton!.interactable);
        Assert.Single(queue.Items); // neither the known song nor the files the import wrote are taken for new ones
    }

    [Fact]
    public void Removing_an_imported_song_asks_first_then_deletes_its_folder_and_takes_the_entry_off_the_list()
    {
        var folder = Path.Combine(SongLibrary.FolderPath, "Mix");
        // One song has a folder of its own and the other lies directly in my-songs, so the removal
        // must take the first folder and nothing beside it.
        WriteSong("Mix Easy", folder: folder);
        WriteSong("Keep");
        OpenMenu();
        // The dialog is hidden until it has something to ask, so the search must include inactive
        // objects.
        var dialog = GameObject.FindObjectOfType<ConfirmDialog>(includeInactive: true)!;
        var row = RowNamed("Mix Easy");
        Assert.True(row.removeButton!.activeSelf);
        Assert.False(RowsOfDemo().Any(r => r.removeButton!.activeSelf), "demo songs cannot be removed");

        row.OnRemoveClicked();
        Assert.True(dialog.isOpen);
        Assert.Equal("Remove \"Mix Easy\"? Its files in my-songs are deleted.", dialog.questionText!.text);
        // Closing without confirming counts as no: the files must still be there.
        dialog.Close();
        Assert.True(Directory.Exists(folder));

        row.OnRemoveClicked();
        dialog.Confirm();
        Assert.False(Directory.Exists(folder));
        Assert.True(File.Exists(Path.Combine(SongLibrary.FolderPath, "Keep.song.json")));
        Assert.DoesNotContain(Rows(), r => r.entry!.NameTxt!.text == "Mix Easy");

        // The menu of a later visit in this run does not bring it back.
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        Assert.DoesNotContain(Rows(), r => r.entry!.NameTxt!.text == "Mix Easy");
    }

    [Fact]
    public void Removing_a_song_that_links_to_outside_my_songs_says_on_its_entry_what_was_kept()
    {
        var folder = Path.Combine(SongLibrary.FolderPath, "Linked");
        WriteSong("Linked", folder: folder);
        string outside = Path.Combine(DataDir, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "cover.png"), "mine");
        // The link lies in the song's folder but its target does not. Removal must delete the link
        // and leave the target's content untouched.
        File.CreateSymbolicLink(Path.Combine(folder, "cover.png"), Path.Combine(outside, "cover.png"));
        OpenMenu();
        var dialog = GameObject.FindObjectOfType<ConfirmDialog>(includeInactive: true)!;
        var row = RowNamed("Linked");

        row.OnRemoveClicked();
        dialog.Confirm();
        Steps(2);

        Assert.False(Directory.Exists(folder));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "cover.png")));
        // Unlike a plain removal, the row stays for now to carry this message, but can be neither
        // played nor removed again.
        Assert.StartsWith("Removed, but kept cover.png", row.statusText!.text);
        Assert.False(row.entryButton!.interactable);
        Assert.False(row.removeButton!.activeSelf);
        Assert.Equal("", row.entry!.Scoretxt!.text); // the line has the row's width
        // The message lasts only for this visit; loading the menu again drops the row.
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        Assert.DoesNotContain(Rows(), r => r.entry!.NameTxt!.text == "Linked");
    }

    /// <summary>
    /// An entry without an own song is a built-in one.
    /// </summary>
    private static IEnumerable<LevelEntryStatus> RowsOfDemo() => Rows().Where(r => GameBuild.OwnSongAt(r.entry!.index) == null);
}

/// <summary>
/// Checks the line breaking alone, without a menu. The shared collection keeps these tests from
/// running in parallel with others in it.
/// </summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Name)]
public class LevelEntryStatusWrapTests
{
    /// <summary>
    /// With width 9, "one two" fits but "one two three" does not, and "three four" has 10
    /// characters; no third line is allowed, so the rest becomes "…". A line may fill the width
    /// exactly, as "one two" does at 7. A word longer than the width, here 21 characters against
    /// 10, is kept whole on its own line.
    /// </summary>
    [Theory]
    [InlineData("short line", 20, 2, "short line")]
    [InlineData("one two three four", 9, 2, "one two\nthree…")]
    [InlineData("one two three", 7, 3, "one two\nthree")]
    [InlineData("averyveryverylongword fits alone", 10, 3, "averyveryverylongword\nfits alone")]
    public void Errors_break_at_spaces_and_are_cut_after_the_last_line(string text, int width, int lines, string wrapped) =>
        Assert.Equal(wrapped, LevelEntryStatus.Wrap(text, width, lines));
}
