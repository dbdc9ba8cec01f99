namespace Cadenzo.Engine;

/// <summary>The two shapes a scene lays itself out in.</summary>
public enum ScreenLayout { Portrait, Landscape }

/// <summary>
/// Which layout a window gets, and where the portrait column stands in a landscape screen. The rule:
/// a window wider than 4:3 is landscape, any other is portrait. A scene that has a landscape layout
/// (it asks for <see cref="ScreenOrientation.AutoRotation"/>) then gets the whole window as its
/// screen, up to 21:9 (wider windows keep bars at the sides); a portrait scene, and every scene in a
/// portrait window, gets the largest 9:16 area, as it always had.
/// </summary>
public static class ScreenLayouts
{
    public const float PortraitAspect = 9f / 16f;
    /// <summary>Windows wider than this (width / height) are landscape.</summary>
    public const float LandscapeAbove = 4f / 3f;
    /// <summary>The widest screen a landscape layout is given.</summary>
    public const float WidestAspect = 21f / 9f;

    /// <summary>The layout for a window (or screen) of this size.</summary>
    public static ScreenLayout For(int width, int height) =>
        (long)Math.Max(1, width) * 3 > (long)Math.Max(1, height) * 4 ? ScreenLayout.Landscape : ScreenLayout.Portrait;

    /// <summary>The layout of the game's screen as it stands now.</summary>
    public static ScreenLayout current => For(Screen.width, Screen.height);

    public static bool IsLandscape => current == ScreenLayout.Landscape;

    /// <summary>Whether scenes asking for this orientation have a landscape layout.</summary>
    public static bool HasLandscape(ScreenOrientation orientation) => orientation == ScreenOrientation.AutoRotation;

    /// <summary>The aspect (width / height) of the game's screen in a window of this size, for a scene
    /// that has a landscape layout or not.</summary>
    public static float ScreenAspect(int windowWidth, int windowHeight, bool sceneHasLandscape)
    {
        if (!sceneHasLandscape || For(windowWidth, windowHeight) == ScreenLayout.Portrait) return PortraitAspect;
        return Math.Min((float)Math.Max(1, windowWidth) / Math.Max(1, windowHeight), WidestAspect);
    }

    /// <summary>Screen pixels from the left edge to the portrait column, which stands centred on the
    /// screen (the lanes' middle) and is 9:16 of the screen's height: 0 in a portrait screen.</summary>
    public static float ColumnLeft => IsLandscape ? MathF.Max(0f, (Screen.width - ColumnWidth) * 0.5f) : 0f;

    /// <summary>Width in pixels of the portrait column: the whole screen in portrait.</summary>
    public static float ColumnWidth => IsLandscape ? MathF.Min(Screen.width, Screen.height * PortraitAspect) : Screen.width;

    /// <summary>The portrait column within the safe area, in screen pixels: the safe area itself in portrait.</summary>
    public static Rect Column
    {
        get
        {
            var safe = Screen.safeArea;
            if (!IsLandscape) return safe;
            float left = MathF.Max(safe.x, ColumnLeft), right = MathF.Min(safe.x + safe.width, ColumnLeft + ColumnWidth);
            return new Rect(left, safe.y, MathF.Max(1f, right - left), safe.height);
        }
    }
}
