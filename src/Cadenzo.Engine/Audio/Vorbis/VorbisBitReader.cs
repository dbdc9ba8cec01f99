using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// Reads a Vorbis packet's bits, least significant bit of each byte first, through a 64-bit
/// accumulator. Reading past the packet's end gives zeros and sets <see cref="EndOfPacket"/>, which is
/// how a Vorbis decoder learns that a packet was cut short; nothing is read beyond the packet.
/// </summary>
internal sealed class VorbisBitReader
{
    private byte[] data = Array.Empty<byte>();
    private int position;
    private int end;
    private ulong bits;
    private int count;

    /// <summary>Set once a read wanted more bits than the packet holds.</summary>
    public bool EndOfPacket { get; private set; }

    /// <summary>Bits not yet read.</summary>
    public long Remaining => (long)(end - position) * 8 + count;

    public void Reset(byte[] packet, int offset, int length)
    {
        data = packet;
        position = offset;
        end = offset + length;
        bits = 0;
        count = 0;
        EndOfPacket = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refill()
    {
        if (end - position >= 8)
        {
            // Eight bytes at once; the whole bytes that fit above the bits held are taken. The bytes loaded
            // past them sit above count and are the same bytes a later refill ORs into the same places.
            bits |= BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(position, 8)) << count;
            int taken = (63 - count) >> 3;
            position += taken;
            count += taken * 8;
            return;
        }
        while (count <= 56 && position < end)
        {
            bits |= (ulong)data[position++] << count;
            count += 8;
        }
    }

    /// <summary>Whether <paramref name="n"/> more bits are there; where they are not, the packet is marked ended.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Have(int n)
    {
        if (count >= n) return true;
        Refill();
        if (count >= n) return true;
        MarkEnd();
        return false;
    }

    /// <summary>The next <paramref name="n"/> bits (0 to 32) as an unsigned number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Read(int n)
    {
        if (n == 0) return 0;
        if (!Have(n)) return 0;
        uint value = (uint)(bits & (ulong.MaxValue >> (64 - n)));
        bits >>= n;
        count -= n;
        return value;
    }

    public bool ReadFlag() => Read(1) != 0;

    /// <summary>The next 32 bits without taking them; bits past the packet's end read as zeros.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Peek32()
    {
        if (count < 32) Refill();
        return (uint)bits;
    }

    /// <summary>Takes <paramref name="n"/> bits (at most 32) that <see cref="Peek32"/> has shown.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Skip(int n)
    {
        if (!Have(n)) return;
        bits >>= n;
        count -= n;
    }

    /// <summary>Marks the packet as ended: what follows decodes as nothing.</summary>
    public void MarkEnd()
    {
        EndOfPacket = true;
        bits = 0;
        count = 0;
        position = end;
    }
}
