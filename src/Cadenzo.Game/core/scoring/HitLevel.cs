using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>One grade of hit: hits whose distance from the line is at most <see cref="threshold"/>.</summary>
[Serializable]
public class HitLevel
{
    public string name = "";
    /// <summary>Largest distance from the line, in track units, that still belongs to this level.</summary>
    public float threshold;
    public int count;
    /// <summary>Factor applied to the note's score for a hit in this level.</summary>
    public float scorePrecentage = 1f;
    public StringEvent onCountUpdate = new();
}
