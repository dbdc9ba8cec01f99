/*
 * Checks how a folder of replays becomes a list, and that a header can be read without its events.
 * The files are written to uniquely named places in the temp folder, and finally blocks remove
 * them even when an assert fails. Good entries carry a header, damaged ones a problem text.
 */
using Cadenzo.Testing;

namespace Cadenzo.Tests.Replay;

/// <summary>The replays list over a folder of good, old, damaged and foreign files: newest first, the
/// damaged ones listed with their reason, the others left out, and nothing stops the list.</summary>
public class ReplayListingTests : EngineTest
{
    [Fact]
    public void The_list_shows_every_replay_newest_first_and_damaged_files_with_their_reason()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cadenzo-replay-list-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Recorded 100 s after the sample's time, so it must come first; the names run the
            // other way, "a-old" before "b-new", so sorting by name would be noticed.
            var newer = ReplayFileTests.Sample();
            newer.recordedAtUnixMs = 1_798_000_100_000;
            newer.score = 4321;
            newer.modifiers = new Modifiers { laneOrder = LaneOrder.Mirror, cover = LaneCover.Sudden, coverPercent = 30 };
            File.WriteAllBytes(Path.Combine(folder, "b-new.cdzreplay"), ReplayWriter.ToBytes(newer));
            var older = ReplayFileTests.Sample();
            older.levelName = "Neon Runner";
            File.WriteAllBytes(Path.Combine(folder, "a-old.cdzreplay"), ReplayModifiersTests.VersionOne(older));
            File.WriteAllText(Path.Combine(folder, "c-text.cdzreplay"), "not a replay at all");
            // Forty bytes end exactly after the score key (10 + 15 + 15), so the header breaks off
            // before the fingerprint.
            File.WriteAllBytes(Path.Combine(folder, "d-cut.cdzreplay"), ReplayWriter.ToBytes(ReplayFileTests.Sample())[..40]);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "foreign");
            // A directory with the replay extension must be passed over, just as the text file is.
            Directory.CreateDirectory(Path.Combine(folder, "folder.cdzreplay"));
            // The damaged files are the oldest in the folder, so the good ones come first.
            foreach (var damaged in new[] { "c-text.cdzreplay", "d-cut.cdzreplay" })
                File.SetLastWriteTimeUtc(Path.Combine(folder, damaged), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));

            var list = ReplayListing.Of(folder);

            // The two damaged files share one write time, yet "d-cut" is expected before "c-text",
            // so the order among equals is part of what is checked.
            Assert.Equal(["b-new.cdzreplay", "a-old.cdzreplay", "d-cut.cdzreplay", "c-text.cdzreplay"], list.Select(e => e.fileName));
            Assert.Equal((4321, "mirror,sudden:30"), (list[0].header!.score, list[0].header!.modifiers.ShortText()));
            Assert.Equal(("Neon Runner", (int?)null, Modifiers.None), (list[1].header!.levelName, list[1].header!.score, list[1].header!.modifiers));
            Assert.Contains("cut short", list[2].problem);
            Assert.Contains("not a Cadenzo replay", list[3].problem);
            Assert.All(list.Skip(2), e => Assert.True(e.IsDamaged));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_folder_lists_nothing() =>
        Assert.Empty(ReplayListing.Of(Path.Combine(Path.GetTempPath(), "cadenzo-no-such-folder-" + Guid.NewGuid().ToString("N"))));

    [Fact]
    public void A_header_is_read_from_a_bounded_prefix_of_a_large_file()
    {
        var r = ReplayFileTests.Sample();
        // Stays below the limit of 200,000 events, with times rising by 0.01 s, so the file is a
        // valid one and large just because of its events.
        r.events = Enumerable.Range(0, 100_000).Select(i => new ReplayEvent(i * 0.01, i, i % 2 == 0 ? ReplayEventKind.LaneDown : ReplayEventKind.LaneUp, (byte)(i % 4))).ToArray();
        string path = Path.Combine(Path.GetTempPath(), "cadenzo-large-" + Guid.NewGuid().ToString("N") + ".cdzreplay");
        File.WriteAllBytes(path, ReplayWriter.ToBytes(r));
        try
        {
            // Makes sure the file is far longer than the header limit; otherwise reading the whole
            // of it would pass too.
            Assert.True(new FileInfo(path).Length > 10 * ReplayLimits.MaxHeaderBytes);
            Assert.True(ReplayReader.TryLoadHeader(path, out var header, out var problem), problem);
            Assert.Equal(r.levelName, header.levelName);
            // The header comes back without events although the file has 100,000, so a caller that
            // needs them has to read the whole replay.
            Assert.Empty(header.events);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
