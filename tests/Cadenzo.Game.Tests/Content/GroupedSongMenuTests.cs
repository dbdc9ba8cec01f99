/*
 * Drives the real menu, loading and removal code against one song that has three charts on disk.
 * WriteThreeCharts puts the files into my-songs, GameBuild.Register turns them into level entries,
 * and OpenMenuOnMetal loads the menu and focuses the song's single row. The files must exist
 * before Register runs. Tests then press keys or call the row's handlers, step the engine and
 * compare row, selection and CurrentLevel. Two numbers are in use: a level entry, which rows and
 * the selection carry, and a build index, which scenes, scores and CurrentLevel take;
 * GameBuild.LevelBuildIndex converts the first to the second.
 */
using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo.Tests.Content;

/// <summary>An own song with three charts on the real menu: one entry, Left/Right choose the chart,
/// its best score shows, Enter plays that chart, and Remove takes the whole song.</summary>
public class GroupedSongMenuTests : OwnSongTest
{
    /// <summary>Three assets naming one audio file, in a file order that puts the densest chart second.</summary>
    private static void WriteThreeCharts()
    {
        var folder = Path.Combine(SongLibrary.FolderPath, "Metal");
        Directory.CreateDirectory(folder);
        var audio = Path.Combine(folder, "metal.wav");
        // One second of silence, long enough for the longest chart: its eighth note starts at 0.8
        // s and ends at 0.85 s.
        WavWriter.Write(audio, new AudioClip("metal", new float[8000], 1, 8000));
        // Difficulty follows from note count, not file name: 2 notes make a the Easy chart, 4 make
        // c Normal and 8 make b Hard. Listing by file name would give a, b, c and fail the tests.
        foreach (var (file, notes) in new[] { ("a", 2), ("b", 8), ("c", 4) })
        {
            // Name, tempo and audio are the same in all three assets; only the notes differ.
            var song = new SongItem { name = "Metal Madness", bpm = 140 };
            for (int i = 0; i < notes; i++)
                song.notes.Add(new MidiNote { noteName = NoteName.C, noteOctave = 4, time = 0.1f * (i + 1), noteLength = 0.05f, beatIndex = i, beatLengthIndex = 0.1f });
            SongAssetFile.Save(song, Path.Combine(folder, file + SongAssetFile.Extension), audio);
        }
    }

    /// <summary>
    /// Matches on the end of the asset path, so "a" looks for a path ending in "a.song.json". An
    /// entry without an own song gives null and is passed over. Single throws when no asset or more
    /// than one matches, so no other own song may have a file name ending the same way.
    /// </summary>
    private static int EntryOfAsset(string file) =>
        Enumerable.Range(0, GameBuild.LevelCount).Single(e => GameBuild.OwnSongAt(e)?.assetPath.EndsWith(file + SongAssetFile.Extension, StringComparison.Ordinal) == true);

