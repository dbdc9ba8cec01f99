using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// The root of a UI tree, drawn over the world as a screen-space overlay. Its rectangle is the
/// whole screen; its elements are in canvas units (pixels divided by <see cref="scaleFactor"/>).
/// Elements paint in hierarchy order (depth first, parents before children), so children cover
/// their parents and later siblings cover earlier ones. Canvases paint in ascending
/// <see cref="sortingOrder"/>, equal orders in scene order; pointers hit the topmost first.
/// A canvas below another canvas is drawn on its own, by its own sorting order.
/// A <see cref="RectTransform"/> is added to the canvas's object if missing.
/// </summary>
public sealed class Canvas : Component, IDrawSource
{
    private readonly List<UIElementEntry> entries = new();

    public int sortingOrder;

    public int drawOrder => sortingOrder;
    public bool isScreenSpace => true;

    /// <summary>The screen in pixels: the rectangle the canvas covers.</summary>
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>Canvas units to pixels: from a <see cref="CanvasScaler"/> on this object, else that
    /// of the canvas above, else 1.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = gameObject.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.enabled) return scaler.scaleFactor;
            var above = transform.parent?.gameObject.GetComponentInParent<Canvas>();
            return above != null ? above.scaleFactor : 1f;
        }
    }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The canvas that draws this one's elements when it is nested, else itself.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var above = t.gameObject.GetComponent<Canvas>();
                if (above != null) c = above;
            }
            return c;
        }
    }

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Sizes the element list for every graphic below, shown or hidden, in the frame the canvas
    /// starts: a label shown later in a level (the combo at the first hit) does not grow it.</summary>
    protected internal override void Start()
    {
        int graphics = GetComponentsInChildren<Graphic>(includeInactive: true).Length;
        entries.EnsureCapacity(graphics);
    }

    /// <summary>Lays out every active canvas now (anchors, layout groups), as the frame does before
    /// pointer handling and drawing.</summary>
    public static void ForceUpdateCanvases()
    {
        GetCanvasesInPaintOrder(forceBuffer);
        for (int i = 0; i < forceBuffer.Count; i++) forceBuffer[i].CollectElements();
        forceBuffer.Clear();
    }

    private sealed class SharedState
    {
        public readonly List<Canvas> forceBuffer = new();
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    private static List<Canvas> forceBuffer => sharedState.Value.forceBuffer;

    /// <summary>Active canvases in painting order (lowest first).</summary>
    internal static void GetCanvasesInPaintOrder(List<Canvas> result)
    {
        result.Clear();
        var order = FrameLoop.CurrentDrawSources;
        for (int i = 0; i < order.Count; i++)
            if (order[i] is Canvas c && c.isActiveAndEnabled) result.Add(c);
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < result.Count; i++)
        {
            var x = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].sortingOrder > x.sortingOrder) { result[j + 1] = result[j]; j--; }
            result[j + 1] = x;
        }
    }

    /// <summary>Lays out this canvas's tree and lists its graphics in painting order.</summary>
    internal List<UIElementEntry> lastElements => entries;

    internal List<UIElementEntry> CollectElements()
    {
        UIWalker.Collect(this, entries);
        return entries;
    }

    public void AppendDrawCommands(DrawList list, Camera? camera)
    {
        var items = CollectElements();
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            if (e.alpha <= 0f) continue;
            e.graphic.AppendTo(list, e.clip, e.alpha);
        }
    }
}
