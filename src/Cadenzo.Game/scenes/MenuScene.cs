using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The main menu: title, the level list in a scroll view (name, difficulty, best score and icon per
/// entry; an entry starts its level through the loading scene), and buttons to the recording and
/// layout tools and to a bonus video.
/// </summary>
public static class MenuScene
{
    public const float RowHeight = 210f;
    private static readonly Color[] IconColors = { FlowUi.Accent, Color.FromHex("#ffb938"), FlowUi.AccentWarm, Color.FromHex("#8be04e"), Color.FromHex("#a58bff") };
    private static readonly SpriteShape[] IconShapes = { SpriteShape.Circle, SpriteShape.Diamond, SpriteShape.Star, SpriteShape.Triangle, SpriteShape.Ring };

    public static void Build(Scene scene)
    {
        SceneScreenSetup.AddScreenSettings();
        var ads = new GameObject("Ads").AddComponent<MyandOrvoAds>();
        var switcher = new GameObject("Scene Switch").AddComponent<SwitchSceneHelper>();

        var safe = LayoutEditorWidgets.SafeAreaCanvas("Menu Canvas", 0, withBackground: true);
        FlowUi.Label(FlowUi.Rect("Title", safe.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), new Vector2(0, 180)), "CADENZO", 140f, FlowUi.TextColor, bold: true);
        FlowUi.Label(FlowUi.Rect("Subtitle", safe.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -270), new Vector2(0, 80)), "Choose a song", 52f, FlowUi.Accent);

        var list = BuildLevelList(safe.transform);
        // One icon per level; the shapes repeat when there are more levels than shapes.
        int levels = Math.Max(GameBuild.LevelCount, IconShapes.Length);
        list.iconsprites = new Sprite?[levels];
        for (int i = 0; i < levels; i++) list.iconsprites[i] = new Sprite("Icon " + i, IconShapes[i % IconShapes.Length]);

        FlowUi.Button("Record Button", safe.transform, new Vector2(0.5f, 0), new Vector2(-260, 300), new Vector2(460, 150), "Record", FlowUi.RowColor,
            () => switcher.SwitchScene(GameBuild.RecordingSceneName));
        FlowUi.Button("Layout Button", safe.transform, new Vector2(0.5f, 0), new Vector2(260, 300), new Vector2(460, 150), "Controls", FlowUi.RowColor,
            () => switcher.SwitchScene(LayoutEditorScene.SceneName));
        FlowUi.Button("Calibrate Button", safe.transform, new Vector2(0.5f, 0), new Vector2(0, 470), new Vector2(980, 130), "Calibrate timing", FlowUi.RowColor,
            () => switcher.SwitchScene(CalibrationScene.SceneName), 48f);
        FlowUi.Button("Bonus Video Button", safe.transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(980, 130), "Watch a bonus video", Color.FromHex("#3a2f5c"),
            ads.ShowRewardedVideo, 48f);
        MenuPromo.Build(safe.transform);
    }

    /// <summary>The scroll view with the list content; the content carries the <see cref="iLevelsManager"/>.</summary>
    private static iLevelsManager BuildLevelList(Transform parent)
    {
        var view = FlowUi.Rect("Scroll View", parent, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 160), new Vector2(-80, -1000));
        FlowUi.Panel(view, new Color(1, 1, 1, 0.03f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var viewport = FlowUi.Fill("Viewport", view.transform, 10);
        FlowUi.Panel(viewport, new Color(0, 0, 0, 0.01f));
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var content = FlowUi.Rect("Content", viewport.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 24f;
        layout.childHeight = RowHeight;
        layout.padding = new RectOffset(10, 10, 10, 10);
        layout.fitHeightToChildren = true;
        scroll.content = content;
        scroll.viewport = viewport;
        var list = content.gameObject.AddComponent<iLevelsManager>();
        list.iLevelGO = EntryTemplate();
        list.onListBuilt.AddListener(layout.Rebuild);
        return list;
    }

    /// <summary>One list entry: name (child 0), best score (child 1), difficulty (child 2), icon (child 3).</summary>
    private static Template EntryTemplate() => new("Level Entry", () =>
    {
        var row = FlowUi.RootRect("Level Entry", new Vector2(1000, RowHeight));

        FlowUi.Panel(row, FlowUi.RowColor, FlowUi.Rounded);
        var name = FlowUi.Label(FlowUi.Rect("Name", row.transform, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(130, 0), new Vector2(-460, 0), new Vector2(0, 0.5f)),
            "", 64f, FlowUi.TextColor, TextAnchor.MiddleLeft, bold: true);
        var score = FlowUi.Label(FlowUi.Rect("Score", row.transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-40, -20), new Vector2(300, -60), new Vector2(1, 0.5f)),
            "0", 72f, FlowUi.Accent, TextAnchor.MiddleRight, bold: true);
        var difficulty = FlowUi.Label(FlowUi.Rect("Difficulty", row.transform, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(130, 0), new Vector2(-460, 0), new Vector2(0, 0.5f)),
            "", 40f, FlowUi.DimText, TextAnchor.MiddleLeft);
        var icon = FlowUi.Rect("Icon", row.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(100, 100));
        var iconImage = FlowUi.Panel(icon, FlowUi.Accent, new Sprite("Icon", SpriteShape.Circle));
        iconImage.raycastTarget = false;
        FlowUi.Label(FlowUi.Rect("Best Caption", row.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 50), new Vector2(1, 0.5f)),
            "BEST", 32f, FlowUi.DimText, TextAnchor.MiddleRight);

        var entry = row.gameObject.AddComponent<iLevels>();
        var button = row.gameObject.AddComponent<Button>();
        button.onClick.AddListener(entry.GotoLevel);
        row.gameObject.AddComponent<LevelEntryDecoration>().Bind(entry, difficulty, iconImage, IconColors, GameBuild.Difficulty);
        return row.gameObject;
    });
}
