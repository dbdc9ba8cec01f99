using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Keeps a note's detail (its rim, a long note's body) in the colour the note was given: each frame
/// the renderer takes the source's colour, lightened toward white by <see cref="lighten"/> and with
/// <see cref="alpha"/>; with <see cref="followEnabled"/> it also hides whenever the source is hidden.
/// </summary>
public sealed class ColorFollower : Component
{
    public SpriteRenderer? source;
    public SpriteRenderer? target;
    public float lighten;
    public float alpha = 1f;
    public bool followEnabled = true;

    protected override void LateUpdate()
    {
        if (source == null || target == null) return;
        if (followEnabled) target.enabled = source.enabled;
        var c = source.color;
        target.color = new Color(
            c.r + (1f - c.r) * lighten,
            c.g + (1f - c.g) * lighten,
            c.b + (1f - c.b) * lighten,
            c.a * alpha);
    }
}
