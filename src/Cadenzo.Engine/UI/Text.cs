namespace Cadenzo.Engine;

/// <summary>A UI text label drawn inside its rectangle at <see cref="alignment"/>.
/// <see cref="fontSize"/> is in canvas units (it grows with the canvas scale).</summary>
public sealed class Text : Graphic
{
    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    public string text = "";
    public float fontSize = 14f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;

    internal override void AppendTo(DrawList list, Rect? clip, float alpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        GetScreenQuad(rectTransform.rectInternal, out var center, out var size, out var rotation);
        float scale = MathF.Abs(transform.lossyScale.Y);
        list.Add(new DrawCommand
        {
            kind = DrawKind.Text,
            center = center,
            size = size,
            rotationDegrees = rotation,
            color = FinalColor(alpha),
            text = text,
            fontSize = fontSize * scale,
            alignment = alignment,
            bold = bold,
            clip = clip,
        });
    }
}
