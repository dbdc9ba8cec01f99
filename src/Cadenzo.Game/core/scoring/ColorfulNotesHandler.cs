/*
 * Links a note to its colour through the name of its game object. OnNoteInit picks an entry, tints
 * the note and writes the entry's name on it; OnNoteTriggered later finds the entry by that name
 * and raises its count. Renaming a note in between would lose its hit.
 */
using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Gives every newly placed note a random colour from <see cref="randomColors"/> and counts the
/// hits of each colour on its UI label.</summary>
public class ColorfulNotesHandler : Component
{
    public const string SwipeIndicatorName = "Swipe Indicator";

    public List<ColorEntry> randomColors = new();
    private readonly List<SpriteRenderer> renderers = new();

    protected override void Start()
    {
        foreach (var entry in randomColors)
        {
            // An entry without a display keeps a null label but is still counted.
            if (entry.uiDisplay == null) continue;
            entry.label = entry.uiDisplay.GetComponentInChildren<Text>();
            if (entry.label != null) entry.label.text = "-";
            var image = entry.uiDisplay.GetComponentInChildren<Image>();
            if (image != null) image.color = entry.color;
        }
    }

    public void OnNoteInit(Note note)
    {
        if (note == null || randomColors.Count == 0) return;
        var entry = randomColors[SharedRandom.Range(0, randomColors.Count)];
        note.gameObject.GetComponentsInChildren(renderers);
        // The swipe indicator keeps its own colour.
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].gameObject.name != SwipeIndicatorName) renderers[i].color = entry.color;
        renderers.Clear();
        note.gameObject.name = entry.name;
    }

    public void OnNoteTriggered(Note note)
    {
        if (note == null) return;
        foreach (var entry in randomColors)
        {
            // Entries that share a name all count on the first of them, because the search stops
            // there.
            if (entry.name != note.gameObject.name) continue;
            entry.count += 1;
            if (entry.label != null) entry.label.text = entry.count.ToString(CultureInfo.InvariantCulture);
            return;
        }
    }
}
