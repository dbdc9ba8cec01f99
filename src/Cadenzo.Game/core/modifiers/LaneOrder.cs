namespace Cadenzo;

/// <summary>Which played lane each chart lane's notes go to: as charted, reversed, or shuffled once per play by a seed.</summary>
public enum LaneOrder
{
    Normal,
    Mirror,
    Random,
}
