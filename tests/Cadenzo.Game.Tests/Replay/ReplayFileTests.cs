/*
 * Checks the replay format from both sides: records go through ReplayWriter and back through
 * ReplayReader, and deliberately spoiled bytes must be refused with a telling message. Sample
 * supplies the record that the tests change, and the helpers at the end edit its written bytes at
 * computed offsets. Since the last 32 bytes are a SHA-256 over the rest, a patched file has to
 * pass through Resealed, or the reader stops at the checksum before it reaches the check under
 * test. Sample, AsVersion1, Resealed and EventCountOffset also serve the other replay tests, so a
 * change to the sample's values or the layout reaches them too.
 */
using System.Buffers.Binary;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Replay;

/// <summary>The replay file: what is written is read back field for field, and a damaged, truncated
/// or out-of-bounds file is refused with a message saying what is wrong.</summary>
public class ReplayFileTests : EngineTest
{
    /// <summary>
    /// Gives a new record on each call, so a test may change it freely. Several values carry weight
    /// elsewhere: EventCountOffset searches for the first event's time of 0.5, and the damage cases
    /// edit events 2 and 3 by index. The second event lies 1e-12 s after the first, and the first
    /// hit error has more digits than a float holds, so storing either in single precision would
    /// show up as a difference.
    /// </summary>
    internal static ReplayRecord Sample() => new()
    {
        levelName = "Amber Morning",
        bestScoreKey = "Score3#Strict",
        chartFingerprint = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray(),
        seed = 7,
        hitWindows = "Strict",
        audioOffsetMs = 12.5f,
        visualOffsetMs = -4f,
        practiceRate = 0.75f,
        practiceStartSeconds = 30f,
        noFail = true,
        laneCount = 4,
        laneKeys = [new([68]), new([70]), new([74, 32]), new([75])],
        recordedAtUnixMs = 1_798_000_000_000,
        pointerPresses = 2,
        events =
        [
            new(0.5, 0, ReplayEventKind.LaneDown, 0), new(0.5 + 1e-12, 10, ReplayEventKind.DirectionDown, 3),
            new(0.55, 20, ReplayEventKind.LaneUp, 0), new(1.25, 30, ReplayEventKind.LaneDown, 3),
        ],
        hitErrors = [0.012345678901234, -0.1],
        hitNoteTimes = [0.5f, 1.25f],
        resultLine = """{"event":"levelEnd","level":"Amber Morning","score":280}""",
    };

    [Fact]
    public void A_written_replay_reads_back_field_for_field()
    {
        var r = Sample();
        Assert.True(ReplayReader.TryRead(ReplayWriter.ToBytes(r), out var read, out var problem), problem);
        // The scalar fields are compared as one tuple. The arrays are left to the asserts below,
        // because a tuple would compare them by reference.
        Assert.Equal((r.levelName, r.bestScoreKey, r.seed, r.hitWindows, r.audioOffsetMs, r.visualOffsetMs, r.practiceRate, r.practiceStartSeconds, r.noFail, r.laneCount, r.recordedAtUnixMs, r.pointerPresses, r.resultLine),
            (read.levelName, read.bestScoreKey, read.seed, read.hitWindows, read.audioOffsetMs, read.visualOffsetMs, read.practiceRate, read.practiceStartSeconds, read.noFail, read.laneCount, read.recordedAtUnixMs, read.pointerPresses, read.resultLine));
        Assert.Equal(r.chartFingerprint, read.chartFingerprint);
        Assert.Equal(r.events, read.events);
        // Comparing the raw bits demands the very same double, with no tolerance and with 0.0 and
        // -0.0 told apart.
        Assert.Equal(r.hitErrors.Select(BitConverter.DoubleToInt64Bits), read.hitErrors.Select(BitConverter.DoubleToInt64Bits));
        Assert.Equal(r.hitNoteTimes, read.hitNoteTimes);
        // Keys are compared as joined codes per lane, so the third lane, which has two keys, reads
        // "74,32" and their order counts.
        Assert.Equal(r.laneKeys.Select(k => string.Join(",", k.codes)), read.laneKeys.Select(k => string.Join(",", k.codes)));
    }

    [Fact]
    public void A_play_without_a_fixed_seed_reads_back_without_one()
    {
        var r = Sample();
        // The sample's seed is 7, so the missing seed has to be set here; it must come back as
        // null and not as 0.
        r.seed = null;
        Assert.True(ReplayReader.TryRead(ReplayWriter.ToBytes(r), out var read, out _));
        Assert.Null(read.seed);
    }

