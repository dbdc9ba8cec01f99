namespace Cadenzo.Engine;

/// <summary>Where a finger is in its life. <see cref="Began"/> is 0, so the all-zero touch has begun.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
