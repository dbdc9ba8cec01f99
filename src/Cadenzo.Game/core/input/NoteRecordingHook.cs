namespace Cadenzo;

/// <summary>
/// What a note area needs of a chart recorder: whether it is recording, its two thresholds, and
/// where a finished press goes. The recorder registers itself in <see cref="Current"/>; with none
/// registered, presses are always judged.
/// </summary>
public interface INoteRecordingTarget
{
    bool IsRecording { get; }
    /// <summary>World units a press must travel to be recorded as a swipe.</summary>
    float SwipeThresholdWorld { get; }
    /// <summary>Seconds beyond which a press is recorded as a long press.</summary>
    float LongNoteThresholdSeconds { get; }
    void RecordPress(Track? track, NoteAction action, SwipeDirection direction, float startTime, float duration);
}

/// <summary>The registration point of the chart recorder that note areas consult.</summary>
public static class NoteRecordingHook
{
    private sealed class State
    {
        public INoteRecordingTarget? Current;
    }

    private static readonly Cadenzo.Engine.ContextSlot<State> state = new();

    public static INoteRecordingTarget? Current { get => state.Value.Current; set => state.Value.Current = value; }
    private static readonly Cadenzo.Engine.ResetRegistration resetRegistered = Cadenzo.Engine.StaticReset.Register(() => Current = null);
}
