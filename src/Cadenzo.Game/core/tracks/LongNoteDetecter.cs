using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The tail marker of a long note's body: reports when the body has left the hit line,
/// and shows the body half transparent while it is held.</summary>
public class LongNoteDetecter : Component
{
    public SpriteRenderer? spriteRenderer;
    public bool exitedLineArea;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    public void OnTouchDown()
    {
        if (spriteRenderer != null) spriteRenderer.color = spriteRenderer.color with { a = 0.5f };
    }

    public void OnTouchUp()
    {
        if (spriteRenderer != null) spriteRenderer.color = spriteRenderer.color with { a = 1.0f };
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Note.LineAreaTag)) exitedLineArea = true;
    }
}
