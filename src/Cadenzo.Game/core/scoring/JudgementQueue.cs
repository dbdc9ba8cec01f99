namespace Cadenzo;

/// <summary>
/// The hits and misses of one frame, across all lanes, sorted into song-time order before they reach
/// the combo, the stamina, the score and the stats. Lanes find presses in Update and misses in their
/// LateUpdate, so without this a miss on one lane and a hit on another in one frame would count in the
/// order the lanes ran, and where frame boundaries fell would change the longest combo and the moment
/// stamina runs out. A fixed buffer sorted in place (insertion sort: each lane's judgements come
/// mostly in order already), so a frame allocates nothing; it grows only past a frame with more
/// judgements than it has room for (a long stall over a dense chart), and keeps that room.
/// </summary>
public sealed class JudgementQueue
{
    public const int InitialCapacity = 64;
    private Judgement[] items = new Judgement[InitialCapacity];
    private int sequence;

    public int Count { get; private set; }
    public int Capacity => items.Length;

    public void Add(in Judgement judgement)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        var item = judgement;
        item.sequence = sequence++;
        // Insert in place from the end: an item goes before those it precedes.
        int i = Count;
        while (i > 0 && item.Precedes(items[i - 1]))
        {
            items[i] = items[i - 1];
            i--;
        }
        items[i] = item;
        Count++;
    }

    /// <summary>The i-th judgement in song-time order.</summary>
    public ref readonly Judgement this[int index] => ref items[index];

    /// <summary>Forgets every judgement (and the note references they hold).</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        sequence = 0;
    }
}
