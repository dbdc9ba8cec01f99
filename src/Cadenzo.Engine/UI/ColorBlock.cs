namespace Cadenzo.Engine;

/// <summary>The tints a button or slider lays over its target graphic in each state.</summary>
public record struct ColorBlock(Color normalColor, Color pressedColor, Color disabledColor)
{
    public static ColorBlock defaultColorBlock => new(
        Color.white,
        new Color(0.784f, 0.784f, 0.784f, 1f),
        new Color(0.784f, 0.784f, 0.784f, 0.5f));
}
