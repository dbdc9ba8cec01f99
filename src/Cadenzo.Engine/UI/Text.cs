namespace Cadenzo.Engine;

/// <summary>A UI text label drawn inside its rectangle at <see cref="alignment"/>.
/// <see cref="fontSize"/> is in canvas units (it grows with the canvas scale). A text too large
/// for its rectangle is fitted to it by <see cref="TextFit"/> (shrunk, then wrapped or cut), measured
/// by <see cref="TextMetrics.measurer"/>; the fit is kept until the text, size or rectangle changes.</summary>
public sealed class Text : Graphic
{
    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    public string text = "";
    public float fontSize = 14f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;

    private string? fitFor;
    private float fitSize, fitWidth, fitHeight;
    private bool fitBold;
    private ITextMeasurer? fitMeasurer;
    private string fitted = "";
    private float fittedSize;

    internal override void AppendTo(DrawList list, Rect? clip, float alpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        GetScreenQuad(rectTransform.rectInternal, out var center, out var size, out var rotation);
        float scale = MathF.Abs(transform.lossyScale.Y);
        float pixelSize = fontSize * scale;
        var box = new System.Numerics.Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        var measurer = TextMetrics.measurer;
        if (!ReferenceEquals(fitFor, text) || fitSize != pixelSize || fitWidth != box.X || fitHeight != box.Y || fitBold != bold || !ReferenceEquals(fitMeasurer, measurer))
        {
            fitted = TextFit.Fit(text, pixelSize, box.X, box.Y, bold, measurer, alignment, out fittedSize);
            (fitFor, fitSize, fitWidth, fitHeight, fitBold, fitMeasurer) = (text, pixelSize, box.X, box.Y, bold, measurer);
        }
        list.Add(new DrawCommand
        {
            kind = DrawKind.Text,
            center = center,
            size = size,
            rotationDegrees = rotation,
            color = FinalColor(alpha),
            text = fitted,
            fontSize = fittedSize,
            alignment = alignment,
            bold = bold,
            clip = clip,
        });
    }
}
