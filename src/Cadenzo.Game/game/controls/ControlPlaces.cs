using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// Where the player put each on-screen control, kept under the control's key + "X"/"Y" in canvas
/// units (1080 × 1920 for the portrait screen) rather than window pixels, so a layout made in one
/// window size stays in place, and on-screen, at every other. A layout stored by an earlier version
/// in pixels of the window (without the "ControlPlacesInCanvasUnits" mark) is read once as such and
/// rewritten in canvas units. Places are counted from the left of the portrait column, which is the
/// whole screen in portrait and the column over the lanes in a landscape screen, so a button stays
/// under its lane in both.
/// </summary>
public static class ControlPlaces
{
    public const string UnitsKey = "ControlPlacesInCanvasUnits";
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public static float PixelsPerUnit => MathF.Max(1e-3f, MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight));

    public static bool Has(string savedButton) => StoredSettings.HasKey(savedButton + "X");

    /// <summary>The stored place in screen pixels, pulled inside the screen; <paramref name="fallback"/> when none is stored.</summary>
    public static Vector2 Load(string savedButton, Vector2 fallback)
    {
        MigrateOnce();
        if (!Has(savedButton)) return fallback;
        float f = PixelsPerUnit;
        float left = ScreenLayouts.ColumnLeft;
        var p = new Vector2(StoredSettings.GetFloat(savedButton + "X", (fallback.X - left) / f) * f + left, StoredSettings.GetFloat(savedButton + "Y", fallback.Y / f) * f);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return fallback;
        return new Vector2(Math.Clamp(p.X, 0, Screen.width), Math.Clamp(p.Y, 0, Screen.height));
    }

    /// <summary>Stores a place given in screen pixels.</summary>
    public static void Store(string savedButton, Vector2 screenPixels)
    {
        MigrateOnce();
        float f = PixelsPerUnit;
        StoredSettings.SetFloat(savedButton + "X", (screenPixels.X - ScreenLayouts.ColumnLeft) / f);
        StoredSettings.SetFloat(savedButton + "Y", screenPixels.Y / f);
    }

    /// <summary>Rewrites places stored in window pixels into canvas units, once; they are taken to
    /// be pixels of the current screen, the best guess there is for the window they were made in.</summary>
    public static void MigrateOnce()
    {
        if (StoredSettings.GetInt(UnitsKey, 0) == 1) return;
        StoredSettings.SetInt(UnitsKey, 1);
        float f = PixelsPerUnit;
        if (f == 1f) return;
        var keys = new List<string> { ControlLayout.PauseSavedButton };
        for (int i = 0; i < Cadenzo.SongItem.maxTrackNumberForMapping; i++) keys.Add(ControlLayout.TrackSavedButton(i));
        foreach (var key in keys)
        {
            if (!Has(key)) continue;
            StoredSettings.SetFloat(key + "X", StoredSettings.GetFloat(key + "X") / f);
            StoredSettings.SetFloat(key + "Y", StoredSettings.GetFloat(key + "Y") / f);
        }
        Log.Info("The on-screen control layout was converted from window pixels to canvas units.");
    }
}