    private static (iLevels row, KeyboardNavigator navigator) OpenMenuOnMetal()
    {
        GameBuild.Register();
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        // The list is made in the first frame and its rows start in the second, so a single step
        // would be too early to read them.
        Steps(2);
        var row = GameObject.FindObjectsOfType<iLevels>().Single(r => r.NameTxt!.text == "Metal Madness");
        // Dialogs have a navigator of their own; the one without a ModalDialog belongs to the
        // menu.
        var navigator = GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);
        KeyboardNavigator.keyboardActive = true;
        navigator.Focus(row.GetComponent<Button>());
        return (row, navigator);
    }

    [Fact]
    public void Left_and_right_choose_the_chart_its_best_shows_and_enter_plays_it()
    {
        WriteThreeCharts();
        GameBuild.Register();
        int easy = EntryOfAsset("a"), normal = EntryOfAsset("c"), hard = EntryOfAsset("b");
        // Must be stored before the menu opens. The key combines the chart's build index with the
        // current hit windows, so only the Normal chart shows 4321 and Easy still shows 0.
        StoredSettings.SetInt(BestScoreKeys.For(GameBuild.LevelBuildIndex(normal), PlayerSettings.hitWindows), 4321);
        var (row, navigator) = OpenMenuOnMetal();
        var line = row.GetComponent<LevelEntryStatus>()!.statusText!;
        var chosen = new List<int>();
        var selection = GameObject.FindObjectOfType<SongSelection>()!;
        // Attached before the next step, in which the focused row reports its chart; later the
        // list would miss that first choice.
        selection.onChartChosen.AddListener(c => chosen.Add(c.levelEntry));
        Step();
        Assert.Equal([easy], chosen); // the focused song's chart, once

        Assert.Single(GameObject.FindObjectsOfType<iLevels>(), r => r.NameTxt!.text.StartsWith("Metal", StringComparison.Ordinal));
        Assert.Equal("[Easy] · Normal · Hard  |  140 bpm", line.text);
        // The row's index moves with the chosen chart, and it decides which level Enter plays.
        Assert.Equal(easy, row.index);
        Assert.Equal("0", row.Scoretxt!.text);

        TapKey(KeyCode.RightArrow);
        Assert.Equal("Easy · [Normal] · Hard  |  140 bpm", line.text);
        Assert.Equal(normal, row.index);
        Assert.Equal("4321", row.Scoretxt!.text);
        Assert.Same(row.GetComponent<Button>(), navigator.focused); // the arrow chose a chart, it did not move the focus

        TapKey(KeyCode.RightArrow);
        TapKey(KeyCode.LeftArrow);
        TapKey(KeyCode.RightArrow);
        Assert.Equal(hard, row.index);
        // The full sequence shows that each arrow press reports exactly one choice, including the
        // way back from Hard to Normal.
        Assert.Equal([easy, normal, hard, normal, hard], chosen);
        TapKey(KeyCode.RightArrow); // past the hardest chart the arrow moves the focus as before: to Remove
        Assert.Equal("Remove Button", navigator.focused!.gameObject.name);
        Step();
        Assert.Equal(hard, selection.current!.levelEntry); // the button's row is still the song stood on

        navigator.Focus(row.GetComponent<Button>());
        TapKey(KeyCode.Return);
        Run(0.4);
        // The chosen entry has to arrive here as a build index, hence the conversion.
        Assert.Equal(GameBuild.LevelBuildIndex(hard), iLevelsManager.CurrentLevel);

        // Back on the menu, the song stands on the chart played, focused.
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(3);
        var again = GameObject.FindObjectsOfType<iLevels>().Single(r => r.NameTxt!.text == "Metal Madness");
        Assert.Equal("Easy · Normal · [Hard]  |  140 bpm", again.GetComponent<LevelEntryStatus>()!.statusText!.text);
        Assert.Equal(hard, again.index);
        Assert.Same(again.GetComponent<Button>(), GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null).focused);
    }

    [Theory]
    [InlineData("a", "Easy")]
    [InlineData("b", "Hard")]
    public void The_loading_screen_names_the_song_and_the_chart_s_difficulty(string asset, string difficulty)
    {
        WriteThreeCharts();
        GameBuild.Register();
        // Set before the loading scene is loaded, since that scene takes the level to show from
        // CurrentLevel.
        iLevelsManager.CurrentLevel = GameBuild.LevelBuildIndex(EntryOfAsset(asset));
        SceneManager.LoadSceneNow(GameBuild.LoadingIndex);
        Step();

        var loading = GameObject.FindObjectOfType<MyLoadingManager>()!;
        Assert.Equal(("Metal Madness", difficulty), (loading.NameTxt!.text, loading.ChartTxt!.text));
    }

    [Fact]
    public void A_removed_song_frees_its_names_so_the_same_song_imported_again_is_named_as_at_first()
    {
        WriteThreeCharts();
        GameBuild.Register();
        // Level names are noted per asset while the entries still exist, as the removal below
        // takes them away.
        var first = new[] { "a", "b", "c" }.ToDictionary(a => a, a => iLevelsManager.LevelName(GameBuild.LevelBuildIndex(EntryOfAsset(a))));
        var assets = first.Keys.Select(a => Path.Combine(SongLibrary.FolderPath, "Metal", a + SongAssetFile.Extension)).ToList();
        // The bytes are kept in memory because confirming the removal deletes the files they come
        // from.
        var copies = assets.ToDictionary(p => p, File.ReadAllBytes);
        var audio = Path.Combine(SongLibrary.FolderPath, "Metal", "metal.wav");
        var sound = File.ReadAllBytes(audio);
        var (row, _) = OpenMenuOnMetal();
        row.GetComponent<LevelEntryStatus>()!.OnRemoveClicked();
        GameObject.FindObjectOfType<ConfirmDialog>(includeInactive: true)!.Confirm();
        Steps(2);

        // The same files come back (an import of the same pack, say).
        Directory.CreateDirectory(Path.GetDirectoryName(audio)!);
        File.WriteAllBytes(audio, sound);
        foreach (var (path, bytes) in copies) File.WriteAllBytes(path, bytes);
        // Adds to the build already registered instead of registering anew, so the removed entries
        // are still known when the new ones are named.
        var added = GameBuild.AddOwnSongs(assets);

        Assert.Equal(3, added.Count);
        // Both sides are sorted, so the test asks for the same set of names and not for the order
        // in which entries were added.
        var again = added.Select(e => iLevelsManager.LevelName(GameBuild.LevelBuildIndex(e))).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(first.Values.OrderBy(n => n, StringComparer.Ordinal), again);
        // Looking a name up must lead to the new entry and not to the removed one that had the
        // same name.
        Assert.All(added, e => Assert.Equal(e, GameBuild.LevelEntryNamed(iLevelsManager.LevelName(GameBuild.LevelBuildIndex(e)))));
    }

    [Fact]
    public void Removing_the_song_removes_all_its_charts_and_its_audio()
    {
        WriteThreeCharts();
        var (row, _) = OpenMenuOnMetal();
        // The dialog is inactive until a question is asked, so a plain search would not find it.
        var dialog = GameObject.FindObjectOfType<ConfirmDialog>(includeInactive: true)!;

        // The click only raises the question; files and entries go once Confirm is called.
        row.GetComponent<LevelEntryStatus>()!.OnRemoveClicked();
        Assert.Equal("Remove \"Metal Madness\"? Its files in my-songs are deleted.", dialog.questionText!.text);
        dialog.Confirm();
        Steps(2);

        Assert.False(Directory.Exists(Path.Combine(SongLibrary.FolderPath, "Metal")));
        // A row that is merely switched off counts as gone, as does one that no longer exists.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<iLevels>(), r => r.gameObject.activeSelf && r.NameTxt!.text == "Metal Madness");
        // Removed entries still lie within LevelCount and are marked by IsRemoved. One click has
        // to mark all three charts, not just the one the row stood on.
        Assert.Equal(3, Enumerable.Range(0, GameBuild.LevelCount).Count(GameBuild.IsRemoved));
    }
}
