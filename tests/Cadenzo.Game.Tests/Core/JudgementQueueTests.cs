namespace Cadenzo.Tests.Core;

/// <summary>A frame's judgements come out in song-time order whatever order the lanes found them in:
/// at one time hits before misses, then by lane, then as found; past its first room the buffer grows
/// and keeps the order.</summary>
public class JudgementQueueTests
{
    private static Judgement J(double time, bool hit, int lane) => new() { songTime = time, isHit = hit, lane = lane };

    private static string Order(JudgementQueue queue)
    {
        var parts = new List<string>();
        for (int i = 0; i < queue.Count; i++)
            parts.Add(FormattableString.Invariant($"{(queue[i].isHit ? "H" : "M")}{queue[i].lane}@{queue[i].songTime}"));
        return string.Join(" ", parts);
    }

    public static TheoryData<Judgement[], string> Frames => new()
    {
        // Hits found in Update come before the misses found in LateUpdate, whatever their times.
        { [J(2.20, true, 1), J(2.18, false, 0), J(2.18, false, 2)], "M0@2.18 M2@2.18 H1@2.2" },
        { [J(2.15, true, 1), J(2.18, false, 0)], "H1@2.15 M0@2.18" },
        // A press exactly at a window's end is seen before the miss that follows it; then lane by lane.
        { [J(1.0, false, 0), J(1.0, true, 3), J(1.0, true, 1)], "H1@1 H3@1 M0@1" },
        // A long note's tail on a later lane, a release on an earlier one.
        { [J(3.0, true, 2), J(2.9, true, 0), J(2.95, false, 1)], "H0@2.9 M1@2.95 H2@3" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frames_judgements_come_out_in_song_time_order(Judgement[] found, string expected)
    {
        var queue = new JudgementQueue();
        foreach (var j in found) queue.Add(j);
        Assert.Equal(expected, Order(queue));
    }

    [Fact]
    public void Past_its_first_room_the_queue_grows_and_keeps_the_order_and_a_clear_empties_it()
    {
        var queue = new JudgementQueue();
        int n = JudgementQueue.InitialCapacity * 2 + 3;
        // Lanes in turn, each lane's own times rising, the lanes out of step with each other.
        for (int i = 0; i < n; i++) queue.Add(J((i % 4) * 0.5 + i * 0.001, i % 3 == 0, i % 4));
        Assert.Equal(n, queue.Count);
        for (int i = 1; i < n; i++) Assert.True(queue[i - 1].songTime <= queue[i].songTime, $"out of order at {i}");
        queue.Clear();
        Assert.Equal(0, queue.Count);
        Assert.Null(queue[0].note);
    }
}
