using Cadenzo.Engine;

/// <summary>
/// The layout editor's toolbar state: which control was touched last, so its Save and Reset
/// actions act on that button, and the line that tells the player what happened.
/// </summary>
public class LayoutEditorSelection : Component
{
    public Text? statusText;
    public MenuButtons? selected;

    public void Select(MenuButtons button)
    {
        selected = button;
        Show($"Button {LayoutEditorWidgets.ControlText(button.SavedButton)}: drag to move, then Save or Reset.");
    }

    public void SaveSelected()
    {
        if (!selected.IsAlive()) { Show("Touch a button first, then Save."); return; }
        var button = selected!;
        // An overlapping button is sent back by the check itself; a free one is stored.
        bool rejected = button.CheckOverlapping();
        if (!rejected) button.SavePosition();
        var at = button.transform.position;
        string text = LayoutEditorWidgets.ControlText(button.SavedButton);
        Show(rejected ? $"Button {text} overlaps another button: it went back to its last saved place." : $"Button {text} saved.");
        if (!rejected) Log.Info($"Layout: saved {button.SavedButton} at ({at.X}, {at.Y}).");
    }

    public void ResetSelected()
    {
        if (!selected.IsAlive()) { Show("Touch a button first, then Reset."); return; }
        selected!.ResetPosition();
        Show($"Button {LayoutEditorWidgets.ControlText(selected.SavedButton)} is back at its last saved place.");
    }

    public void Show(string text)
    {
        if (statusText.IsAlive()) statusText!.text = text;
    }
}
