using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// A choice among <see cref="options"/>: the caption shows the chosen option; a click opens a list
/// of the options drawn over everything else (on a canvas of its own, sorted above the dropdown's
/// canvas, below the dropdown or above it when there is no room below). Clicking an option chooses
/// it and closes the list; clicking anywhere else closes it without a choice.
/// <see cref="onValueChanged"/> is raised when <see cref="value"/> actually changes.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>How far above its own canvas the open list is sorted.</summary>
    public const int ListSortingOffset = 30000;

    private int valueField;
    private GameObject? listRoot;

    public List<string> options = new();
    public Text? captionText;
    public IntEvent onValueChanged = new();

    /// <summary>Height of one option row in canvas units; 0 or less: the dropdown's own height.</summary>
    public float itemHeight;
    /// <summary>Font size of the option rows; 0 or less: the caption's size (else 14).</summary>
    public float itemFontSize;
    public Color listColor = Color.white;
    public Color itemColor = Color.white;
    public Color selectedItemColor = new(0.78f, 0.87f, 1f, 1f);
    public Color itemTextColor = new(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>Index of the chosen option, kept within the options (0 when there are none).</summary>
    public int value { get => valueField; set => Set(value, true); }

    public bool isExpanded => listRoot != null && listRoot.IsAlive() && listRoot.activeSelf;

    /// <summary>The object holding the open list, while open (tests and skins look at it).</summary>
    public GameObject? listObject => isExpanded ? listRoot : null;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, false);

    public void AddOptions(IEnumerable<string> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText == null) return;
        captionText.text = valueField >= 0 && valueField < options.Count ? options[valueField] ?? "" : "";
    }

    private void Set(int input, bool notify)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        bool changed = v != valueField;
        valueField = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (isExpanded) Hide(); else Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    internal void Choose(int index)
    {
        Hide();
        if (index >= 0 && index < options.Count) value = index;
    }

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (isExpanded) return;
        var own = GetComponent<RectTransform>();
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null || own == null)
        {
            Log.Warning($"Dropdown '{name}' is not on a canvas; its list cannot open.");
            return;
        }
        float f = canvas.scaleFactor;
        var r = own.screenRect;
        float rowHeight = itemHeight > 0 ? itemHeight : r.height / f;
        float fontSize = itemFontSize > 0 ? itemFontSize : captionText?.fontSize ?? 14f;

        listRoot = new GameObject("Dropdown List");
        listRoot.transform.SetParent(canvas.transform, false);
        listRoot.AddComponent<RectTransform>();
        listRoot.AddComponent<Canvas>().sortingOrder = canvas.sortingOrder + ListSortingOffset;

        var blocker = NewChild("Blocker", listRoot.transform);
        var blockerRect = blocker.GetComponent<RectTransform>()!;
        blockerRect.anchorMin = Vector2.Zero;
        blockerRect.anchorMax = Vector2.One;
        blockerRect.sizeDelta = Vector2.Zero;
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<DropdownBlocker>().dropdown = this;

        var panel = NewChild("Options", listRoot.transform);
        var panelRect = panel.GetComponent<RectTransform>()!;
        float height = rowHeight * options.Count;
        bool roomBelow = r.yMin / f - height >= 0 || r.yMax / f + height > Screen.height / f;
        panelRect.anchorMin = panelRect.anchorMax = Vector2.Zero;
        panelRect.pivot = roomBelow ? new Vector2(0, 1) : Vector2.Zero;
        panelRect.sizeDelta = new Vector2(r.width / f, height);
        panelRect.anchoredPosition = new Vector2(r.xMin / f, (roomBelow ? r.yMin : r.yMax) / f);
        panel.AddComponent<Image>().color = listColor;
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.childHeight = rowHeight;

        for (int i = 0; i < options.Count; i++)
        {
            var item = NewChild("Item " + i, panel.transform);
            item.AddComponent<Image>().color = i == valueField ? selectedItemColor : itemColor;
            var chooser = item.AddComponent<DropdownItem>();
            chooser.dropdown = this;
            chooser.index = i;
            var label = NewChild("Label", item.transform);
            var labelRect = label.GetComponent<RectTransform>()!;
            labelRect.anchorMin = Vector2.Zero;
            labelRect.anchorMax = Vector2.One;
            labelRect.offsetMin = new Vector2(10, 0);
            labelRect.offsetMax = new Vector2(-10, 0);
            var text = label.AddComponent<Text>();
            text.text = options[i] ?? "";
            text.fontSize = fontSize;
            text.color = itemTextColor;
            text.alignment = TextAnchor.MiddleLeft;
            text.raycastTarget = false;
        }
        layout.Rebuild();
    }

    /// <summary>Closes the option list, if open.</summary>
    public void Hide()
    {
        if (listRoot == null) return;
        var list = listRoot;
        listRoot = null;
        if (!list.IsAlive()) return;
        list.SetActive(false);
        Destroy(list);
    }

    private static GameObject NewChild(string childName, Transform parent)
    {
        var go = new GameObject(childName);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }
}
