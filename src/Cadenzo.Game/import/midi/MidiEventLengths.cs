namespace Cadenzo.Import.Midi;

/// <summary>
/// Walks a MIDI file's track chunks before the MIDI library reads it and refuses a meta event whose
/// declared length runs past its track: the library reserves the declared length first, so a
/// 40-byte file could make it allocate 256 MB. Reads the events as the library does (running status
/// included, also from one track into the next) and stops at the first byte it cannot read, which the library then refuses. Linear in
/// the file, allocates nothing.
/// </summary>
public static class MidiEventLengths
{
    /// <summary>Throws <see cref="ChartFormatException"/> naming the event when one declares more bytes than its track holds.</summary>
    public static void Check(ReadOnlySpan<byte> file, string shown)
    {
        int at = 0;
        // The library runs a status on from the last event of the track before.
        int status = 0;
        while (at + 8 <= file.Length)
        {
            bool track = file.Slice(at, 4).SequenceEqual("MTrk"u8);
            long length = (long)file[at + 4] << 24 | (long)file[at + 5] << 16 | (long)file[at + 6] << 8 | file[at + 7];
            int start = at + 8;
            int end = (int)Math.Min(file.Length, start + length);
            if (track) CheckTrack(file[start..end], start, shown, ref status);
            if (start + length >= file.Length) return;
            at = (int)(start + length);
        }
    }

    private static void CheckTrack(ReadOnlySpan<byte> events, int offset, string shown, ref int status)
    {
        int at = 0;
        while (at < events.Length)
        {
            if (!TryVarInt(events, ref at, out _) || at >= events.Length) return;
            int b = events[at];
            if (b >= 0x80) { status = b; at++; }
            else if (status == 0) return; // no status to run on: the library refuses it
            switch (status >= 0xF0 ? status : status & 0xF0)
            {
                case 0x80: case 0x90: case 0xA0: case 0xB0: case 0xE0: at += 2; break;
                case 0xC0: case 0xD0: at += 1; break;
                case 0xF8: case 0xFA: case 0xFB: case 0xFC: case 0xFE: break;
                case 0xF0:
                    // A system exclusive message runs to its end byte.
                    while (at < events.Length && events[at] != 0xF7) at++;
                    at++;
                    break;
                case 0xFF:
                {
                    if (at >= events.Length) return;
                    int eventAt = at - 1;
                    at++; // the meta event's type
                    if (!TryVarInt(events, ref at, out int declared)) return;
                    if (declared > events.Length - at)
                        throw new ChartFormatException($"{shown}/notes.mid is damaged: the event at byte {offset + eventAt} declares {declared} bytes, more than its track holds.");
                    at += declared;
                    break;
                }
                default: break; // a status the library refuses, or reads without data
            }
        }
    }

    /// <summary>A variable-length number of at most four bytes, as the library reads them.</summary>
    private static bool TryVarInt(ReadOnlySpan<byte> bytes, ref int at, out int value)
    {
        value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (at >= bytes.Length) return false;
            int b = bytes[at++];
            value = value << 7 | (b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }
}
