namespace Cadenzo;

/// <summary>
/// The lane transforms: for each chart lane, the played lane its notes go to. Only whole lanes move,
/// so every note keeps its kind, length and direction, and notes of one time (chords) stay on
/// different lanes. Random uses its own small generator (SplitMix64), so a stored seed gives the same
/// order in every version of the program.
/// </summary>
public static class LaneMap
{
    public static int[] For(LaneOrder order, int seed, int laneCount)
    {
        int n = Math.Max(0, laneCount);
        var map = new int[n];
        for (int i = 0; i < n; i++) map[i] = order == LaneOrder.Mirror ? n - 1 - i : i;
        if (order != LaneOrder.Random) return map;
        ulong state = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15ul;
        for (int i = n - 1; i > 0; i--)
        {
            int j = (int)(Next(ref state) % (ulong)(i + 1));
            (map[i], map[j]) = (map[j], map[i]);
        }
        return map;
    }

    private static ulong Next(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
