using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The on-screen controls whose place and size the player can change: the track buttons and the
/// pause button. Gives each its stored-settings key prefix and a default place, and attaches the
/// <see cref="Buttons"/> layout to an in-play button. The track buttons stand by the hit line, so
/// upscroll keeps a layout of its own.
/// </summary>
public static class ControlLayout
{
    /// <summary>Key prefix of the pause button.</summary>
    public const string PauseSavedButton = "PauseBtn";

    /// <summary>Track buttons the layout editor offers (the four-lane layout).</summary>
    public const int EditableTrackButtons = 4;

    /// <summary>Key prefix of the button of track <paramref name="track"/> (0-based): "Track0Btn", "Track1Btn", …;
    /// with upscroll "Track0BtnUp", …</summary>
    public static string TrackSavedButton(int track, PlayfieldGeometry? playfield = null) =>
        "Track" + track + "Btn" + ((playfield?.IsUpscroll ?? false) ? "Up" : "");

    /// <summary>
    /// Makes <paramref name="button"/> take the saved layout and scale of the control
    /// <paramref name="savedButton"/>. Call it while building a level's touch-controls canvas,
    /// after placing the button at its default spot (that spot becomes the layout on a first run).
    /// </summary>
    public static Buttons AttachLayout(GameObject button, string savedButton)
    {
        var b = button.GetComponent<Buttons>() ?? button.AddComponent<Buttons>();
        b.SavedButton = savedButton;
        return b;
    }

    /// <summary>Screen pixels per world unit of the level's camera (it shows the lanes' full height).</summary>
    private static float PixelsPerWorldUnit => PlayfieldGeometry.PixelsPerWorldUnit(Screen.height);

    /// <summary>Screen x of the centre of lane <paramref name="track"/> of <paramref name="trackCount"/>.</summary>
    public static float LaneCenterX(int track, int trackCount)
    {
        int count = Math.Max(1, trackCount);
        float laneWidth = Cadenzo.LevelSceneBuilder.LanesWidth / count;
        float world = -Cadenzo.LevelSceneBuilder.LanesWidth / 2f + laneWidth * (Math.Clamp(track, 0, count - 1) + 0.5f);
        return Screen.width / 2f + world * PixelsPerWorldUnit;
    }

    /// <summary>Screen y of the hit line (today's playfield where none is given).</summary>
    public static float HitLineY(PlayfieldGeometry? playfield = null) => (playfield ?? PlayfieldGeometry.Default).LineScreenY(Screen.height);

    /// <summary>Default centre of track button <paramref name="track"/> of <paramref name="trackCount"/>,
    /// in screen pixels: in its own lane, just beyond the lane's pad on the hit line (below it, or above
    /// it with upscroll), and inside the safe area's margin where the screen leaves room.</summary>
    public static Vector2 DefaultTrackButtonPosition(int track, int trackCount, PlayfieldGeometry? playfield = null)
    {
        var safe = Screen.safeArea;
        float half = ButtonPixels / 2f;
        float line = HitLineY(playfield);
        float y = playfield?.IsUpscroll ?? false
            ? MathF.Min(line + 0.45f * PixelsPerWorldUnit + half, safe.yMax - half)
            : MathF.Max(line - 0.45f * PixelsPerWorldUnit - half, safe.yMin + half);
        return new Vector2(LaneCenterX(track, trackCount), y);
    }

    /// <summary>A control button's side in screen pixels at the common scale 1.</summary>
    public static float ButtonPixels => LayoutEditorWidgets.ControlSize * ControlPlaces.PixelsPerUnit;

    /// <summary>Default centre of the pause button: against the right edge of the safe area (of the portrait column in landscape), in the
    /// margin beside the lanes, just below the level's miss counter (whose foot is 151 canvas units
    /// under the safe area's top), so it covers no figure and no lane.</summary>
    public static Vector2 DefaultPauseButtonPosition()
    {
        var safe = ScreenLayouts.Column;
        float f = ControlPlaces.PixelsPerUnit;
        float half = ButtonPixels / 2f;
        return new Vector2(safe.xMax - 8f * f - half, safe.yMax - 151f * f - 24f * f - half);
    }
}
