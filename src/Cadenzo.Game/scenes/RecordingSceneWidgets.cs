/*
 * Builds the panels, buttons, list rows and scrolling lists that RecordingScene puts together.
 * Button places an object and hands it to Dress, which adds the background, the click target and
 * the label; ItemRow uses the same Dress, so tabs, controls and list rows look alike. The two row
 * methods return a Template wrapping a builder delegate, not a finished object. ScrollList returns
 * the transform the rows must be parented to, and its layout relies on the same RowHeight as the
 * row builders.
 */
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Small UI building blocks of the recording scene, in the 1080 × 1920 reference space.</summary>
internal static class RecordingSceneWidgets
{
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.14f, 0.88f);
    public static readonly Color ButtonColor = Color.FromHex("#3b4660");
    public static readonly Color AccentColor = Color.FromHex("#7c6cff");
    public static readonly Color HeaderColor = Color.FromHex("#ffb938");
    /// <summary>
    /// Used both as the rows' own height and as the list layout's childHeight, so changing it here
    /// keeps the two equal.
    /// </summary>
    public const float RowHeight = 84f;
    private static readonly Sprite rounded = new("Rounded", SpriteShape.RoundedRectangle);

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var image = FlowUi.At(name, parent, anchor, offset, size).gameObject.AddComponent<Image>();
        image.sprite = rounded;
        image.color = PanelColor;
        return image;
    }

    /// <summary>A button with a centred label; <paramref name="onClick"/> may be null when the caller binds it later.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, Action? onClick = null)
    {
        var rt = FlowUi.At(name, parent, anchor, offset, size);
        // The label takes 42% of the button's height: a 110 high button gets a size of 46.2, a 96
        // high tab 40.32.
        var button = Dress(rt.gameObject, text, size.Y * 0.42f);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Gives an object a rounded background, a button and a label child filling it.</summary>
    public static Button Dress(GameObject go, string text, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var image = go.AddComponent<Image>();
        image.sprite = rounded;
        image.color = ButtonColor;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // The label child is made even for empty text, as in ItemRow, so a caller can find its
        // Text component and fill it later.
        FlowUi.Label(FlowUi.Fill("Text", go.transform), text, fontSize, Color.white, alignment, bold: true);
        return button;
    }

    /// <summary>A list row that is a button: the recordings and the songs.</summary>
    public static Template ItemRow(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(0, RowHeight);
        Dress(go, "", 38f);
        return go;
    });

    /// <summary>A song's header row in the recordings list.</summary>
    public static Template HeaderRow(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(0, RowHeight);
        var label = FlowUi.Fill("Text", go.transform).gameObject.AddComponent<Text>();
        label.fontSize = 42f;
        label.bold = true;
        label.color = HeaderColor;
        label.alignment = TextAnchor.MiddleLeft;
        // The header is a plain caption, so it must not catch the pointer.
        label.raycastTarget = false;
        return go;
    });

    /// <summary>A scrolling list filling <paramref name="parent"/>; returns the container for the rows.</summary>
    public static Transform ScrollList(string name, Transform parent, float inset)
    {
        var view = FlowUi.Fill(name, parent, inset);
        var viewImage = view.gameObject.AddComponent<Image>();
        // The mask takes its shape from a graphic on its own object, so the image is needed
        // although nothing of it is to be seen.
        viewImage.color = Color.clear;
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var contentObject = new GameObject("Rows");
        contentObject.transform.SetParent(view.transform, false);
        var content = contentObject.AddComponent<RectTransform>();
        // Anchored along the viewport's top edge with its pivot there too, the content keeps the
        // viewport's width and grows downwards as rows are added.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var layout = contentObject.AddComponent<VerticalLayoutGroup>();
        layout.childHeight = RowHeight;
        layout.spacing = 10;
        layout.padding = new RectOffset(10, 10, 10, 10);
        // The content starts with no height and takes it from its rows: three rows need 3 × 84,
        // two gaps of 10 and 20 of padding, 292 in total.
        layout.fitHeightToChildren = true;
        scroll.content = content;
        scroll.viewport = view;
        // This is the inner "Rows" object, not the view; a row parented to the view instead would
        // be neither laid out nor scrolled.
        return contentObject.transform;
    }
}
