using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// One set of the colours that carry meaning in a level: each hit level's judgement colour (its
/// text and bursts), the miss colour, the hit windows' band colours (the hit-error bar and the
/// results graph) and the note colours. A palette recolours the level's hit-window table, so every
/// reader of that table draws with it; the windows, names and score keys stay as they are.
/// </summary>
public sealed class ColorPalette
{
    private readonly Color[]? levelColors;
    private readonly (string name, Color color)[] notes;

    /// <param name="id">The stored name ("Standard", "Deuteranopia").</param>
    /// <param name="levelColors">Each hit level's colour, narrowest window first, used for its judgement
    /// and its band alike; null keeps the table's own colours.</param>
    /// <param name="miss">The colour of a miss.</param>
    /// <param name="notes">The note colours, each with the name its notes are given.</param>
    public ColorPalette(string id, Color[]? levelColors, Color miss, (string name, Color color)[] notes)
    {
        if (levelColors is { Length: 0 }) throw new ArgumentException("A palette's level colours may be null, not empty.", nameof(levelColors));
        if (notes.Length == 0) throw new ArgumentException("A palette needs at least one note colour.", nameof(notes));
        this.id = id;
        this.levelColors = levelColors;
        this.miss = miss;
        this.notes = notes;
    }

    public string id { get; }
    public Color miss { get; }

    /// <summary>The table with this palette's colours on its levels (a level past the palette's
    /// last colour takes that last one); the table itself when the palette keeps its colours.</summary>
    public HitWindowTable Recolour(HitWindowTable windows)
    {
        if (levelColors == null) return windows;
        var levels = new HitWindow[windows.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            var c = levelColors[Math.Min(i, levelColors.Length - 1)];
            levels[i] = windows[i] with { color = c, bandColor = c };
        }
        return new HitWindowTable(windows.id, windows.scoreKeySuffix, levels, windows.releaseLevel) { summary = windows.summary };
    }

    /// <summary>Fresh note-colour entries for a level (each level counts its own hits per colour).</summary>
    public List<ColorEntry> NoteColours() => notes.Select(n => new ColorEntry { name = n.name, color = n.color }).ToList();
}
