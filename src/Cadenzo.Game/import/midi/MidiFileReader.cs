using System.Text;

namespace Cadenzo.Import.Midi;

/// <summary>
/// Reads a standard MIDI file (format 0, 1 or 2) in one pass: the header's ticks per beat, and for each
/// track its names, tempo changes and notes. A note-off (or a note-on of velocity 0) ends the earliest
/// open note of its channel and pitch, found at once in a queue per channel and pitch, so a file of
/// any shape costs time in proportion to its size. Running status is followed; chunks other than
/// tracks are passed over. Every length is checked against what is there.
/// </summary>
public static class MidiFileReader
{
    /// <summary>Notes kept of one track: all four difficulties of a chart at the notes limit.</summary>
    public const int MaxNotesPerTrack = 4 * ImportLimits.MaxNotes;

    /// <exception cref="InvalidDataException">the bytes are not a readable MIDI file; the message says where.</exception>
    public static MidiSong Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 14 || !file.StartsWith("MThd"u8)) throw new InvalidDataException("no MIDI header");
        int headerLength = BigEndian32(file, 4);
        if (headerLength < 6 || headerLength > file.Length - 8) throw new InvalidDataException("the header's length does not fit");
        int division = (file[12] << 8) | file[13];
        bool smpte = (division & 0x8000) != 0;
        var tracks = new List<MidiTrackData>();
        int at = 8 + headerLength;
        while (file.Length - at >= 8)
        {
            int length = BigEndian32(file, at + 4);
            if (length < 0 || length > file.Length - at - 8) throw new InvalidDataException($"the chunk at byte {at} is longer than the file");
            if (file.Slice(at, 4).SequenceEqual("MTrk"u8)) tracks.Add(ReadTrack(file.Slice(at + 8, length), at + 8));
            at += 8 + length;
        }
        if (tracks.Count == 0) throw new InvalidDataException("no track");
        return new MidiSong(smpte ? 0 : division, smpte, tracks);
    }

    private static MidiTrackData ReadTrack(ReadOnlySpan<byte> data, int offset)
    {
        var track = new MidiTrackData();
        var open = new Dictionary<int, Queue<int>>();
        long tick = 0;
        int at = 0, status = 0;
        while (at < data.Length)
        {
            tick += Quantity(data, ref at, offset);
            if (at >= data.Length) throw new InvalidDataException($"the track at byte {offset} ends inside an event");
            int b = data[at];
            if (b >= 0x80)
            {
                at++;
                if (b == 0xFF)
                {
                    if (at >= data.Length) throw new InvalidDataException($"the track at byte {offset} ends inside an event");
                    int type = data[at++];
                    var content = Block(data, ref at, offset);
                    if (type == 0x2F) break; // end of track
                    if (type == 0x03) track.names.Add(Encoding.Latin1.GetString(content));
                    else if (type == 0x51 && content.Length == 3) track.tempos.Add((tick, (content[0] << 16) | (content[1] << 8) | content[2]));
                    continue;
                }
                if (b is 0xF0 or 0xF7)
                {
                    Block(data, ref at, offset);
                    continue;
                }
                status = b;
            }
            else if (status == 0) throw new InvalidDataException($"the track at byte {offset} has data before any event at byte {offset + at}");
            int kind = status & 0xF0;
            int dataBytes = kind is 0xC0 or 0xD0 ? 1 : kind is 0xF0 ? 0 : 2;
            if (at + dataBytes > data.Length) throw new InvalidDataException($"the track at byte {offset} ends inside an event");
            if (kind is 0x80 or 0x90)
            {
                int key = ((status & 0x0F) << 7) | (data[at] & 0x7F);
                bool on = kind == 0x90 && data[at + 1] != 0;
                if (on) Start(track, open, key, tick, data[at] & 0x7F);
                else End(track, open, key, tick);
            }
            at += dataBytes;
        }
        return track;
    }

    private static void Start(MidiTrackData track, Dictionary<int, Queue<int>> open, int key, long tick, int pitch)
    {
        if (track.notes.Count >= MaxNotesPerTrack)
        {
            track.tooManyNotes = true;
            return;
        }
        if (!open.TryGetValue(key, out var waiting)) open[key] = waiting = new Queue<int>();
        waiting.Enqueue(track.notes.Count);
        track.notes.Add(new MidiNoteSpan(tick, 0, pitch));
    }

    private static void End(MidiTrackData track, Dictionary<int, Queue<int>> open, int key, long tick)
    {
        if (!open.TryGetValue(key, out var waiting) || !waiting.TryDequeue(out int index)) return; // nothing to switch off
        var note = track.notes[index];
        track.notes[index] = note with { lengthTicks = tick - note.tick };
    }

    /// <summary>A variable-length quantity: up to four bytes of seven bits, most significant first.</summary>
    private static long Quantity(ReadOnlySpan<byte> data, ref int at, int offset)
    {
        long value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (at >= data.Length) throw new InvalidDataException($"the track at byte {offset} ends inside a length");
            int b = data[at++];
            value = (value << 7) | (uint)(b & 0x7F);
            if ((b & 0x80) == 0) return value;
        }
        throw new InvalidDataException($"the track at byte {offset} has a length of more than four bytes at byte {offset + at}");
    }

    /// <summary>A length and that many bytes (meta and system exclusive events).</summary>
    private static ReadOnlySpan<byte> Block(ReadOnlySpan<byte> data, ref int at, int offset)
    {
        long length = Quantity(data, ref at, offset);
        if (length > data.Length - at) throw new InvalidDataException($"the event at byte {offset + at} is longer than its track");
        var block = data.Slice(at, (int)length);
        at += (int)length;
        return block;
    }

    private static int BigEndian32(ReadOnlySpan<byte> file, int at) => (file[at] << 24) | (file[at + 1] << 16) | (file[at + 2] << 8) | file[at + 3];
}
