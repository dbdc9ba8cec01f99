using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The playfield's boundary volume: notes that leave it go back to the pool (or are destroyed without one).</summary>
public class TargetBoundary : Component
{
    public TrackManager? trackManager;

    protected override void Awake() => trackManager = GetComponentInParent<TrackManager>();

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Note.NoteTag)) return;
        if (trackManager != null && trackManager.useNotePool) trackManager.ResetNoteToPool(other.gameObject);
        else Destroy(other.gameObject);
    }
}
