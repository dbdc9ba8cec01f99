namespace Cadenzo.Desktop;

/// <summary>
/// A fixed ring of <see cref="StampedInputEvent"/>s from one writer thread (the input reader) to one
/// reading thread (the frame loop), without locks and without allocating once made. A full ring drops
/// the newest event and counts it (<see cref="Dropped"/>): the frame loop then stamps that change when
/// it sees it, as without a reader.
/// </summary>
internal sealed class StampedInputQueue
{
    private readonly StampedInputEvent[] ring;
    private readonly int mask;
    private long head; // next to read; only the reader moves it
    private long tail; // next to write; only the writer moves it
    private long dropped;

    /// <param name="capacity">Events held at once, rounded up to a power of two.</param>
    public StampedInputQueue(int capacity = 256)
    {
        if (capacity < 2) throw new ArgumentOutOfRangeException(nameof(capacity), "the queue needs room for at least two events");
        int size = 1;
        while (size < capacity) size <<= 1;
        ring = new StampedInputEvent[size];
        mask = size - 1;
    }

    public int Capacity => ring.Length;

    /// <summary>Events lost to a full ring.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Writer thread: adds an event; false (counted) when the ring is full.</summary>
    public bool TryEnqueue(in StampedInputEvent e)
    {
        long t = tail;
        if (t - Volatile.Read(ref head) >= ring.Length)
        {
            Interlocked.Increment(ref dropped);
            return false;
        }
        ring[t & mask] = e;
        Volatile.Write(ref tail, t + 1); // publishes the slot written above
        return true;
    }

    /// <summary>Reader thread: takes the oldest event, if any.</summary>
    public bool TryDequeue(out StampedInputEvent e)
    {
        long h = head;
        if (h == Volatile.Read(ref tail))
        {
            e = default;
            return false;
        }
        e = ring[h & mask];
        Volatile.Write(ref head, h + 1); // frees the slot for the writer
        return true;
    }
}
