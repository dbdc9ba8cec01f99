namespace Cadenzo;

/// <summary>
/// The hit levels of a level, narrowest window first, made once from the player's choice of preset
/// and handed to everything that judges or draws a hit: the stats' thresholds, the reach of a press
/// and the miss time (the widest window), the early release of a long note, the hit-error bar, the
/// results graph and grade, and the judgement colours. Windows are milliseconds of the player's
/// (real) time.
/// </summary>
public sealed class HitWindowTable : IReadOnlyList<HitWindow>
{
    private readonly HitWindow[] levels;

    /// <param name="id">The stored name of the preset ("Standard").</param>
    /// <param name="scoreKeySuffix">Appended to a level's best-score key ("" keeps the plain key).</param>
    /// <param name="levels">The hit levels, narrowest window first.</param>
    /// <param name="releaseLevel">The level whose window before a long note's tail still scores a release.</param>
    public HitWindowTable(string id, string scoreKeySuffix, HitWindow[] levels, int releaseLevel)
    {
        if (levels.Length == 0) throw new ArgumentException("A hit-window table needs at least one level.", nameof(levels));
        for (int i = 1; i < levels.Length; i++)
            if (!(levels[i].milliseconds > levels[i - 1].milliseconds))
                throw new ArgumentException($"Hit windows must widen level by level; \"{levels[i].name}\" does not.", nameof(levels));
        this.id = id;
        this.scoreKeySuffix = scoreKeySuffix;
        this.levels = levels;
        this.releaseLevel = Math.Clamp(releaseLevel, 0, levels.Length - 1);
    }

    public string id { get; }
    /// <summary>A few words for the settings' help line ("every window × 0.75").</summary>
    public string summary { get; init; } = "";
    public string scoreKeySuffix { get; }
    public int releaseLevel { get; }

    public int Count => levels.Length;
    public HitWindow this[int index] => levels[index];

    /// <summary>The widest window, in milliseconds: how far off a press still takes a note, and how
    /// long after its time an untaken note is missed.</summary>
    public float ReachMilliseconds => levels[^1].milliseconds;

    /// <summary>How long before a held long note's tail it may be let go and still score, in milliseconds.</summary>
    public float ReleaseMilliseconds => levels[releaseLevel].milliseconds;

    /// <summary>The index of the narrowest level whose window holds an error (milliseconds, either
    /// sign), or −1 outside every window.</summary>
    public int LevelOf(float errorMilliseconds)
    {
        float a = MathF.Abs(errorMilliseconds);
        for (int i = 0; i < levels.Length; i++)
            if (a <= levels[i].milliseconds) return i;
        return -1;
    }

    /// <summary>The index of the level with this name, or −1.</summary>
    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < levels.Length; i++)
            if (levels[i].name == name) return i;
        return -1;
    }

    /// <summary>A table with every window scaled by <paramref name="factor"/> (names, shares and colours kept).</summary>
    public HitWindowTable Scaled(string newId, string newScoreKeySuffix, string newSummary, float factor) =>
        new(newId, newScoreKeySuffix, Array.ConvertAll(levels, l => l.Scaled(factor)), releaseLevel) { summary = newSummary };

    public IEnumerator<HitWindow> GetEnumerator() => ((IEnumerable<HitWindow>)levels).GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => levels.GetEnumerator();
}
