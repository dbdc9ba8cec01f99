using System.Numerics;

namespace Cadenzo;

/// <summary>
/// Where the playfield stands in the level's world: which way notes travel (<see cref="direction"/>)
/// and how far from the edge they travel to the hit line stands (<see cref="lineFromEdge"/>). The
/// camera shows <see cref="ViewHeight"/> world units of height centred on y = 0. Made once per level
/// from the settings; the lanes, their volumes, the decorations, the on-screen buttons and the texts
/// near the line all take their places from it.
/// </summary>
public sealed class PlayfieldGeometry
{
    public const float CameraHalfHeight = 8f;
    public const float ViewHeight = 2f * CameraHalfHeight;
    /// <summary>Today's playfield: notes fall to a line 3 units above the bottom edge.</summary>
    public const float DefaultLineFromEdge = 3f;
    /// <summary>How far ahead of the line the playfield reaches (notes spawn a few seconds ahead).</summary>
    public const float FarReach = 5000f;

    public static readonly PlayfieldGeometry Default = new(ScrollDirection.Down, DefaultLineFromEdge);

    public readonly ScrollDirection direction;
    /// <summary>World units from the edge the notes travel to, to the hit line.</summary>
    public readonly float lineFromEdge;

    public PlayfieldGeometry(ScrollDirection direction, float lineFromEdge)
    {
        this.direction = direction;
        this.lineFromEdge = float.IsFinite(lineFromEdge) ? Math.Clamp(lineFromEdge, 0f, CameraHalfHeight) : DefaultLineFromEdge;
    }

    public bool IsUpscroll => direction == ScrollDirection.Up;

    /// <summary>+1 where notes come from above the line (downscroll), −1 where they come from below.</summary>
    public float Ahead => IsUpscroll ? -1f : 1f;

    /// <summary>World y of the hit line.</summary>
    public float LineY => IsUpscroll ? CameraHalfHeight - lineFromEdge : -CameraHalfHeight + lineFromEdge;

    /// <summary>Track units from the far edge of the view to the hit line: the distance a note travels in sight.</summary>
    public float LaneLength => ViewHeight - lineFromEdge;

    /// <summary>World y of a point <paramref name="unitsAhead"/> track units ahead of the line (negative: past it).</summary>
    public float YAhead(float unitsAhead) => LineY + Ahead * unitsAhead;

    /// <summary>A local offset pointing <paramref name="unitsAhead"/> units ahead of where it is applied.</summary>
    public float Toward(float unitsAhead) => Ahead * unitsAhead;

    /// <summary>Lower and upper world y of the volume notes stay in: one unit beyond the view's edge
    /// past the line, and far ahead of it.</summary>
    public (float bottom, float top) NoteBounds =>
        IsUpscroll ? (-FarReach, CameraHalfHeight + 1f) : (-CameraHalfHeight - 1f, FarReach);

    /// <summary>Rotation about z that turns something drawn for notes falling from above to this direction.</summary>
    public Vector3 TowardNotesRotation => IsUpscroll ? new Vector3(0, 0, 180f) : Vector3.Zero;

    /// <summary>Screen pixels per world unit for a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static float PixelsPerWorldUnit(float screenHeight) => screenHeight / ViewHeight;

    /// <summary>Screen y (up from the bottom) of the hit line on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public float LineScreenY(float screenHeight) => (LineY + CameraHalfHeight) * PixelsPerWorldUnit(screenHeight);

    /// <summary>
    /// A height as a fraction of the screen (up from the bottom) for a text or mark placed at
    /// <paramref name="downscrollFraction"/> with today's line: it keeps its distance from the line
    /// and stands on the same side of it.
    /// </summary>
    public float ScreenFraction(float downscrollFraction)
    {
        float moved = downscrollFraction + (lineFromEdge - DefaultLineFromEdge) / ViewHeight;
        return Math.Clamp(IsUpscroll ? 1f - moved : moved, 0f, 1f);
    }
}
