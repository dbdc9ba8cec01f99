using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>Song select by keyboard on the real menu: search by typing, sort by a button.</summary>
public class LevelListFilterTests : FlowTest
{
    private static List<string> Shown(iLevelsManager list) =>
        list.transform.children.Select(c => c.gameObject.GetComponent<iLevels>()).Where(l => l != null && l.gameObject.activeSelf).Select(l => l!.NameTxt!.text).ToList();

    private static void Type(string text)
    {
        InputRig.FeedText(text);
        Step();
    }

    [Fact]
    public void Typing_filters_the_list_by_name_backspace_and_escape_undo_it_and_sorting_reorders_it()
    {
        GameBuild.Register();
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Step();
        var list = GameObject.FindObjectOfType<iLevelsManager>()!;
        var filter = list.GetComponent<LevelListFilter>()!;
        Assert.Equal(["Amber Morning", "Neon Runner", "Overdrive", "Neon Runner (Generated)"], Shown(list));

        Type(" "); // a search never starts with a space
        Assert.Equal("", filter.query);
        Type("neon");
        Assert.Equal(["Neon Runner", "Neon Runner (Generated)"], Shown(list));
        Assert.Equal("Search: neon", filter.QueryTxt!.text);
        Type(" g");
        Assert.Equal(["Neon Runner (Generated)"], Shown(list));
        InputRig.SetKeyHeld(KeyCode.Backspace, true);
        Step();
        InputRig.SetKeyHeld(KeyCode.Backspace, false);
        Step();
        Assert.Equal("neon ", filter.query);

        InputRig.SetKeyHeld(KeyCode.Escape, true); // the first Esc clears the search, not quits
        Step();
        InputRig.SetKeyHeld(KeyCode.Escape, false);
        Step();
        Assert.Equal("", filter.query);
        Assert.Equal(LevelListFilter.Prompt, filter.QueryTxt!.text);
        Assert.False(GameObject.FindObjectOfType<QuitPrompt>(includeInactive: true)!.isOpen);
        Assert.Equal(4, Shown(list).Count);

        filter.NextSort(); // by name
        Assert.Equal(["Amber Morning", "Neon Runner", "Neon Runner (Generated)", "Overdrive"], Shown(list));
        filter.NextSort(); // by artist: the demo songs have none, so they keep the order by title
        Assert.Equal(["Amber Morning", "Neon Runner", "Neon Runner (Generated)", "Overdrive"], Shown(list));
        filter.NextSort(); // by tempo: 96, 128, 128, 160
        Assert.Equal("Overdrive", Shown(list)[^1]);
        Assert.Equal("Amber Morning", Shown(list)[0]);
        Assert.Equal("Sort: Tempo", filter.SortTxt!.text);
        Assert.Equal("Tempo", StoredSettings.GetString(SongSelect.SortKeySetting)); // kept for the next start
    }
}
