/*
 * Serialises one finished play into a single byte array held in memory; storing it is left to the
 * caller. ToBytes checks the list sizes, writes the fields in a fixed order through one
 * BinaryWriter, then hashes what it wrote and appends the hash. Text adds the length-prefixed
 * strings. Fields carry no tags, so a reader has to consume them in this same order and width.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Cadenzo;

/// <summary>Writes a <see cref="ReplayRecord"/> in the replay file layout (docs/replay-format.md):
/// little-endian fields after the magic and version, ending with a SHA-256 of everything before it.</summary>
public static class ReplayWriter
{
    public static byte[] ToBytes(ReplayRecord r)
    {
        if (r.events.Length > ReplayLimits.MaxEvents) throw new ArgumentException($"A replay holds at most {ReplayLimits.MaxEvents} events.");
        if (r.hitErrors.Length > ReplayLimits.MaxHitErrors) throw new ArgumentException($"A replay holds at most {ReplayLimits.MaxHitErrors} hit errors.");
        // The capacity is only an estimate that saves regrowing; the stream still expands when
        // names or multi-byte text need more.
        var body = new MemoryStream(64 + r.events.Length * ReplayLimits.EventBytes + r.hitErrors.Length * 8 + r.resultLine.Length);
        var w = new BinaryWriter(body, Encoding.UTF8);
        w.Write(ReplayLimits.Magic);
        w.Write(ReplayLimits.Version);
        Text(w, r.levelName, ReplayLimits.MaxNameBytes);
        Text(w, r.bestScoreKey, ReplayLimits.MaxNameBytes);
        w.Write(r.chartFingerprint.AsSpan(0, ChartFingerprint.Length));
        w.Write((byte)(r.seed != null ? 1 : 0));
        // A null seed still writes four zero bytes, so later fields keep their place; the flag
        // before it tells null from a real seed of 0.
        w.Write(r.seed ?? 0);
        Text(w, r.hitWindows, ReplayLimits.MaxNameBytes);
        w.Write(r.audioOffsetMs);
        w.Write(r.visualOffsetMs);
        w.Write(r.practiceRate);
        w.Write(r.practiceStartSeconds);
        w.Write((byte)((r.keepPitch ? ReplayLimits.KeepPitchFlag : 0) | (r.loopRateStep ? ReplayLimits.LoopRateStepFlag : 0)));
        w.Write((byte)(r.noFail ? 1 : 0));
        w.Write((byte)Math.Clamp(r.laneCount, 0, ReplayLimits.MaxLanes));
        int lanes = Math.Min(r.laneKeys.Length, ReplayLimits.MaxLanes);
        w.Write((byte)lanes);
        for (int i = 0; i < lanes; i++)
        {
            // A default KeyCodeList has null codes and is written as a lane with zero keys.
            var codes = r.laneKeys[i].codes ?? [];
            int n = Math.Min(codes.Length, ReplayLimits.MaxKeysPerLane);
            w.Write((byte)n);
            for (int k = 0; k < n; k++) w.Write(codes[k]);
        }
        w.Write(r.recordedAtUnixMs);
        w.Write(r.pointerPresses);
        w.Write((byte)(r.score != null ? 1 : 0));
        w.Write(r.score ?? 0);
        Text(w, r.modifiers.ShortText(), ReplayLimits.MaxModifiersBytes);
        w.Write(r.events.Length);
        foreach (var e in r.events)
        {
            w.Write(e.songTime);
            w.Write(e.ticks);
            w.Write((byte)e.kind);
            w.Write(e.lane);
        }
        // Errors and note times are written as pairs under one count, so unequal lengths throw
        // before any bytes are returned.
        if (r.hitNoteTimes.Length != r.hitErrors.Length) throw new ArgumentException("A replay needs one note time per hit error.");
        w.Write(r.hitErrors.Length);
        for (int i = 0; i < r.hitErrors.Length; i++)
        {
            w.Write(r.hitErrors[i]);
            w.Write(r.hitNoteTimes[i]);
        }
        Text(w, r.resultLine, ReplayLimits.MaxResultLineBytes, wide: true);
        w.Flush();
        // GetBuffer exposes the whole backing array, which can be longer than the data, so the
        // span stops at Length. The hash is computed before being appended and does not cover
        // itself.
        var hash = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        w.Write(hash);
        w.Flush();
        return body.ToArray();
    }

    /// <summary>
    /// The limit and prefix count UTF-8 bytes, not characters: "Café" is written as length 5. The
    /// prefix takes two bytes, or four when wide.
    /// </summary>
    private static void Text(BinaryWriter w, string text, int maxBytes, bool wide = false)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > maxBytes) throw new ArgumentException($"A replay text field holds at most {maxBytes} bytes.");
        if (wide) w.Write(bytes.Length);
        else w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }
}
