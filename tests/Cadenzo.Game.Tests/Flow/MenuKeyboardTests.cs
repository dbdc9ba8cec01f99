/*
 * Loads the real menu scene and drives it with simulated keys and typed text, checking which
 * object receives them and what survives a reload of the scene. Every test starts from Menu(),
 * which registers the game's scenes, loads the menu and steps two frames before anything is looked
 * up. Two tests open a question over the menu and follow its first focus and its Escape. The third
 * changes sort and focus, loads the menu again and compares the new objects with values read from
 * the old.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>The real menu from the keyboard: its questions own the keys, and it keeps its place.</summary>
public class MenuKeyboardTests : FlowTest
{

    /// <summary>
    /// A dialog's navigator sits beside its ModalDialog, so the menu's own is the one without that
    /// component. Single throws unless exactly one is left.
    /// </summary>
    private static (iLevelsManager list, LevelListFilter filter, KeyboardNavigator navigator) Menu()
    {
        GameBuild.Register();
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Step();
        Step();
        var list = GameObject.FindObjectOfType<iLevelsManager>()!;
        var navigator = GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);
        return (list, list.GetComponent<LevelListFilter>()!, navigator);
    }

    [Fact]
    public void The_quit_prompt_takes_the_letters_and_the_Esc_and_starts_on_Stay()
    {
        var (_, filter, _) = Menu();
        var quit = GameObject.FindObjectOfType<QuitPrompt>(includeInactive: true)!;
        TapKey(KeyCode.Escape);
        Assert.True(quit.isOpen);
        Assert.Equal("Stay Button", quit.GetComponent<ModalDialog>()!.navigator.firstSelected!.gameObject.name);

        InputRig.FeedText("amber");
        Step();
        Assert.Equal("", filter.query); // not into the search behind the prompt

        // The same text is typed again once the prompt is closed. Its arrival in the filter shows
        // that the empty query above came from the open prompt, not from typing that failed.
        TapKey(KeyCode.Escape);
        Assert.False(quit.isOpen);
        InputRig.FeedText("amber");
        Step();
        Assert.Equal("amber", filter.query);
    }

    [Fact]
    public void The_remove_question_starts_on_Keep_and_Esc_keeps()
    {
        Menu();
        var confirm = GameObject.FindObjectOfType<ConfirmDialog>(includeInactive: true)!;
        bool removed = false;
        // No key has been pressed yet, so keyboard mode is switched on by hand before a focused
        // button is expected.
        KeyboardNavigator.keyboardActive = true;
        confirm.Ask("Remove \"Song\"?", () => removed = true);
        Step();
        var navigator = confirm.GetComponent<ModalDialog>()!.navigator;
        Step();
        Assert.Equal("Keep Button", navigator.focused!.gameObject.name);

        TapKey(KeyCode.Return); // Enter on the default answer keeps the song
        Assert.False(confirm.isOpen);
        Assert.False(removed);

        confirm.Ask("Remove \"Song\"?", () => removed = true);
        Step();
        TapKey(KeyCode.Escape);
        Assert.False(confirm.isOpen);
        Assert.False(removed);
    }

    [Fact]
    public void Coming_back_the_menu_has_its_focus_order_search_and_scroll_again()
    {
        var (list, filter, navigator) = Menu();
        KeyboardNavigator.keyboardActive = true;
        filter.NextSort(); // by name
        var overdrive = list.ilevels.Single(e => e!.NameTxt!.text == "Overdrive")!;
        navigator.Focus(overdrive.GetComponent<Button>());
        var scroll = list.GetComponentInParent<ScrollRect>()!;
        Step();
        // Read after a frame has run with the new focus, so it holds the position that the reload
        // has to bring back.
        float scrolled = scroll.verticalNormalizedPosition;

        SceneManager.LoadSceneNow(GameBuild.MenuIndex); // away and back
        Step();
        Step();
        var (list2, filter2, navigator2) = (GameObject.FindObjectOfType<iLevelsManager>()!, GameObject.FindObjectOfType<LevelListFilter>()!,
            GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null));
        // A different manager shows the scene was rebuilt, so the matches below come from
        // remembered state and not from objects that lived on.
        Assert.NotSame(list, list2);
        Assert.Equal(SongSortKey.Title, filter2.sort);
        Assert.Equal("Overdrive", navigator2.focused!.GetComponent<iLevels>()!.NameTxt!.text);
        Assert.Equal(scrolled, list2.GetComponentInParent<ScrollRect>()!.verticalNormalizedPosition, 2);

        filter2.NextSort(); // Enter on Sort: the focus stays where it is
        Assert.Equal("Overdrive", navigator2.focused!.GetComponent<iLevels>()!.NameTxt!.text);
    }
}
