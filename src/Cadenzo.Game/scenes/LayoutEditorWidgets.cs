using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The pieces the layout editor's scenes are made of: a canvas with its "SafeArea" child, boxes,
/// labels, buttons, the size slider and the control-button look shared by the editor copies and
/// the in-play buttons.
/// </summary>
internal static class LayoutEditorWidgets
{
    public static readonly Color ButtonColor = Color.FromHex("#2f6fd6");
    public static readonly Color PauseColor = Color.FromHex("#8a56d8");
    public static readonly Color PanelColor = Color.FromHex("#1b2233");
    public static readonly Color ActionColor = Color.FromHex("#3b4660");
    public static readonly Color WarningColor = Color.FromHex("#ff3b30");
    public static readonly Color BackgroundColor = Color.FromHex("#0f1420");

    /// <summary>Control buttons are this many canvas units across (at scale 1).</summary>
    public const float ControlSize = 170f;

    private static readonly Sprite rounded = new("Rounded", SpriteShape.RoundedRectangle);
    private static readonly Sprite circle = new("Circle", SpriteShape.Circle);
    private static readonly Sprite triangle = new("Triangle", SpriteShape.Triangle);

    /// <summary>A screen canvas laid out for 1080 × 1920 with a fitted "SafeArea" child, which it returns,
    /// and a background that reaches back over the unsafe margins. Control buttons, whose places
    /// are whole-screen pixels, go beside the "SafeArea" child (the canvas itself), not into it.</summary>
    public static RectTransform SafeAreaCanvas(string name, int sortingOrder, bool withBackground)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Present from the start, so elements can be placed in screen pixels while the scene is built.
        _ = canvas.rectTransform;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        MatchWidth.Match(scaler);
        go.AddComponent<MatchWidth>();
        var safe = FlowUi.Fill("SafeArea", go.transform);
        // The helper looks for its "SafeArea" child when it wakes, so it comes after the child.
        go.AddComponent<CanvasHelper>();
        if (withBackground)
        {
            var bg = FlowUi.Fill("Background", safe.transform);
            var image = bg.gameObject.AddComponent<Image>();
            image.color = BackgroundColor;
            image.raycastTarget = false;
            bg.gameObject.AddComponent<CanvasSafeAreaExtender>();
        }
        return safe;
    }

    public static Button ActionButton(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, Action onClick)
    {
        var rt = FlowUi.At(name, parent, anchor, offset, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = rounded;
        image.color = ActionColor;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        var label = FlowUi.Label("Text", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, size.Y * 0.45f);
        label.bold = true;
        return button;
    }

    /// <summary>The common-size slider, 0.5× to 1.5×, starting at 1×.</summary>
    public static Slider SizeSlider(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = FlowUi.At(name, parent, anchor, offset, size);
        var track = rt.gameObject.AddComponent<Image>();
        track.sprite = rounded;
        track.color = ActionColor;
        var fill = FlowUi.Fill("Fill", rt.transform);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = rounded;
        fillImage.color = ButtonColor;
        fillImage.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = ControlScale.Min;
        slider.maxValue = ControlScale.Max;
        slider.SetValueWithoutNotify(ControlScale.Default);
        return slider;
    }

    /// <summary>One control button's look: a coloured round shape with its label; the first child is
    /// the hidden warning mark (the layout editor shows it on overlap).</summary>
    public static RectTransform ControlButton(string name, Transform parent, string text, bool isPause)
    {
        var rt = FlowUi.At(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(ControlSize, ControlSize));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = isPause ? rounded : circle;
        image.color = isPause ? PauseColor : ButtonColor;

        var warning = FlowUi.At("Warningicon", rt.transform, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(70f, 62f));
        var mark = warning.gameObject.AddComponent<Image>();
        mark.sprite = triangle;
        mark.color = WarningColor;
        mark.raycastTarget = false;
        FlowUi.Label("Mark", warning.transform, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(60f, 50f), "!", 40f).bold = true;
        warning.gameObject.SetActive(false);

        var label = FlowUi.Label("Label", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ControlSize, ControlSize), text, isPause ? 44f : 64f);
        label.bold = true;
        return rt;
    }

    /// <summary>Text shown on the button of one control: "II" for pause, the lane's key for a track button.</summary>
    private static readonly PlayfieldGeometry UpscrollLayout = new(ScrollDirection.Up, PlayfieldGeometry.DefaultLineFromEdge);

    public static string ControlText(string savedButton, int lanes = ControlLayout.EditableTrackButtons)
    {
        if (savedButton == ControlLayout.PauseSavedButton) return "II";
        var keys = LaneKeys.For(lanes);
        for (int i = 0; i < keys.Length; i++)
            if (savedButton == ControlLayout.TrackSavedButton(i) || savedButton == ControlLayout.TrackSavedButton(i, UpscrollLayout))
                return LaneKeys.KeyLabel(keys[i]);
        return savedButton;
    }

    /// <summary>Puts a UI element's centre at a screen point (pixels, origin bottom-left).</summary>
    public static void PlaceAtScreenPoint(RectTransform rt, Vector2 screenPoint)
    {
        // Reading the rectangle lays out the chain above first (the canvas's scale and place).
        _ = rt.screenRect;
        rt.transform.position = new Vector3(screenPoint, 0f);
    }
}
