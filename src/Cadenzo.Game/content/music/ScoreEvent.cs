namespace Cadenzo.Content;

/// <summary>
/// One note of the rendered score. Times are in beats from the start of the audio; <paramref name="midi"/> is
/// the pitch for melodic voices and toms. <paramref name="isFill"/> marks the hits of a drum fill.
/// </summary>
internal readonly record struct ScoreEvent(
    Instrument instrument,
    double beat,
    double lengthBeats,
    int midi,
    float velocity,
    int sectionIndex,
    bool isFill = false);
