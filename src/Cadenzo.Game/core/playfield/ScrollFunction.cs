namespace Cadenzo;

/// <summary>
/// How far along its lane a note stands for a span of song time: every note, long-note body, hit
/// volume and beat-timed decoration takes its distance from here. Notes travel
/// <see cref="beatSize"/> track units per beat of <see cref="secPerBeat"/> seconds; the beat size
/// carries the player's speed choice (a fixed speed whatever the tempo, or tempo-linked). The
/// direction the distance points in is the <see cref="PlayfieldGeometry"/>'s.
/// </summary>
public readonly struct ScrollFunction
{
    public readonly float secPerBeat;
    public readonly float beatSize;

    public ScrollFunction(float secPerBeat, float beatSize)
    {
        this.secPerBeat = secPerBeat;
        this.beatSize = beatSize;
    }

    /// <summary>Track units covered in <paramref name="seconds"/> of song time (negative for time already past).</summary>
    public float Units(float seconds) => seconds / secPerBeat * beatSize;

    /// <summary>Beats in <paramref name="seconds"/> of song time.</summary>
    public float Beats(float seconds) => seconds / secPerBeat;

    /// <summary>Speed of the notes in track units per second.</summary>
    public float UnitsPerSecond => beatSize / secPerBeat;

    /// <summary>Seconds of song time that cover <paramref name="units"/> track units.</summary>
    public float Seconds(float units) => units / beatSize * secPerBeat;

    /// <summary>False before a song has a tempo: nothing can be placed by it then.</summary>
    public bool IsValid => secPerBeat > 0 && beatSize > 0;
}
