using Cadenzo.Engine;

/// <summary>A simple boundary volume: hides notes that enter it and destroys them when they leave.
/// It knows nothing of the note pool, which never hands a destroyed note out again.</summary>
public class MyDistroyNotes : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Cadenzo.Note.NoteTag)) return;
        var renderer = other.gameObject.GetComponentInChildren<SpriteRenderer>();
        if (renderer != null) renderer.enabled = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Cadenzo.Note.NoteTag)) Destroy(other.gameObject);
    }
}
