/*
 * Turns replay bytes into a ReplayRecord along two paths: TryLoad hands a whole file to TryRead,
 * and TryLoadHeader hands its first bytes to TryReadHeader. Both paths check the magic and the
 * version, then share ReadHeader, so a list and a full load apply the same header rules. Fields
 * are taken in file order through one Cursor, whose position is the only parsing state, so the
 * order of the reads is the file format. Malformed content raises FormatException inside the
 * parsing code, and the two byte-level methods turn it into a false result with the message in
 * problem.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Cadenzo;

/// <summary>
/// Reads a replay file, refusing anything that is not a whole, undamaged replay of a known version:
/// every count is checked against its bound and the bytes left before anything is allocated, and the
/// closing SHA-256 must match. A refusal says what is wrong in words for the player.
/// </summary>
public static class ReplayReader
{
    /// <summary>
    /// The record is filled in place as parsing goes, so after a false result it may hold some
    /// fields and not others; use it only when the result is true.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out ReplayRecord record, out string problem)
    {
        record = new ReplayRecord();
        problem = "";
        // The magic (8 bytes), the version (2) and the hash (32) make 42 bytes, the least that the
        // slices below need in order to stay in range.
        int minimum = ReplayLimits.Magic.Length + 2 + SHA256.HashSizeInBytes;
        if (file.Length > ReplayLimits.MaxFileBytes) { problem = $"it is larger than a replay can be ({ReplayLimits.MaxFileBytes / 1024} KB)"; return false; }
        if (file.Length < ReplayLimits.Magic.Length || !file[..ReplayLimits.Magic.Length].SequenceEqual(ReplayLimits.Magic))
        {
            problem = "it is not a Cadenzo replay file";
            return false;
        }
        if (file.Length < minimum) { problem = "it is cut short (truncated)"; return false; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[ReplayLimits.Magic.Length..]);
        if (!KnownVersion(version, out problem)) return false;
        // The hash covers everything before it, magic and version included, so a change to any of
        // those bytes shows as a mismatch.
        var body = file[..^SHA256.HashSizeInBytes];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(file[^SHA256.HashSizeInBytes..])) { problem = "it is damaged or cut short (its checksum does not match)"; return false; }

        // Parsing starts after the 10 bytes already checked and ends before the hash, so AtEnd
        // below means that the last field ended exactly where the hash begins.
        var r = new Cursor(body[(ReplayLimits.Magic.Length + 2)..]);
        try
        {
            ReadHeader(ref r, version, record);

            // Each event is a double, a long and two single bytes, 18 in all; EventBytes must
            // change together with the reads in the loop.
            int events = r.Count(ReplayLimits.MaxEvents, ReplayLimits.EventBytes, "events");
            record.events = new ReplayEvent[events];
            // The loop kinds, 4 to 7, came with version 2, so a version 1 file with kind 4 is
            // refused as unknown.
            var lastKind = version >= 2 ? ReplayEventKind.LoopJump : ReplayEventKind.DirectionUp;
            for (int i = 0; i < events; i++)
            {
                double songTime = r.Double();
                long ticks = r.Long();
                byte kind = r.Byte();
                byte lane = r.Byte();
                if (!double.IsFinite(songTime)) throw new FormatException($"event {i} has a time that is not a number");
                if (kind > (byte)lastKind) throw new FormatException($"event {i} is of an unknown kind {kind}");
                var k = (ReplayEventKind)kind;
                bool isLane = k is ReplayEventKind.LaneDown or ReplayEventKind.LaneUp;
                // The highest value allowed in the lane byte depends on the kind: with 4 lanes, a
                // lane event may name 0 to 3, a direction event goes up to SwipeDirection.Right,
                // and a loop event must hold 0.
                byte most = isLane ? (byte)(record.laneCount - 1) : k is ReplayEventKind.DirectionDown or ReplayEventKind.DirectionUp ? (byte)SwipeDirection.Right : (byte)0;
                if (lane > most) throw new FormatException($"event {i} names lane or direction {lane}, which the play did not have");
                // Song time only goes on within a pass of a section loop; after a jump it starts again.
                bool afterJump = i > 0 && record.events[i - 1].kind == ReplayEventKind.LoopJump;
                // Equal times pass, since several events can share one song time. For example,
                // 10.0 then 4.0 is refused, but 10.0, a jump at 12.5, then 4.0 is accepted.
                // ReplayPlayback relies on this order, as it stops at the first event that is not
                // yet due.
                if (i > 0 && !afterJump && songTime < record.events[i - 1].songTime) throw new FormatException($"event {i} is earlier than the one before it");
                record.events[i] = new ReplayEvent(songTime, ticks, k, lane);
            }
            // A hit is a double error and a float note time, 12 bytes; one count serves both
            // arrays, so they always have equal length and matching indexes.
            int errors = r.Count(ReplayLimits.MaxHitErrors, ReplayLimits.HitBytes, "hit errors");
            record.hitErrors = new double[errors];
            record.hitNoteTimes = new float[errors];
            for (int i = 0; i < errors; i++)
            {
                record.hitErrors[i] = r.Double();
                record.hitNoteTimes[i] = r.Float();
            }
            record.resultLine = r.Text(ReplayLimits.MaxResultLineBytes, true);
            if (!r.AtEnd) throw new FormatException("it has bytes after its last field");
            // A lambda cannot capture an out parameter, so the id is copied to a local before the
            // search.
            string windowsId = record.hitWindows;
            if (HitWindowPresets.All.All(p => p.id != windowsId)) throw new FormatException($"its hit windows \"{record.hitWindows}\" are not a preset this program knows");
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads only the header of a replay (everything before its events) from the first bytes of a
    /// file, for a list of replays: the level, the settings, when it was played, its score and
    /// modifiers. The checksum is not checked here (it needs the whole file); watching the replay does.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> start, out ReplayRecord header, out string problem)
    {
        // A header field that runs past the bytes given is refused as cut short, so the caller has
        // to pass enough of the file to hold the whole header.
        header = new ReplayRecord();
        problem = "";
        if (start.Length < ReplayLimits.Magic.Length || !start[..ReplayLimits.Magic.Length].SequenceEqual(ReplayLimits.Magic))
        {
            problem = "it is not a Cadenzo replay file";
            return false;
        }
        if (start.Length < ReplayLimits.Magic.Length + 2) { problem = "it is cut short (truncated)"; return false; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(start[ReplayLimits.Magic.Length..]);
        if (!KnownVersion(version, out problem)) return false;
        var r = new Cursor(start[(ReplayLimits.Magic.Length + 2)..]);
        try
        {
            ReadHeader(ref r, version, header);
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
        return true;
    }

    /// <summary>Reads the first <see cref="ReplayLimits.MaxHeaderBytes"/> of a file (at most) and its header.</summary>
    public static bool TryLoadHeader(string path, out ReplayRecord header, out string problem)
    {
        header = new ReplayRecord();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > ReplayLimits.MaxFileBytes) { problem = $"it is {stream.Length / 1024} KB, larger than a replay can be ({ReplayLimits.MaxFileBytes / 1024} KB)"; return false; }
            // Takes 8192 bytes or the whole file if it is shorter, so ReadExactly does not ask for
            // more than the file had when its length was read. If the file shrinks in between, the
            // resulting EndOfStreamException is an IOException and is reported below.
            var buffer = new byte[(int)Math.Min(stream.Length, ReplayLimits.MaxHeaderBytes)];
            stream.ReadExactly(buffer);
            return TryReadHeader(buffer, out header, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it cannot be read ({e.Message})";
            return false;
        }
    }

    private static bool KnownVersion(ushort version, out string problem)
    {
        // An empty problem is what marks success here, so the refusal text must never be empty.
        // Versions 1 and 2 pass; 0 and 3 are refused.
        problem = version is >= ReplayLimits.FirstVersion and <= ReplayLimits.Version ? ""
            : $"it is of replay version {version}; this program reads versions {ReplayLimits.FirstVersion} to {ReplayLimits.Version}";
        return problem.Length == 0;
    }

    /// <summary>The fields before the events; version 1 has no score and no modifiers (it reads as none).</summary>
    private static void ReadHeader(ref Cursor r, ushort version, ReplayRecord record)
    {
        record.levelName = r.Text(ReplayLimits.MaxNameBytes, false);
        record.bestScoreKey = r.Text(ReplayLimits.MaxNameBytes, false);
        record.chartFingerprint = r.Bytes(ChartFingerprint.Length).ToArray();
        bool hasSeed = r.Byte() != 0;
        // The four seed bytes are present even when the flag says there is no seed; they must be
        // read regardless, or every later field would shift.
        int seed = r.Int();
        record.seed = hasSeed ? seed : null;
        record.hitWindows = r.Text(ReplayLimits.MaxNameBytes, false);
        record.audioOffsetMs = r.Float();
        record.visualOffsetMs = r.Float();
        record.practiceRate = r.Float();
        record.practiceStartSeconds = r.Float();
        if (version >= 2)
        {
            byte flags = r.Byte();
            // The two known flags are 1 and 2, so 3 passes, while 5 leaves bit 4 over and is
            // refused rather than having an unknown setting ignored.
            if ((flags & ~(ReplayLimits.KeepPitchFlag | ReplayLimits.LoopRateStepFlag)) != 0) throw new FormatException($"its practice flags {flags} hold unknown bits");
            record.keepPitch = (flags & ReplayLimits.KeepPitchFlag) != 0;
            record.loopRateStep = (flags & ReplayLimits.LoopRateStepFlag) != 0;
        }
        record.noFail = r.Byte() != 0;
        record.laneCount = r.Byte();
        // The lower bound matters to TryRead as well: with 0 lanes, its laneCount - 1 cast to a
        // byte would become 255 and let any lane number through.
        if (record.laneCount < 1 || record.laneCount > ReplayLimits.MaxLanes) throw new FormatException($"its lane count {record.laneCount} is not 1 to {ReplayLimits.MaxLanes}");
        // This count is stored apart from laneCount and is not compared with it, so laneKeys may
        // be shorter or longer than the number of lanes played.
        int lanes = r.Byte();
        if (lanes > ReplayLimits.MaxLanes) throw new FormatException($"it lists keys for {lanes} lanes (at most {ReplayLimits.MaxLanes})");
        record.laneKeys = new KeyCodeList[lanes];
        for (int i = 0; i < lanes; i++)
        {
            int n = r.Byte();
            if (n > ReplayLimits.MaxKeysPerLane) throw new FormatException($"lane {i} has {n} keys (at most {ReplayLimits.MaxKeysPerLane})");
            var codes = new ushort[n];
            for (int k = 0; k < n; k++) codes[k] = r.UShort();
            record.laneKeys[i] = new KeyCodeList(codes);
        }
        record.recordedAtUnixMs = r.Long();
        record.pointerPresses = r.Int();
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(record.practiceRate >= SongManager.MinPlaybackRate && record.practiceRate <= SongManager.MaxPlaybackRate))
            throw new FormatException($"its practice rate {record.practiceRate} is not {SongManager.MinPlaybackRate} to {SongManager.MaxPlaybackRate}");
        if (!float.IsFinite(record.practiceStartSeconds) || record.practiceStartSeconds < 0 || !float.IsFinite(record.audioOffsetMs) || !float.IsFinite(record.visualOffsetMs))
            throw new FormatException("its start point or offsets are not numbers");
        // In a version 1 file the event count comes next, so reading on here would take event
        // bytes for the score.
        if (version < 2) return;
        bool hasScore = r.Byte() != 0;
        // As with the seed, the score's bytes are read whether or not the flag is set.
        int score = r.Int();
        record.score = hasScore ? score : null;
        string modifiers = r.Text(ReplayLimits.MaxModifiersBytes, false);
        if (!Modifiers.TryParse(modifiers, out var parsed, out string problem)) throw new FormatException(problem);
        record.modifiers = parsed;
    }

    /// <summary>Reads a replay file from disk (at most <see cref="ReplayLimits.MaxFileBytes"/>).</summary>
    public static bool TryLoad(string path, out ReplayRecord record, out string problem)
    {
        record = new ReplayRecord();
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "the file does not exist"; return false; }
            // The size is checked before ReadAllBytes so that an oversized file is not loaded into
            // memory; TryRead checks the length again on the bytes actually read.
            if (info.Length > ReplayLimits.MaxFileBytes) { problem = $"it is {info.Length / 1024} KB, larger than a replay can be ({ReplayLimits.MaxFileBytes / 1024} KB)"; return false; }
            return TryRead(File.ReadAllBytes(path), out record, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// A mutable struct that advances as it reads: pass it by ref, as ReadHeader does, because a
    /// copy would move on alone and leave the caller at the old position.
    /// </summary>
    private ref struct Cursor(ReadOnlySpan<byte> data)
    {
        private ReadOnlySpan<byte> rest = data;

        public readonly bool AtEnd => rest.IsEmpty;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            // The other reads all go through this check, so running out of data always ends in a
            // FormatException and not in a slicing error.
            if (n < 0 || n > rest.Length) throw new FormatException("it is cut short (truncated)");
            var taken = rest[..n];
            rest = rest[n..];
            return taken;
        }

        public byte Byte() => Bytes(1)[0];
        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Bytes(8));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Bytes(8));

        /// <summary>A count of items of <paramref name="itemBytes"/> each, within its bound and the bytes left.</summary>
        public int Count(int max, int itemBytes, string what)
        {
            int n = Int();
            if (n < 0 || n > max) throw new FormatException($"it claims {n} {what} (at most {max})");
            // Refuses a count before the caller allocates arrays for it: 3 events need 54 bytes,
            // so 53 left is too few. The bytes left include the fields that follow, so passing
            // does not prove the file complete; the reads themselves still check.
            if ((long)n * itemBytes > rest.Length) throw new FormatException("it is cut short (truncated)");
            return n;
        }

        public string Text(int maxBytes, bool wide)
        {
            // The length prefix is four bytes when wide and two otherwise; it counts UTF-8 bytes,
            // not characters.
            int n = wide ? Int() : UShort();
            if (n < 0 || n > maxBytes) throw new FormatException($"a text field of {n} bytes is longer than {maxBytes}");
            try
            {
                // The second argument makes invalid bytes throw instead of turning into
                // replacement characters. That exception is not a FormatException, so it is
                // converted below to reach the parsers' catch; a cut-short error from Bytes passes
                // through unchanged.
                return new UTF8Encoding(false, true).GetString(Bytes(n));
            }
            catch (DecoderFallbackException)
            {
                throw new FormatException("a text field is not UTF-8");
            }
        }
    }
}
