using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Cadenzo;

/// <summary>
/// A hash of a chart as loaded: SHA-256 over the lane count and, note by note in order, the note's
/// time and length (their float bits), its pitch name and octave (which pick its lane and type). Any
/// change of a note that judgement could see changes it.
/// </summary>
public static class ChartFingerprint
{
    public const int Length = 32;
    private const int BytesPerNote = 16;

    public static byte[] Of(IReadOnlyList<MidiNote> notes, int laneCount)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> block = stackalloc byte[BytesPerNote];
        BinaryPrimitives.WriteInt32LittleEndian(block, laneCount);
        BinaryPrimitives.WriteInt32LittleEndian(block[4..], notes.Count);
        hash.AppendData(block[..8]);
        foreach (var note in notes)
        {
            BinaryPrimitives.WriteSingleLittleEndian(block, note.time);
            BinaryPrimitives.WriteSingleLittleEndian(block[4..], note.noteLength);
            BinaryPrimitives.WriteInt32LittleEndian(block[8..], (int)note.noteName);
            BinaryPrimitives.WriteInt32LittleEndian(block[12..], note.noteOctave);
            hash.AppendData(block);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The first bytes in hex, as messages show a fingerprint.</summary>
    public static string Short(byte[] fingerprint) => Convert.ToHexString(fingerprint, 0, Math.Min(6, fingerprint.Length)).ToLowerInvariant();
}
