using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>One note colour: its name (given to notes of this colour), the colour, and its counter on the UI.</summary>
[Serializable]
public class ColorEntry
{
    public string name = "";
    public Color color = Color.white;
    public GameObject? uiDisplay;
    public Text? label;
    public float count;
}
