namespace Cadenzo.Engine;

/// <summary>
/// Sets the scale factor of the canvas on the same object. With
/// <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas is laid out for
/// <see cref="referenceResolution"/> and scaled to the screen: the factor is the geometric blend
/// of width ratio and height ratio, 2^lerp(log2(W / refW), log2(H / refH), matchWidthOrHeight),
/// so 0 matches the width, 1 the height, 0.5 lies between.
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the UI was laid out for, in pixels.</summary>
    public System.Numerics.Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 = scale by width, 1 = scale by height; clamped to [0, 1].</summary>
    public float matchWidthOrHeight;
    /// <summary>The factor used with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;

    /// <summary>Canvas units to screen pixels for the current screen.</summary>
    public float scaleFactor
    {
        get
        {
            if (uiScaleMode == ScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            float logW = MathF.Log2(Screen.width / referenceResolution.X);
            float logH = MathF.Log2(Screen.height / referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }
}
