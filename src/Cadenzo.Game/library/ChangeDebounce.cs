namespace Cadenzo.Library;

/// <summary>
/// Waits for a burst of file changes to settle: <see cref="Poke"/> on each change, and
/// <see cref="TakeIfDue"/> says once, after <see cref="quiet"/> without a change, that it is time
/// to look. Times come from the caller's clock, so a test steps them. Thread-safe.
/// </summary>
public sealed class ChangeDebounce(TimeSpan quiet)
{
    private readonly object gate = new();
    private TimeSpan? lastChange;

    public TimeSpan quiet { get; } = quiet;

    public void Poke(TimeSpan now)
    {
        lock (gate) lastChange = now;
    }

    /// <summary>True once when a change was seen and none came for <see cref="quiet"/> up to <paramref name="now"/>.</summary>
    public bool TakeIfDue(TimeSpan now)
    {
        lock (gate)
        {
            if (lastChange is not { } last || now - last < quiet) return false;
            lastChange = null;
            return true;
        }
    }

    public bool waiting
    {
        get { lock (gate) return lastChange != null; }
    }
}
