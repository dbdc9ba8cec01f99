namespace Cadenzo.Engine;

/// <summary>
/// One key's state as frames see it, and the changes fed since the last frame. Changes alternate
/// (press, release, press…), so a count of them is the whole queue. Each frame takes at most one
/// change: a press and release between two frames shows as down (held) in one frame and up in the
/// next, so a quick tap is never lost and never reports down and up together.
/// </summary>
internal struct KeyLatch
{
    // Beyond this many queued changes the oldest press/release pair is dropped (input faster than
    // the frame rate for several frames); the parity, and so the final state, is kept.
    private const int MaxPending = 4;

    public bool held;
    public bool down;
    public bool up;
    private int pending;

    /// <summary>The state most recently fed, which the frames will reach once the queue drains.</summary>
    public readonly bool fed => held ^ ((pending & 1) == 1);

    public void Feed(bool value)
    {
        if (value == fed) return;
        pending++;
        if (pending > MaxPending) pending -= 2;
    }

    public void Latch()
    {
        down = false;
        up = false;
        if (pending == 0) return;
        pending--;
        held = !held;
        down = held;
        up = !held;
    }
}
