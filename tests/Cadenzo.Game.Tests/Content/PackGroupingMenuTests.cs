using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo.Tests.Content;

/// <summary>Song select grouped by pack on the real menu: the built-in songs, the player's own songs,
/// each pack folder of my-songs and the imported songs under their headers; a header folds and unfolds
/// its songs by keys and keeps the focus; the grouping is kept in the settings.</summary>
public class PackGroupingMenuTests : OwnSongTest
{
    [Theory]
    [InlineData("Mine.song.json", "Own:My songs")]
    [InlineData("Pack A/P1.song.json", "Folder:Pack A")]
    [InlineData("Pack A/Song/P1.song.json", "Folder:Pack A")]
    [InlineData("../elsewhere/X.song.json", "Own:My songs")]
    public void An_asset_s_pack_is_the_folder_of_my_songs_it_lies_under(string relative, string key)
    {
        string folder = Path.Combine(DataDir, "my-songs");
        Assert.Equal(key, SongPack.OfAsset(Path.GetFullPath(Path.Combine(folder, relative)), folder).key);
    }

    private static List<string> Shown(iLevelsManager list) =>
        list.shown.Select(i => i.header != null ? "# " + i.header.pack.name : i.song!.title).ToList();

    private static KeyboardNavigator Navigator() => GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);

    private static iLevelsManager OpenMenu()
    {
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        return GameObject.FindObjectOfType<iLevelsManager>()!;
    }

    [Fact]
    public void Grouped_by_pack_each_source_has_its_header_and_a_header_folds_and_unfolds_by_keys()
    {
        WriteSong("Mine");
        WriteSong("P2", folder: Path.Combine(SongLibrary.FolderPath, "Pack A"));
        WriteSong("P1", folder: Path.Combine(SongLibrary.FolderPath, "Pack A", "P1"));
        WriteSong("Solo", folder: Path.Combine(SongLibrary.FolderPath, "Artist - Solo")); // what one import writes
        GameBuild.Register();
        var list = OpenMenu();
        var demos = list.shown.Where(i => i.song != null && GameBuild.OwnSongAt(i.song.listOrder) == null).Select(i => i.song!.title).ToList();
        Assert.DoesNotContain(list.shown, i => i.header != null);

        TapKey(LevelListFilter.GroupingKey);
        string[] expected = ["# Built-in songs", .. demos, "# My songs", "Mine", "# Pack A", "P1", "P2", "# Imported songs", "Solo"];
        Assert.Equal(expected, Shown(list));
        Assert.Equal("Group: Pack", GameObject.FindObjectOfType<LevelListFilter>()!.GroupTxt!.text);

        // Left on a header folds it, Right unfolds it, Enter does either; the focus stays on the header.
        var navigator = Navigator();
        KeyboardNavigator.keyboardActive = true;
        var pack = list.shown.Single(i => i.header?.pack.name == "Pack A");
        navigator.Focus(list.ShowItem(pack)!.GetComponent<Button>());
        Step();
        TapKey(KeyCode.LeftArrow);
        Assert.Equal(["# My songs", "Mine", "# Pack A", "# Imported songs", "Solo"], Shown(list).Skip(demos.Count + 1));
        Assert.Equal("+ Pack A", list.RowOf(pack)!.NameTxt!.text);
        Assert.Same(list.RowOf(pack)!.GetComponent<Button>(), navigator.focused);
        TapKey(KeyCode.RightArrow);
        Assert.Equal(expected, Shown(list));
        TapKey(KeyCode.Return);
        Assert.True(pack.header!.folded);
        Assert.Same(list.RowOf(pack)!.GetComponent<Button>(), navigator.focused);
        Assert.Null(GameObject.FindObjectOfType<SongSelection>()!.current); // a header is no chart to stand on

        // Down from the folded header goes on to the next group's header; a search keeps the groups.
        TapKey(KeyCode.DownArrow);
        Assert.Equal("- Imported songs", navigator.focused!.GetComponent<iLevels>()!.NameTxt!.text);
        InputRig.FeedText("solo");
        Steps(2);
        Assert.Equal(["# Imported songs", "Solo"], Shown(list));
        TapKey(KeyCode.Escape);

        // The grouping (and the fold, for the run) come back on the next visit.
        SceneManager.LoadSceneNow(GameBuild.SplashIndex);
        Step();
        MenuPlace.Forget();
        list = OpenMenu();
        Assert.Equal(["# Built-in songs", .. demos, "# My songs", "Mine", "# Pack A", "# Imported songs", "Solo"], Shown(list));
    }
}
