using System.Buffers.Binary;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Replay;

/// <summary>Version 2 keeps the play's modifiers and score in the header; version 1 files still read,
/// as plays without modifiers; a list reads the header alone from a bounded prefix.</summary>
public class ReplayModifiersTests : EngineTest
{
    private static readonly Modifiers Everything = new()
    {
        scroll = ScrollDirection.Up, hitLinePosition = 8f / 32f, laneOrder = LaneOrder.Random, randomSeed = -123456, cover = LaneCover.Hidden, coverPercent = 45,
    };

    /// <summary>The sample as version 1 wrote it: no score and no modifiers before the event count.</summary>
    internal static byte[] VersionOne(ReplayRecord sample)
    {
        sample.score = null;
        sample.modifiers = Modifiers.None;
        return ReplayFileTests.AsVersion1(ReplayWriter.ToBytes(sample));
    }

    [Fact]
    public void A_version_1_replay_reads_whole_as_a_play_without_modifiers()
    {
        var sample = ReplayFileTests.Sample();
        var v1 = VersionOne(sample);
        Assert.True(ReplayReader.TryRead(v1, out var read, out var problem), problem);
        Assert.Same(Modifiers.None, read.modifiers);
        Assert.Null(read.score);
        Assert.Equal(sample.events, read.events);
        Assert.Equal(sample.resultLine, read.resultLine);
        Assert.True(ReplayReader.TryReadHeader(v1, out var header, out problem), problem);
        Assert.Equal((sample.levelName, sample.recordedAtUnixMs), (header.levelName, header.recordedAtUnixMs));
    }

    [Fact]
    public void A_version_2_replay_keeps_its_modifiers_and_score_and_its_header_reads_from_a_prefix()
    {
        var r = ReplayFileTests.Sample();
        r.modifiers = Everything;
        r.score = 98765;
        var bytes = ReplayWriter.ToBytes(r);
        Assert.True(ReplayReader.TryRead(bytes, out var read, out var problem), problem);
        Assert.Equal(Everything, read.modifiers);
        Assert.Equal(98765, read.score);
        Assert.Equal(r.events, read.events);

        // The header ends before the events: the bytes up to the event count are enough.
        var prefix = bytes[..ReplayFileTests.EventCountOffset(bytes)];
        Assert.True(ReplayReader.TryReadHeader(prefix, out var header, out problem), problem);
        Assert.Equal((r.levelName, Everything, (int?)98765), (header.levelName, header.modifiers, header.score));
        Assert.False(ReplayReader.TryReadHeader(prefix[..^3], out _, out problem));
        Assert.Contains("cut short", problem);
    }

    [Theory]
    [InlineData("mirror,mirror", "repeats")]
    [InlineData("sudden:95", "outside")]
    [InlineData("wobble", "not one this program knows")]
    public void A_replay_with_modifiers_this_program_does_not_know_is_refused(string text, string expected)
    {
        var r = ReplayFileTests.Sample();
        var good = ReplayWriter.ToBytes(r);
        // Put the text in place of the empty modifiers field (its u16 length stands just before the event count).
        int at = ReplayFileTests.EventCountOffset(good) - 2;
        var t = System.Text.Encoding.UTF8.GetBytes(text);
        var length = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)t.Length);
        byte[] bytes = ReplayFileTests.Resealed([.. good[..at], .. length, .. t, .. good[(at + 2)..]], _ => { });
        Assert.False(ReplayReader.TryRead(bytes, out _, out var problem));
        Assert.Contains(expected, problem);
    }
}
