namespace Cadenzo;

/// <summary>
/// Where a lane cover lies along the lanes, in track units ahead of the hit line (toward the coming
/// notes), within the playfield's own geometry: sudden from the far edge of the view back toward the
/// line, hidden from just ahead of the line's pads outward. Its size is a share of the lane's length
/// in sight, so it covers the same part of the lanes in either scroll direction and at any line position.
/// </summary>
public readonly record struct LaneCoverSpan(float near, float far)
{
    /// <summary>Track units ahead of the line that a hidden cover leaves open, so the pads stay in sight.</summary>
    public const float HiddenGap = 0.6f;

    public bool IsEmpty => far <= near;

    /// <summary>Lower and upper world y of the cover in <paramref name="playfield"/>.</summary>
    public (float bottom, float top) WorldY(PlayfieldGeometry playfield)
    {
        float a = playfield.YAhead(near), b = playfield.YAhead(far);
        return (Math.Min(a, b), Math.Max(a, b));
    }

    public static LaneCoverSpan Of(LaneCover cover, int percent, PlayfieldGeometry playfield)
    {
        float length = playfield.LaneLength;
        float share = Modifiers.ClampCover(percent) / 100f;
        return cover switch
        {
            LaneCover.Sudden => new LaneCoverSpan(length * (1f - share), length),
            LaneCover.Hidden => new LaneCoverSpan(HiddenGap, Math.Max(HiddenGap, length * share)),
            _ => new LaneCoverSpan(0f, 0f),
        };
    }
}
