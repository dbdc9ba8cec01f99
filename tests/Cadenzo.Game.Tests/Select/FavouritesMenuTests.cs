using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;
using Cadenzo.Library;
using Cadenzo.Tests.Library;

namespace Cadenzo.Game.Tests.Select;

/// <summary>The favourites key in song select with a library of its own: the focused song's chart goes
/// into the favourites collection (through the writer), its row is marked at once, the mark comes
/// back on the next visit from the library, <c>fav</c> shows the favourites alone, and the key again
/// takes the chart out.</summary>
public class FavouritesMenuTests : FlowTest
{
    private static iLevelsManager Menu(int songs)
    {
        SetBuildList(GameBuild.FirstLevelIndex + songs, new() { [GameBuild.MenuIndex] = MenuScene.Build });
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        return GameObject.FindObjectOfType<iLevelsManager>()!;
    }

    private static KeyboardNavigator Navigator() => GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);

    private static iLevels FocusRow(iLevelsManager list, int at)
    {
        KeyboardNavigator.keyboardActive = true;
        var row = list.RowOf(list.shown[at])!;
        Navigator().Focus(row.GetComponent<Button>());
        Step();
        return row;
    }

    private static bool Marked(iLevels row) => row.GetComponent<LevelEntryFavourite>()!.shown;

    [Fact]
    public void The_key_toggles_the_focused_chart_in_the_favourites_marks_its_row_and_fav_shows_the_favourites_alone()
    {
        var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        SongLibraryIndex.Current = index;
        var list = Menu(12);
        var row = FocusRow(list, 3);
        string title = row.NameTxt!.text;
        string key = FavouriteCharts.KeyOf(row.song!.chosenChart);
        Assert.False(Marked(row));

        TapKey(LevelListFilter.FavouriteKey);
        Assert.True(Marked(row), "the row is not marked after the key");
        Assert.All(list.ilevels.Where(r => r != row && r.gameObject.activeSelf), r => Assert.False(Marked(r), $"{r.NameTxt!.text} is marked too"));
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal([key], index.CollectionCharts(Collections.Favourites));

        // A new visit reads the favourites from the library.
        SceneManager.LoadSceneNow(GameBuild.SplashIndex);
        Step();
        MenuPlace.Forget();
        list = Menu(12);
        InputRig.FeedText("fav");
        Steps(2);
        var shown = Assert.Single(list.shown);
        Assert.Equal(title, shown.song!.title);
        row = list.RowOf(shown)!;
        Assert.True(Marked(row), "the mark did not come back from the library");

        // Taken out again: gone from the collection and, at once, from the favourites search.
        FocusRow(list, 0);
        TapKey(LevelListFilter.FavouriteKey);
        Assert.Empty(list.shown);
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Empty(index.CollectionCharts(Collections.Favourites));
    }
}
