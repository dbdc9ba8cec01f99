namespace Cadenzo.Engine;

/// <summary>Bit reversal, for FFT orderings and for Huffman codes read least significant bit first.</summary>
public static class BitReversal
{
    /// <summary>The 32 bits of <paramref name="v"/> in reverse order.</summary>
    public static uint Reverse(uint v)
    {
        v = ((v >> 1) & 0x55555555u) | ((v & 0x55555555u) << 1);
        v = ((v >> 2) & 0x33333333u) | ((v & 0x33333333u) << 2);
        v = ((v >> 4) & 0x0F0F0F0Fu) | ((v & 0x0F0F0F0Fu) << 4);
        v = ((v >> 8) & 0x00FF00FFu) | ((v & 0x00FF00FFu) << 8);
        return (v >> 16) | (v << 16);
    }

    /// <summary>The low <paramref name="bits"/> bits of <paramref name="v"/> in reverse order (0 for no bits).</summary>
    public static int Reverse(int v, int bits) => bits == 0 ? 0 : (int)(Reverse((uint)v) >> (32 - bits));
}
