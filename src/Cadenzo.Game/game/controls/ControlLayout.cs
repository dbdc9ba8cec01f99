using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The on-screen controls whose place and size the player can change: the track buttons and the
/// pause button. Gives each its stored-settings key prefix and a default place, and attaches the
/// <see cref="Buttons"/> layout to an in-play button.
/// </summary>
public static class ControlLayout
{
    /// <summary>Key prefix of the pause button.</summary>
    public const string PauseSavedButton = "PauseBtn";

    /// <summary>Track buttons the layout editor offers (the four-lane layout).</summary>
    public const int EditableTrackButtons = 4;

    /// <summary>Key prefix of the button of track <paramref name="track"/> (0-based): "Track0Btn", "Track1Btn", …</summary>
    public static string TrackSavedButton(int track) => "Track" + track + "Btn";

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

    /// <summary>Default centre of track button <paramref name="track"/> of <paramref name="trackCount"/>,
    /// in screen pixels: a row along the bottom, inside the safe area, on the editor's 100-pixel grid
    /// where the screen allows.</summary>
    public static Vector2 DefaultTrackButtonPosition(int track, int trackCount)
    {
        var safe = Screen.safeArea;
        int count = Math.Max(1, trackCount);
        float slot = safe.width / count;
        float x = safe.xMin + slot * (Math.Clamp(track, 0, count - 1) + 0.5f);
        float y = safe.yMin + Math.Min(safe.height * 0.12f, 220f);
        return new Vector2(x, y);
    }

    /// <summary>Default centre of the pause button: the top-right corner of the safe area.</summary>
    /// <summary>At the right edge of the safe area, below the level's score and progress labels;
    /// the layout editor shows the button where a level puts it.</summary>
    public static Vector2 DefaultPauseButtonPosition()
    {
        var safe = Screen.safeArea;
        return new Vector2(safe.xMax - 0.085f * safe.width, safe.yMax - 0.145f * safe.height);
    }
}
