using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// The last few finger lifts (finger id, time, place, tap count), for counting quick taps of one
/// finger. A fixed ring: a lift pushes out the oldest, so remembering lifts never allocates,
/// however many finger ids come and go (the autoplay uses a new id for every press). Only lifts
/// within a fraction of a second matter, and far fewer than <see cref="Capacity"/> happen in that time.
/// </summary>
internal sealed class RecentLifts
{
    public const int Capacity = 32;

    private struct Lift
    {
        public int fingerId;
        public double time;
        public Vector2 position;
        public int taps;
    }

    private readonly Lift[] lifts = new Lift[Capacity];
    private int count;
    private int next;

    public void Add(int fingerId, double time, Vector2 position, int taps)
    {
        lifts[next] = new Lift { fingerId = fingerId, time = time, position = position, taps = taps };
        next = (next + 1) % Capacity;
        if (count < Capacity) count++;
    }

    /// <summary>The latest lift of <paramref name="fingerId"/> still remembered.</summary>
    public bool TryGetLatest(int fingerId, out double time, out Vector2 position, out int taps)
    {
        for (int k = 1; k <= count; k++)
        {
            ref readonly var lift = ref lifts[(next - k + Capacity) % Capacity];
            if (lift.fingerId != fingerId) continue;
            (time, position, taps) = (lift.time, lift.position, lift.taps);
            return true;
        }
        (time, position, taps) = (0, default, 0);
        return false;
    }

    public void Clear()
    {
        count = 0;
        next = 0;
    }
}
