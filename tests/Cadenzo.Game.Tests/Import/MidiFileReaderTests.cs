using Cadenzo.Import.Midi;

namespace Cadenzo.Tests.Import;

/// <summary>The MIDI reader on files written here byte by byte: 480 ticks a beat, one track unless a case says otherwise.</summary>
public class MidiFileReaderTests
{
    private static byte[] File(params byte[][] tracks)
    {
        var bytes = new List<byte>();
        bytes.AddRange("MThd"u8.ToArray());
        bytes.AddRange(new byte[] { 0, 0, 0, 6, 0, 1, 0, (byte)tracks.Length, 0x01, 0xE0 });
        foreach (var track in tracks)
        {
            bytes.AddRange("MTrk"u8.ToArray());
            bytes.AddRange(new[] { (byte)(track.Length >> 24), (byte)(track.Length >> 16), (byte)(track.Length >> 8), (byte)track.Length });
            bytes.AddRange(track);
        }
        return bytes.ToArray();
    }

    private static byte[] Bytes(params int[] values) => values.Select(v => (byte)v).ToArray();

    public static TheoryData<byte[], string> Tracks() => new()
    {
        // track bytes; notes read as tick+length:pitch
        { Bytes(0, 0x90, 60, 100, 0x83, 0x60, 0x80, 60, 0), "0+480:60" },
        // Running status, and a note-on of velocity 0 as the note's end.
        { Bytes(0, 0x90, 60, 100, 0, 62, 100, 0x60, 60, 0, 0x60, 62, 0), "0+96:60 0+192:62" },
        // Two open notes of one pitch end in the order they started.
        { Bytes(0, 0x90, 60, 100, 10, 60, 100, 10, 0x80, 60, 0, 10, 60, 0), "0+20:60 10+20:60" },
        // Same pitch on another channel is another note; an end without a start is passed over.
        { Bytes(0, 0x90, 60, 100, 0, 0x91, 60, 100, 5, 0x81, 60, 0, 5, 0x80, 60, 0, 0, 0x80, 61, 0), "0+10:60 0+5:60" },
        // Meta and system exclusive events are skipped; a note never ended has no length; nothing after the track's end is read.
        { Bytes(0, 0xFF, 0x01, 3, 65, 66, 67, 0, 0xF0, 2, 1, 0xF7, 0, 0xC0, 5, 0, 0x90, 64, 100, 0, 0xFF, 0x2F, 0, 0, 0x90, 65, 100), "0+0:64" },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Notes_are_paired_with_their_ends(byte[] track, string expected)
    {
        var song = MidiFileReader.Read(File(track));

        Assert.Equal(480, song.ticksPerBeat);
        Assert.Equal(expected, string.Join(' ', Assert.Single(song.tracks).notes.Select(n => $"{n.tick}+{n.lengthTicks}:{n.pitch}")));
    }

    [Fact]
    public void Names_and_tempos_are_kept_per_track_and_other_chunks_skipped()
    {
        var tempo = Bytes(0, 0xFF, 0x51, 3, 0x07, 0xA1, 0x20, 0x83, 0x60, 0xFF, 0x51, 3, 0x0F, 0x42, 0x40);
        var named = Bytes(0, 0xFF, 0x03, 11, 'P', 'A', 'R', 'T', ' ', 'G', 'U', 'I', 'T', 'A', 'R');
        var file = File(tempo, named).Concat("XYZW"u8.ToArray()).Concat(Bytes(0, 0, 0, 2, 1, 2)).ToArray();

        var song = MidiFileReader.Read(file);

        Assert.Equal(2, song.tracks.Count);
        Assert.Equal(new[] { (0L, 500_000), (480L, 1_000_000) }, song.tracks[0].tempos);
        Assert.Equal(new[] { "PART GUITAR" }, song.tracks[1].names);
    }

    public static TheoryData<byte[], string> Damaged() => new()
    {
        { Bytes(1, 2, 3), "no MIDI header" },
        { File(Bytes(0, 0x90, 60)), "ends inside an event" },
        { File(Bytes(0, 60, 100)), "data before any event" },
        { File(Bytes(0x81, 0x81, 0x81, 0x81, 0x01, 0x90, 60, 100)), "more than four bytes" },
        { File(Bytes(0, 0xFF, 0x01, 50, 1)), "longer than its track" },
        { File(Bytes(0, 0x90, 60, 100)).Take(24).ToArray(), "longer than the file" },
        { File(), "no track" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_are_refused_saying_where(byte[] file, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => MidiFileReader.Read(file));
        Assert.Contains(message, e.Message);
    }
}
