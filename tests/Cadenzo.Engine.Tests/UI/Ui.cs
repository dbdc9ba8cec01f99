/*
 * Creates canvases, rects and images for the UI tests and feeds taps to the event system. Box and
 * ImageBox both go through Rect, which parents a new object and applies its layout values. Box
 * pins anchors and pivot to the lower-left corner, so under an unscaled canvas x, y, w and h are
 * pixels from the parent's corner.
 */
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        // Passing false keeps the local values instead of preserving the world position, so the
        // new object follows its parent's placement and scale.
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // With null the component keeps its own default pivot.
        if (pivot.HasValue) rt.pivot = pivot.Value;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A box with point anchors at the parent's lower-left corner, pivot at its own lower-left.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);

    public static Image ImageBox(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Box(name, parent, x, y, w, h);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Feeds Down and Up at one point without running a frame, so the caller must step before
    /// checking the result.
    /// </summary>
    public static void Tap(Vector2 at, int id = 0)
    {
        EventSystem.current.FeedPointer(id, at, PointerPhase.Down);
        EventSystem.current.FeedPointer(id, at, PointerPhase.Up);
    }
}
