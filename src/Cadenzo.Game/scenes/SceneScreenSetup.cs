using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The screen setup every scene of the game shares: one "Screen" object asking for portrait and
/// 60 frames per second, and the fitting of a canvas that was built without a "SafeArea" child.
/// </summary>
public static class SceneScreenSetup
{
    public const string SettingsObjectName = "Screen";
    public const int FrameRate = 60;
    public const ScreenOrientation Orientation = ScreenOrientation.Portrait;

    /// <summary>Adds the scene's screen settings object (orientation and frame rate). A scene with a
    /// landscape layout too (<paramref name="hasLandscape"/>) asks for either orientation, and gets the
    /// whole of a wide window (see <see cref="ScreenLayouts"/>); it asks at once, so what it builds
    /// next is placed on the screen it will have.</summary>
    public static GameObject AddScreenSettings(bool hasLandscape = false)
    {
        var settings = new GameObject(SettingsObjectName);
        var orientation = hasLandscape ? ScreenOrientation.AutoRotation : Orientation;
        settings.AddComponent<OrientationHelper>().targetRotation = orientation;
        Screen.orientation = orientation;
        settings.AddComponent<ForceFPS>().forcedFrameRate = FrameRate;
        return settings;
    }

    /// <summary>
    /// Gives a canvas built without one its "SafeArea" child and fits it: the canvas's children move,
    /// in their drawing order, under a new "SafeArea" child kept on the screen's safe area, and any
    /// of them that is a full-canvas picture (a background) is stretched back over the unsafe
    /// margins. A canvas that already has its "SafeArea" child and helper is left as it is.
    /// Returns the "SafeArea" child.
    /// </summary>
    public static RectTransform FitToSafeArea(Canvas canvas)
    {
        var existing = canvas.transform.Find("SafeArea")?.GetComponent<RectTransform>();
        if (existing != null && canvas.GetComponent<CanvasHelper>() != null) return existing;

        var content = new List<Transform>(canvas.transform.children);
        var safe = existing ?? FlowUi.Fill("SafeArea", canvas.transform);
        safe.transform.SetAsFirstSibling();
        foreach (var child in content)
        {
            if (child == safe.transform) continue;
            child.SetParent(safe.transform, false);
            if (IsFullCanvasPicture(child)) child.gameObject.AddComponent<CanvasSafeAreaExtender>();
        }
        if (canvas.GetComponent<MatchWidth>() == null && canvas.GetComponent<CanvasScaler>() != null) canvas.gameObject.AddComponent<MatchWidth>();
        // The helper finds its "SafeArea" child when it wakes, so it comes after the child.
        if (canvas.GetComponent<CanvasHelper>() == null) canvas.gameObject.AddComponent<CanvasHelper>();
        else Log.Warning($"Canvas '{canvas.name}' already had a screen helper without a \"SafeArea\" child; its content is not kept in the safe area.");
        return safe;
    }

    /// <summary>Keeps a canvas's "SafeArea" child (<paramref name="safe"/>) to the portrait column in
    /// a landscape screen, and returns it.</summary>
    public static RectTransform KeepToPortraitColumn(RectTransform safe)
    {
        safe.GetComponentInParent<CanvasHelper>()?.KeepToPortraitColumn();
        return safe;
    }

    private static bool IsFullCanvasPicture(Transform child)
    {
        var rt = child.GetComponent<RectTransform>();
        if (rt == null || child.GetComponent<Graphic>() == null || child.GetComponent<CanvasSafeAreaExtender>() != null) return false;
        return rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One && rt.offsetMin == Vector2.Zero && rt.offsetMax == Vector2.Zero;
    }
}
