namespace Cadenzo;

/// <summary>
/// The input events of one play, in the order judgement took them. The buffer is made at level start
/// with room for a long play and doubles when full (rarely), up to <see cref="ReplayLimits.MaxEvents"/>;
/// events past that are dropped and the play is marked <see cref="overflowed"/> (its replay is not kept).
/// Adding an event allocates nothing otherwise.
/// </summary>
public sealed class PlayRecorder
{
    /// <summary>Room made at level start: about 8 minutes of 10 presses a second.</summary>
    public const int InitialEvents = 8192;

    private ReplayEvent[] buffer;
    private int count;
    private long firstTicks;

    public PlayRecorder(int initialEvents = InitialEvents) => buffer = new ReplayEvent[Math.Clamp(initialEvents, 16, ReplayLimits.MaxEvents)];

    public bool overflowed { get; private set; }
    /// <summary>Lane presses made with the mouse or a touch (not kept as events).</summary>
    public int pointerPresses;

    public ReadOnlySpan<ReplayEvent> events => buffer.AsSpan(0, count);

    public void Add(double songTime, long ticks, ReplayEventKind kind, int lane)
    {
        if (count == ReplayLimits.MaxEvents) { overflowed = true; return; }
        if (count == buffer.Length) Array.Resize(ref buffer, Math.Min(ReplayLimits.MaxEvents, buffer.Length * 2));
        if (count == 0) firstTicks = ticks;
        buffer[count++] = new ReplayEvent(songTime, ticks - firstTicks, kind, (byte)lane);
    }

    /// <summary>The events ordered by song time (events of one time keep their order), as the file keeps
    /// them; a section loop's jumps stay where they were and each pass is ordered on its own.</summary>
    public ReplayEvent[] SortedEvents()
    {
        var copy = events.ToArray();
        var pass = new int[copy.Length];
        for (int i = 0, p = 0; i < copy.Length; i++)
        {
            pass[i] = p;
            if (copy[i].kind == ReplayEventKind.LoopJump) p++;
        }
        var order = new int[copy.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            if (pass[a] != pass[b]) return pass[a].CompareTo(pass[b]);
            // A jump closes its pass: it sorts after the pass's other events.
            bool jumpA = copy[a].kind == ReplayEventKind.LoopJump, jumpB = copy[b].kind == ReplayEventKind.LoopJump;
            if (jumpA != jumpB) return jumpA ? 1 : -1;
            return copy[a].songTime != copy[b].songTime ? copy[a].songTime.CompareTo(copy[b].songTime) : a.CompareTo(b);
        });
        var sorted = new ReplayEvent[copy.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = copy[order[i]];
        return sorted;
    }
}
