using System.Numerics;
using Cadenzo.Engine;

/// <summary>Builds the menu's hidden question for a named list's name, over the whole menu.</summary>
public static class MenuListPrompt
{
    public static ListNamePrompt Build(Transform parent)
    {
        var shade = FlowUi.Fill("List Name Prompt", parent);
        FlowUi.Panel(shade, new Color(0, 0, 0, 0.75f)); // catches clicks meant for the menu below
        var box = FlowUi.At("Box", shade.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600));
        FlowUi.Panel(box, FlowUi.PanelColor, FlowUi.Rounded);
        var prompt = shade.gameObject.AddComponent<ListNamePrompt>();
        prompt.questionText = FlowUi.Label(FlowUi.At("Question", box.transform, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(820, 90)), "", 52f, FlowUi.TextColor, bold: true);
        var field = FlowUi.At("Name Field", box.transform, new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(820, 110));
        FlowUi.Panel(field, FlowUi.RowColor, FlowUi.Rounded);
        prompt.nameText = FlowUi.Label(FlowUi.Rect("Name", field.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, 0)), "", 56f, FlowUi.TextColor);
        prompt.problemText = FlowUi.Label(FlowUi.At("Problem", box.transform, new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(820, 80)), "", 34f, FlowUi.DimText);
        var ok = FlowUi.Button("Keep Name Button", box.transform, new Vector2(0.5f, 0), new Vector2(-200, 100), new Vector2(340, 120), "OK", FlowUi.Accent, prompt.Submit);
        FlowUi.Button("Cancel Button", box.transform, new Vector2(0.5f, 0), new Vector2(200, 100), new Vector2(340, 120), "Cancel", FlowUi.RowColor, prompt.Close);
        // Enter keeps the typed name (nothing is lost by it); Space is a letter of the name, never a press.
        var modal = ModalDialog.On(shade.gameObject, ok, prompt.Close);
        modal.navigator.spacePresses = false;
        shade.gameObject.SetActive(false);
        return prompt;
    }
}