    /// <summary>Damage to a good file, and the words its refusal must hold.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "not a Cadenzo replay" },
        { "other magic", "not a Cadenzo replay" },
        { "truncated", "checksum" },
        { "only the magic", "cut short" },
        { "flipped byte", "checksum" },
        { "newer version", "version 3" },
        { "loop event in a version 1 file", "unknown kind 4" },
        { "unknown practice flag", "practice flags" },
        { "huge event count", "at most 200000" },
        { "event beyond its lanes", "did not have" },
        { "events out of order", "earlier than the one before" },
        { "unknown preset", "not a preset" },
        { "rate out of range", "practice rate" },
        { "bytes after the checksum", "checksum" },
    };

    /// <summary>
    /// Each name in Damages needs an arm in the switch below; a name without one throws
    /// ArgumentException and fails the test. The expected words also show which check refused the
    /// file, so a case that trips over an earlier check than the one it targets fails as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_replay_is_refused_with_what_is_wrong(string damage, string expected)
    {
        var good = ReplayWriter.ToBytes(Sample());
        // Damage comes in three forms. Raw edits leave the checksum wrong or the file too short:
        // cutting 40 bytes removes the 32-byte checksum and 8 bytes before it, while 10 bytes hold
        // just the magic and the version. Resealed patches single bytes and mends the checksum.
        // Rewritten lets the writer store a bad value, such as lane 4 where lanes run from 0 to 3,
        // or time 0.1 after an event at 0.5. The event count case does both, claiming 1 << 30 =
        // 1,073,741,824 events.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "other magic" => [.. "RIFF\0\0\0\0"u8, .. good[8..]],
            "truncated" => good[..(good.Length - 40)],
            "only the magic" => good[..10],
            "flipped byte" => Flip(good, good.Length / 2),
            "newer version" => Resealed(good, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), 3)),
            "loop event in a version 1 file" => AsVersion1(Rewritten(r => r.events[3] = r.events[3] with { kind = ReplayEventKind.LoopSetA, lane = 0 })),
            "unknown practice flag" => Resealed(good, b => b[FlagsOffset(Sample())] = 0x80),
            "huge event count" => Rewritten(r => { }, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(EventCountOffset(b)), 1 << 30)),
            "event beyond its lanes" => Rewritten(r => r.events[3] = r.events[3] with { lane = 4 }),
            "events out of order" => Rewritten(r => r.events[2] = r.events[2] with { songTime = 0.1 }),
            "unknown preset" => Rewritten(r => r.hitWindows = "Lenient"),
            "rate out of range" => Rewritten(r => r.practiceRate = 3f),
            "bytes after the checksum" => [.. good, 0],
            _ => throw new ArgumentException(damage),
        };
        Assert.False(ReplayReader.TryRead(bytes, out _, out var problem));
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_missing_or_oversized_file_is_refused_without_reading_it_whole()
    {
        string missing = Path.Combine(DataDir, "none.cdzreplay");
        Assert.False(ReplayReader.TryLoad(missing, out _, out var problem));
        Assert.Contains("does not exist", problem);

        string big = Path.Combine(DataDir, "big.cdzreplay");
        // SetLength gives the file its size without the test writing that many bytes; one byte
        // above the limit is the smallest size that must be refused.
        using (var f = File.Create(big)) f.SetLength(ReplayLimits.MaxFileBytes + 1);
        Assert.False(ReplayReader.TryLoad(big, out _, out problem));
        Assert.Contains("larger than a replay can be", problem);
    }

    /// <summary>
    /// The expected names show the rule: characters other than letters and digits turn into
    /// underscores, and those at the ends are dropped. "Neon Runner (Generated)" keeps two
    /// underscores for the space and the bracket but loses the closing one, and "////" has nothing
    /// left, so it becomes "song".
    /// </summary>
    [Theory]
    [InlineData("Amber Morning", "Amber_Morning")]
    [InlineData("../../etc/passwd", "etc_passwd")]
    [InlineData("Neon Runner (Generated)", "Neon_Runner__Generated")]
    [InlineData("////", "song")]
    public void A_song_name_becomes_a_safe_file_name(string song, string expected) =>
        Assert.Equal("20270102-131500-" + expected + ".cdzreplay", ReplayFiles.FileName(new DateTime(2027, 1, 2, 13, 15, 0, DateTimeKind.Utc), song));

    [Fact]
    public void A_replay_is_written_inside_the_replays_folder_and_a_second_of_the_same_name_is_kept_apart()
    {
        string folder = Path.Combine(DataDir, ReplayLimits.FolderName);
        // Both writes use the same song and the same recording time and so ask for the same name;
        // the second must get another path instead of replacing the first.
        string? first = ReplayFiles.Write(folder, Sample());
        string? second = ReplayFiles.Write(folder, Sample());
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.True(ReplayReader.TryLoad(second!, out var read, out var problem), problem);
        Assert.Equal("Amber Morning", read.levelName);
        // No temporary file may be left behind once the writes have finished.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void The_practice_pitch_and_a_loop_with_its_passes_read_back()
    {
        var r = Sample();
        r.keepPitch = true;
        r.loopRateStep = true;
        // A loop set at 1 s to 2 s, a jump at 2.2 s and the next pass from the lead-in at 0 s on.
        r.events =
        [
            new(0.5, 0, ReplayEventKind.LaneDown, 0), new(1.0, 5, ReplayEventKind.LoopSetA, 0), new(2.0, 6, ReplayEventKind.LoopSetB, 0),
            new(2.2, 7, ReplayEventKind.LoopJump, 0), new(0.1, 8, ReplayEventKind.LaneUp, 0), new(1.25, 30, ReplayEventKind.LoopClear, 0),
        ];
        // Song time falls from 2.2 to 0.1 here and the file is still accepted, because a LoopJump
        // stands between the two. Without such a jump an earlier time is refused, as the "events
        // out of order" case shows.
        Assert.True(ReplayReader.TryRead(ReplayWriter.ToBytes(r), out var read, out var problem), problem);
        Assert.True(read.keepPitch);
        Assert.True(read.loopRateStep);
        Assert.Equal(r.events, read.events);
    }

    [Fact]
    public void A_version_1_replay_still_reads_as_a_turntable_rate_without_a_loop()
    {
        var r = Sample();
        r.keepPitch = true; // not in a version 1 file: dropped with its byte
        Assert.True(ReplayReader.TryRead(AsVersion1(ReplayWriter.ToBytes(r)), out var read, out var problem), problem);
        Assert.False(read.keepPitch);
        Assert.False(read.loopRateStep);
        Assert.Equal((r.practiceRate, r.practiceStartSeconds, r.noFail, r.laneCount), (read.practiceRate, read.practiceStartSeconds, read.noFail, read.laneCount));
        Assert.Equal(r.events, read.events);
    }

    /// <summary>A version 2 file (with no score and no modifiers) made into the version 1 layout: no
    /// practice flags byte, and no score or modifiers before the event count.</summary>
    internal static byte[] AsVersion1(byte[] v2)
    {
        int events = EventCountOffset(v2);
        const int scoreAndModifiers = 1 + 4 + 2; // has score, score, empty modifiers text
        // FlagsOffset(Sample()) is 101: magic and version 10, level name 2 + 13, score key 2 + 13,
        // fingerprint 32, seed 1 + 4, preset name 2 + 6, and four floats of 4 bytes.
        int at = FlagsOffset(Sample());
        byte[] b = [.. v2[..at], .. v2[(at + 1)..(events - scoreAndModifiers)], .. v2[events..]];
        // The version is a little-endian u16 directly after the 8-byte magic.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), 1);
        // Taking bytes out has made the old checksum wrong; the empty patch is there just to have
        // it computed again.
        return Resealed(b, _ => { });
    }

    /// <summary>Where the practice flags byte stands: after the texts, fingerprint, seed, offsets, rate and start.</summary>
    private static int FlagsOffset(ReplayRecord r) =>
        8 + 2 + 2 + System.Text.Encoding.UTF8.GetByteCount(r.levelName) + 2 + System.Text.Encoding.UTF8.GetByteCount(r.bestScoreKey)
        + 32 + 1 + 4 + 2 + System.Text.Encoding.UTF8.GetByteCount(r.hitWindows) + 4 * 4;

    /// <summary>
    /// Turns over one bit in a copy, so the byte is sure to differ from before and the caller's
    /// array stays as it was.
    /// </summary>
    private static byte[] Flip(byte[] good, int at)
    {
        var b = (byte[])good.Clone();
        b[at] ^= 0x40;
        return b;
    }

    /// <summary>
    /// The change is made before writing, so the writer's own checksum covers it. The patch works
    /// on the finished bytes, which is why that path goes through Resealed.
    /// </summary>
    internal static byte[] Rewritten(Action<ReplayRecord> change, Action<byte[]>? patch = null)
    {
        var r = Sample();
        change(r);
        var b = ReplayWriter.ToBytes(r);
        return patch == null ? b : Resealed(b, patch);
    }

    /// <summary>The bytes patched, with the checksum made to match again (so the reader's later checks are reached).</summary>
    internal static byte[] Resealed(byte[] good, Action<byte[]> patch)
    {
        // The patch can alter bytes but not the length, so a caller that inserts or removes bytes
        // does so beforehand. The array must have at least 32 bytes, and whatever its last 32 hold
        // is overwritten by the new hash.
        var b = (byte[])good.Clone();
        patch(b);
        System.Security.Cryptography.SHA256.HashData(b.AsSpan(0, b.Length - 32), b.AsSpan(b.Length - 32));
        return b;
    }

    /// <summary>Where the sample's event count stands: 16 bytes (ticks + counts) before the first event's song time 0.5.</summary>
    internal static int EventCountOffset(byte[] b)
    {
        // Searches for the eight bytes of 0.5 and steps back over the four-byte count directly
        // before them. This holds while the first event is at 0.5; if the bytes are not found,
        // IndexOf gives -1 and the result is -5.
        Span<byte> first = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(first, 0.5);
        return b.AsSpan().IndexOf(first) - 4;
    }
}
