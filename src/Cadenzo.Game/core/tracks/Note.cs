using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// One note object: its kind, timing, scoring and presentation, and the stretching of a long note's
/// body to its length. Its track's note area judges it by time, and misses it by time.
/// </summary>
public class Note : Component
{
    public const string NoteTag = "Note";
    public const string LineAreaTag = "LineArea";

    public int score;
    public NoteAction action;
    public SwipeDirection swipeDirection;
    /// <summary>Distance in world units a swipe must travel.</summary>
    public float swipeThreshold = 1.0f;
    public AnimationClip? killAnim;
    public bool noTapEffect;
    public AudioClip? hitSound;
    public bool noHitSound;
    /// <summary>The long-note body; absent on notes without length.</summary>
    public SpriteRenderer? applyNoteLenghtTarget;
    /// <summary>How much shorter the body's volume is than the body.</summary>
    public float noteLengthSizeOffset;
    public SpriteRenderer? DefaultSprite;
    public int noteType;
    public bool inUse;
    public bool inInteraction;
    public bool alreadyMissed;
    /// <summary>A press has taken the note (its hit level is decided); a long note or swipe may still be in play.</summary>
    public bool taken;
    /// <summary>Nothing more is judged on the note: scored, or missed.</summary>
    public bool judgementDone;
    public float noteLength;
    public float noteTime;
    public SongManager? songManager;
    public Track? parentTrack;
    private BoxCollider? target_collider;
    private BoxCollider? m_collider;
    private readonly Vector3[] initValues = new Vector3[5];
    // Whether initValues hold a stretch to undo: ResetNoteLength restores only what InitNoteLength changed.
    private bool stretched;

    protected override void Awake()
    {
        if (applyNoteLenghtTarget != null) target_collider = applyNoteLenghtTarget.GetComponent<BoxCollider>();
        m_collider = GetComponent<BoxCollider>();
    }

    public void InitNoteLength(float length)
    {
        noteLength = length;
        if (applyNoteLenghtTarget == null) return;
        if (stretched) ResetNoteLength();

        var bodySize = applyNoteLenghtTarget.size;
        initValues[0] = new Vector3(bodySize.X, bodySize.Y, 0);
        if (target_collider != null) { initValues[1] = target_collider.center; initValues[2] = target_collider.size; }
        if (m_collider != null) { initValues[3] = m_collider.center; initValues[4] = m_collider.size; }
        stretched = true;

        var tracks = songManager?.trackManager;
        var scroll = new ScrollFunction(songManager?.secPerBeat ?? 0f, tracks?.beatSize ?? 0f);
        float l = scroll.secPerBeat > 0 ? scroll.Units(length) : 0f;
        // The body is built pointing ahead of the head (its template turns it for upscroll); the head's
        // own volume stretches over it toward the notes that follow.
        var playfield = tracks?.playfield ?? PlayfieldGeometry.Default;

        applyNoteLenghtTarget.size = new Vector2(bodySize.X, l);
        if (target_collider != null)
        {
            target_collider.center = target_collider.center with { Y = l * 0.5f - noteLengthSizeOffset * 0.5f };
            target_collider.size = target_collider.size with { Y = l - noteLengthSizeOffset };
        }
        if (m_collider != null)
        {
            float h = m_collider.size.Y;
            m_collider.center = m_collider.center with { Y = playfield.Toward(l * 0.5f - h * 0.5f) };
            m_collider.size = m_collider.size with { Y = l };
        }
    }

    public void ResetNoteLength()
    {
        if (applyNoteLenghtTarget == null) return;
        if (stretched)
        {
            applyNoteLenghtTarget.size = new Vector2(initValues[0].X, initValues[0].Y);
            if (target_collider != null) { target_collider.center = initValues[1]; target_collider.size = initValues[2]; }
            if (m_collider != null) { m_collider.center = initValues[3]; m_collider.size = initValues[4]; }
            stretched = false;
        }
        if (DefaultSprite != null) DefaultSprite.enabled = true;
        var detecter = GetNoteDetecter();
        if (detecter != null) detecter.exitedLineArea = false;
    }

    public void ResetForPool()
    {
        alreadyMissed = false;
        taken = false;
        judgementDone = false;
        inUse = false;
        inInteraction = false;
        parentTrack = null;
        ResetNoteLength();
    }

    public LongNoteDetecter? GetNoteDetecter() =>
        applyNoteLenghtTarget == null ? null : applyNoteLenghtTarget.GetComponent<LongNoteDetecter>();

}
