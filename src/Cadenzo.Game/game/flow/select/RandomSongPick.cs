using Cadenzo.Engine;

/// <summary>Picks a song at random among those shown, through the game's shared random source, so a
/// seeded run picks the same songs; it avoids the song the player stands on when there is another.</summary>
public static class RandomSongPick
{
    /// <summary>An index into a list of <paramref name="count"/> songs, or -1 when it is empty.</summary>
    public static int Pick(int count, int current)
    {
        if (count <= 0) return -1;
        if (count == 1) return 0;
        if (current < 0 || current >= count) return SharedRandom.Range(0, count);
        int pick = SharedRandom.Range(0, count - 1);
        return pick >= current ? pick + 1 : pick;
    }
}
