namespace Cadenzo;

/// <summary>One chart note as the autoplay will play it: when, where and how.</summary>
public readonly record struct AutoplayNote(float time, float length, int track, NoteAction action, SwipeDirection direction, float swipeThreshold);
