/*
 * Builds a dark shade holding a question card with Stay and Quit buttons, and returns its
 * QuitPrompt still hidden; the menu toggles it when going back finds no search to clear.
 */
using System.Numerics;
using Cadenzo.Engine;

/// <summary>Builds the menu's hidden quit question over the whole safe area.</summary>
public static class MenuQuitPrompt
{
    public static QuitPrompt Build(Transform safeArea)
    {
        var dimmer = FlowUi.Fill("Quit Prompt", safeArea);
        FlowUi.Panel(dimmer, new Color(0, 0, 0, 0.75f));
        var card = FlowUi.At("Card", dimmer.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 520));
        FlowUi.Panel(card, FlowUi.PanelColor, FlowUi.Rounded);
        FlowUi.Label(FlowUi.At("Question", card.transform, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(800, 120)), "Quit Cadenzo?", 80f, FlowUi.TextColor, bold: true);
        FlowUi.Label(FlowUi.At("Hint", card.transform, new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(800, 70)), "Esc again to stay", 40f, FlowUi.DimText);
        // Added before the buttons, since their click handlers are its own Close and Quit.
        var prompt = dimmer.gameObject.AddComponent<QuitPrompt>();
        prompt.Panel = dimmer.gameObject;
        // Kept in a variable to take the first focus; offsets of -200 and 200 with widths of 340
        // leave 60 units between the buttons.
        var stay = FlowUi.Button("Stay Button", card.transform, new Vector2(0.5f, 0f), new Vector2(-200, 110), new Vector2(340, 130), "Stay", FlowUi.Accent, prompt.Close);
        FlowUi.Button("Quit Button", card.transform, new Vector2(0.5f, 0f), new Vector2(200, 110), new Vector2(340, 130), "Quit", FlowUi.AccentWarm, prompt.Quit);
        // While open it takes every key: the focus starts on Stay, Esc stays.
        ModalDialog.On(dimmer.gameObject, stay, prompt.Close);
        // Hiding the shade hides the card too, as its child.
        dimmer.gameObject.SetActive(false);
        return prompt;
    }
}
