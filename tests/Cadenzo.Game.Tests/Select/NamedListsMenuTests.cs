using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;
using Cadenzo.Library;
using Cadenzo.Tests.Library;

namespace Cadenzo.Game.Tests.Select;

/// <summary>Named lists from song select's keys with a library of its own: a list is made by typing its
/// name, the focused song goes in and out, the Lists button shows the list alone (kept on the next
/// visit), and the list is renamed and deleted, each change reaching the library through its writer.</summary>
public class NamedListsMenuTests : FlowTest
{
    private static iLevelsManager Menu(int songs)
    {
        SetBuildList(GameBuild.FirstLevelIndex + songs, new() { [GameBuild.MenuIndex] = MenuScene.Build });
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2);
        return GameObject.FindObjectOfType<iLevelsManager>()!;
    }

    private static KeyboardNavigator Navigator() => GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);

    private static void FocusRow(iLevelsManager list, int at)
    {
        KeyboardNavigator.keyboardActive = true;
        Navigator().Focus(list.RowOf(list.shown[at])!.GetComponent<Button>());
        Step();
    }

    private static ListNamePrompt Prompt() => GameObject.FindObjectOfType<ListNamePrompt>(includeInactive: true)!;
    private static string Help() => GameObject.FindObjectOfType<LevelListFilter>()!.HelpTxt!.text;
    private static string Caption() => GameObject.FindObjectOfType<SongListsControl>()!.ButtonTxt!.text;

    private static void Type(string text)
    {
        InputRig.FeedText(text);
        Step();
    }

    [Fact]
    public void A_list_is_made_filled_shown_alone_renamed_and_deleted_from_the_keys()
    {
        var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        SongLibraryIndex.Current = index;
        var list = Menu(12);
        string second = list.shown[1].song!.title, fifth = list.shown[4].song!.title;

        // No list yet: the key says how to make one.
        FocusRow(list, 1);
        TapKey(SongListsControl.ToggleKey);
        Assert.Contains("Choose a list first", Help());

        // F5: the name is typed into the question (the search takes none of it), a taken name is refused.
        TapKey(SongListsControl.MakeKey);
        Assert.True(Prompt().isOpen);
        Type(" Favourites ");
        TapKey(KeyCode.Return);
        Assert.True(Prompt().isOpen);
        Assert.Contains("the list F3 fills", Prompt().problemText!.text);
        for (int i = 0; i < 20; i++) TapKey(KeyCode.Backspace);
        Type("Warm up");
        TapKey(KeyCode.Return);
        Assert.False(Prompt().isOpen);
        Assert.Equal(12, list.shown.Count); // the search took none of the letters
        Assert.Contains("\"Warm up\" is made", Help());

        // F4 on two songs, then the Lists key shows them alone.
        TapKey(SongListsControl.ToggleKey);
        FocusRow(list, 4);
        TapKey(SongListsControl.ToggleKey);
        Assert.Contains($"\"{fifth}\" is in the list \"Warm up\"", Help());
        TapKey(SongListsControl.NextListKey);
        Assert.Equal([second, fifth], list.shown.Select(i => i.song!.title));
        Assert.Equal("List: Warm up", Caption());
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, index.CollectionCharts("Warm up").Count);

        // The next visit shows the list again, read from the library.
        SceneManager.LoadSceneNow(GameBuild.SplashIndex);
        Step();
        MenuPlace.Forget();
        list = Menu(12);
        Assert.Equal([second, fifth], list.shown.Select(i => i.song!.title));

        // Taken out of the list shown: it leaves the view at once.
        FocusRow(list, 0);
        TapKey(SongListsControl.ToggleKey);
        Assert.Equal([fifth], list.shown.Select(i => i.song!.title));

        // F7 renames (the old name typed over), F8 deletes after a yes and every song shows again.
        TapKey(SongListsControl.RenameKey);
        Assert.Equal("Warm up", Prompt().typed);
        for (int i = 0; i < 7; i++) TapKey(KeyCode.Backspace);
        Type("Stretch");
        TapKey(KeyCode.Return);
        Assert.Equal("List: Stretch", Caption());
        Assert.Equal([fifth], list.shown.Select(i => i.song!.title));
        TapKey(SongListsControl.DeleteKey);
        var confirm = GameObject.FindObjectOfType<ConfirmDialog>(includeInactive: true)!;
        Assert.True(confirm.isOpen);
        Assert.Equal("Delete the list \"Stretch\"? Its songs stay in the library.", confirm.questionText!.text);
        confirm.Confirm();
        Step();
        Assert.Equal(12, list.shown.Count);
        Assert.Equal("List: All", Caption());
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain("Stretch", index.CollectionNames());
        Assert.DoesNotContain("Warm up", index.CollectionNames());
    }
}
