using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

public class DecimalTextTests : EngineTest
{
    /// <summary>
    /// A long session: the kept score texts of earlier levels fill the room, and the next level's scores
    /// must still be kept, or every score shown in it is a new string.
    /// </summary>
    [Fact]
    public void The_scores_of_a_level_after_many_others_are_made_ahead_and_kept()
    {
        const int step = 10, values = 100_000;
        for (int level = 1; level <= 4; level++) DecimalText.Prepare(1_000_000L * level, step, 1_000_000L * level + (long)step * (values - 1));
        long from = 50_000_000, to = from + (long)step * (values - 1);
        DecimalText.Prepare(from, step, to);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long v = from; v <= to; v += step) DecimalText.Of((int)v);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(DecimalText.Of((int)to), DecimalText.Of((int)to));
    }
}
