using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.UI;

/// <summary>A scene's navigator behind a dialog that owns the keys while open.</summary>
public class ModalDialogTests : EngineTest
{
    private readonly List<string> events = new();

    public ModalDialogTests()
    {
        Screen.SetSize(1000, 1000);
        KeyboardNavigator.keyboardActive = false;
    }

    private Button MakeButton(Transform parent, string name, float x, float y)
    {
        var image = Ui.ImageBox(name, parent, x, y, 200, 100);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => events.Add(name));
        return button;
    }


    /// <summary>A menu (one button, Esc opens the question) and the question over all of it:
    /// "Delete" first in reading order, "Keep" the safe default.</summary>
    private (KeyboardNavigator menu, Button play, GameObject dialog, Button keep) Scene()
    {
        var canvas = Ui.Canvas();
        var play = MakeButton(canvas.transform, "Play", 400, 700);
        var shade = Ui.ImageBox("Dialog", canvas.transform, 0, 0, 1000, 1000);
        MakeButton(shade.transform, "Delete", 200, 400);
        var keep = MakeButton(shade.transform, "Keep", 600, 400);
        ModalDialog.On(shade.gameObject, keep, () => { events.Add("cancel"); shade.gameObject.SetActive(false); });
        shade.gameObject.SetActive(false);
        var menu = canvas.gameObject.AddComponent<KeyboardNavigator>();
        menu.onBack.AddListener(() => { events.Add("menu back"); shade.gameObject.SetActive(true); });
        Step();
        return (menu, play, shade.gameObject, keep);
    }

    [Fact]
    public void The_dialog_takes_every_key_its_focus_starts_on_the_safe_answer_and_Esc_closes_only_it()
    {
        var (menu, play, dialog, keep) = Scene();
        TapKey(KeyCode.DownArrow);
        Assert.Same(play, menu.focused);

        TapKey(KeyCode.Escape); // the menu opens the question; the same Esc does not close it
        Assert.True(dialog.activeSelf);
        Assert.Equal(["menu back"], events);
        Assert.Same(keep, dialog.GetComponent<ModalDialog>()!.navigator.focused);

        TapKey(KeyCode.LeftArrow); // moves inside the dialog only
        TapKey(KeyCode.RightArrow);
        TapKey(KeyCode.Return);
        Assert.Equal(["menu back", "Keep"], events); // Enter pressed the dialog's button, not Play behind it
        Assert.Same(play, menu.focused);

        TapKey(KeyCode.Escape); // closes the dialog; the menu behind does not act on it
        Assert.False(dialog.activeSelf);
        Assert.Equal(["menu back", "Keep", "cancel"], events);
        Assert.Null(ModalInput.owner);

        TapKey(KeyCode.Return); // the menu has the keys again
        Assert.Equal(["menu back", "Keep", "cancel", "Play"], events);
    }

    [Fact]
    public void Owners_stack_and_one_destroyed_or_hidden_gives_the_keys_back()
    {
        var canvas = Ui.Canvas();
        var outer = Ui.Box("Outer", canvas.transform, 0, 0, 500, 500).gameObject.AddComponent<Image>();
        var inner = Ui.Box("Inner", outer.transform, 0, 0, 100, 100).gameObject.AddComponent<Image>();
        var behind = Ui.Box("Behind", canvas.transform, 600, 600, 100, 100).gameObject.AddComponent<Image>();
        Step();

        ModalInput.Take(outer);
        ModalInput.Take(inner);
        Assert.Same(inner, ModalInput.owner);
        Assert.False(ModalInput.Allows(inner)); // not in the frame the keys changed hands
        Step();
        Assert.True(ModalInput.Allows(inner));
        Assert.False(ModalInput.Allows(outer)); // the inner one is on top
        Assert.False(ModalInput.Allows(behind));

        inner.gameObject.SetActive(false); // hidden without a release
        Assert.Same(outer, ModalInput.owner);
        GameObject.Destroy(outer.gameObject);
        Step();
        Assert.Null(ModalInput.owner);
        Step();
        Assert.True(ModalInput.Allows(behind));
    }

    [Theory]
    // From a wide list row, Down: the row of small buttons under it, not the wide button further down.
    [InlineData(0, -1, 2)]
    // From the wide button at the bottom, Up: the row of small buttons, nearest one sideways.
    [InlineData(1, 1, 2)]
    // From a small button, Down: the wide button under it.
    [InlineData(3, -1, 1)]
    public void Arrows_reach_the_nearest_row_in_line_before_a_farther_one(int from, int dy, int expected)
    {
        Rect[] r =
        [
            new Rect(0, 700, 1000, 200),   // 0 list row, centred at x 500
            new Rect(10, 100, 980, 130),   // 1 wide button at the bottom
            new Rect(260, 300, 230, 150),  // 2 small button, 125 left of the centre
            new Rect(510, 300, 230, 150),  // 3 small button, 125 right of it
        ];
        Assert.Equal(expected, NavigationGeometry.Step(r[from], new Vector2(0, dy), r, from));
    }
}
