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
    /// <summary>Once this note has been pressed, until it goes back to the pool, the target's alpha
    /// is the note's own (the note dims a held long note's body to half and restores it on release);
    /// only its colour follows.</summary>
    public Note? heldNote;
    private bool pressed;

    protected override void LateUpdate()
    {
        if (source == null || target == null) return;
        if (followEnabled) target.enabled = source.enabled;
        var c = source.color;
        if (heldNote != null)
        {
            if (!heldNote.inUse) pressed = false;
            else if (heldNote.inInteraction) pressed = true;
        }
        float a = pressed ? target.color.a : c.a * alpha;
        target.color = new Color(
            c.r + (1f - c.r) * lighten,
            c.g + (1f - c.g) * lighten,
            c.b + (1f - c.b) * lighten,
            a);
    }
}
