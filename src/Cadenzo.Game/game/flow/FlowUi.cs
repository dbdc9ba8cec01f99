using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// Small builders for the game's UI trees (menus, panels, overlays, the level's HUD, the tool scenes),
/// laid out on a 1080 × 1920 reference canvas: the one set of box, stretch and label helpers every
/// scene builder uses, each taking the new object's name and parent first. Colours follow the game's dark theme.
/// </summary>
public static class FlowUi
{
    public static readonly Color Background = Color.FromHex("#0d0f1a");
    public static readonly Color PanelColor = Color.FromHex("#171a2e");
    public static readonly Color RowColor = Color.FromHex("#222642");
    public static readonly Color Accent = Color.FromHex("#22ccff");
    public static readonly Color AccentWarm = Color.FromHex("#ff55aa");
    public static readonly Color TextColor = Color.FromHex("#eef1ff");
    public static readonly Color DimText = Color.FromHex("#8c93b8");
    public static readonly Sprite Rounded = new("Rounded", SpriteShape.RoundedRectangle);

    /// <summary>A rectangle with the given anchors, position and size (canvas units).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle without a parent yet (the root of a template).</summary>
    public static RectTransform RootRect(string name, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    /// <summary>A rectangle centred on an anchor point of its parent.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size);

    /// <summary>A rectangle whose pivot sits on its anchor point, so <paramref name="position"/> places that
    /// corner or edge of the rectangle (HUD texts pinned to a screen corner).</summary>
    public static RectTransform Pinned(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size, anchor);

    public static Image Panel(RectTransform rt, Color color, Sprite? sprite = null)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    public static Text Label(RectTransform rt, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A text label on its own child rectangle filling <paramref name="parent"/>.</summary>
    public static Text Label(string name, Transform parent, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false) =>
        Label(Fill(name, parent), text, fontSize, color, alignment, bold);

    /// <summary>A white text label on a rectangle centred on an anchor point of its parent (see <see cref="At"/>).</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(At(name, parent, anchor, position, size), text, fontSize, Color.white, alignment);

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> is its click listener.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Action? onClick, float fontSize = 56f)
    {
        var rt = At(name, parent, anchor, position, size);
        Panel(rt, color, Rounded);
        var button = rt.gameObject.AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        Label("Caption", rt.transform, caption, fontSize, TextColor, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>
    /// A vertical scroll view stretched over <paramref name="parent"/> (moved by <paramref name="position"/>,
    /// grown by <paramref name="size"/>): a faint panel, a masked viewport and a content that lays its
    /// rows out top down (<paramref name="rowHeight"/> when set, else each row's own) and grows with them.
    /// Returns the content's layout; its object is where the rows go.
    /// </summary>
    public static VerticalLayoutGroup ScrollList(Transform parent, Vector2 position, Vector2 size, float spacing, float rowHeight = 0f)
    {
        var view = Rect("Scroll View", parent, new Vector2(0, 0), new Vector2(1, 1), position, size);
        Panel(view, new Color(1, 1, 1, 0.03f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var viewport = Fill("Viewport", view.transform, 10);
        Panel(viewport, new Color(0, 0, 0, 0.01f));
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var content = Rect("Content", viewport.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        if (rowHeight > 0) layout.childHeight = rowHeight;
        layout.padding = new RectOffset(10, 10, 10, 10);
        layout.fitHeightToChildren = true;
        scroll.content = content;
        scroll.viewport = viewport;
        return layout;
    }

    /// <summary>Average advance of a bold character, in em, for fitting labels whose text varies.</summary>
    public const float BoldCharEm = 0.56f;

    /// <summary>
    /// Shrinks <paramref name="label"/>'s font so its one line of text fits <paramref name="widthUnits"/>
    /// (canvas units), down to <paramref name="minSize"/>; below that the text is cut with an ellipsis.
    /// Character widths are estimated, since the engine does not measure glyphs.
    /// </summary>
    public static void FitOneLine(Text label, float widthUnits, float maxSize, float minSize)
    {
        string text = label.text;
        if (text.Length == 0 || widthUnits <= 0) return;
        float size = MathF.Min(maxSize, widthUnits / (text.Length * BoldCharEm));
        if (size >= minSize)
        {
            label.fontSize = size;
            return;
        }
        label.fontSize = minSize;
        int fits = Math.Max(1, (int)(widthUnits / (minSize * BoldCharEm)) - 1);
        if (fits < text.Length) label.text = text[..fits].TrimEnd() + "…";
    }
}
