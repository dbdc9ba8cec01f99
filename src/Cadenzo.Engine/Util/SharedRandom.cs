namespace Cadenzo.Engine;

/// <summary>
/// The one shared random generator (xorshift128), reseedable with a 32-bit seed.
/// <see cref="value"/> is uniform in [0, 1] with both ends included; <see cref="Range(int,int)"/>
/// is uniform in [min, max).
/// </summary>
public static class SharedRandom
{
    private sealed class State
    {
        public uint x;
        public uint y;
        public uint z;
        public uint w;
    }

    private static readonly ContextSlot<State> state = new();

    private static uint x { get => state.Value.x; set => state.Value.x = value; }
    private static uint y { get => state.Value.y; set => state.Value.y = value; }
    private static uint z { get => state.Value.z; set => state.Value.z = value; }
    private static uint w { get => state.Value.w; set => state.Value.w = value; }

    static SharedRandom() => InitState(Environment.TickCount);

    public static void InitState(int seed)
    {
        // Spread the seed over the four state words (Knuth's multiplier), as a seeded xorshift expects.
        x = (uint)seed;
        y = x * 1812433253u + 1u;
        z = y * 1812433253u + 1u;
        w = z * 1812433253u + 1u;
    }

    private static uint Next()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public static float value => (Next() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform integer in [min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (uint)(max - min));
    }
}
