using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The main menu: title, the search with its help line, the level list in a scroll view (one entry
/// per song: name, its charts, best score and icon; Left/Right choose the chart and the entry starts
/// it through the loading scene), and buttons to the recording and layout tools and to a bonus video.
/// </summary>
public static class MenuScene
{
    public const float RowHeight = 210f;
    /// <summary>Caption size of the four tool buttons, so "Controls" and "Settings" fit their width.</summary>
    private const float ToolFont = 44f;
    private static readonly Color[] IconColors = { FlowUi.Accent, Color.FromHex("#ffb938"), FlowUi.AccentWarm, Color.FromHex("#8be04e"), Color.FromHex("#a58bff") };
    private static readonly SpriteShape[] IconShapes = { SpriteShape.Circle, SpriteShape.Diamond, SpriteShape.Star, SpriteShape.Triangle, SpriteShape.Ring };

    public static void Build(Scene scene)
    {
        // A landscape window gets the whole window: the list at the left, the chart's details beside it.
        SceneScreenSetup.AddScreenSettings(hasLandscape: true);
        var ads = new GameObject("Ads").AddComponent<MyandOrvoAds>();
        var switcher = new GameObject("Scene Switch").AddComponent<SwitchSceneHelper>();

        var screen = LayoutEditorWidgets.SafeAreaCanvas("Menu Canvas", 0, withBackground: true);
        var safe = MenuWideLayout.ListColumn(screen);
        FlowUi.Label(FlowUi.Rect("Title", safe.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), new Vector2(0, 180)), "CADENZO", 140f, FlowUi.TextColor, bold: true);
        var subtitle = FlowUi.Label(FlowUi.Rect("Subtitle", safe.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -270), new Vector2(-560, 80)), LevelListFilter.Prompt, 40f, FlowUi.Accent);

        var list = BuildLevelList(safe.transform);
        // One icon per level; the shapes repeat when there are more levels than shapes, and levels of one
        // shape share its sprite (a library of ten thousand songs needs five sprites, not ten thousand).
        int levels = Math.Max(SceneManager.sceneCountInBuildSettings - GameBuild.FirstLevelIndex, IconShapes.Length);
        var shapes = IconShapes.Select((shape, i) => new Sprite("Icon " + i, shape)).ToArray();
        list.iconsprites = new Sprite?[levels];
        for (int i = 0; i < levels; i++) list.iconsprites[i] = shapes[i % shapes.Length];

        // One row of tools: record a chart, place the on-screen buttons, the settings, the timing calibration.
        FlowUi.Button("Record Button", safe.transform, new Vector2(0.5f, 0), new Vector2(-375, 300), new Vector2(230, 150), "Record", FlowUi.RowColor,
            () => switcher.SwitchScene(GameBuild.RecordingSceneName), ToolFont);
        FlowUi.Button("Layout Button", safe.transform, new Vector2(0.5f, 0), new Vector2(-125, 300), new Vector2(230, 150), "Controls", FlowUi.RowColor,
            () => switcher.SwitchScene(LayoutEditorScene.SceneName), ToolFont);
        FlowUi.Button("Settings Button", safe.transform, new Vector2(0.5f, 0), new Vector2(125, 300), new Vector2(230, 150), "Settings", FlowUi.RowColor,
            SettingsScene.Open, ToolFont);
        FlowUi.Button("Calibrate Button", safe.transform, new Vector2(0.5f, 0), new Vector2(375, 300), new Vector2(230, 150), "Timing", FlowUi.RowColor,
            () => switcher.SwitchScene(CalibrationScene.SceneName), ToolFont);
        FlowUi.Button("Bonus Video Button", safe.transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(980, 130), "Watch a bonus video", Color.FromHex("#3a2f5c"),
            ads.ShowRewardedVideo, 48f);
        MenuPromo.Build(safe.transform);

        // Song select by keyboard: typing searches and filters the list, the sort button orders it, F2 picks a song.
        var filter = list.gameObject.AddComponent<LevelListFilter>();
        filter.list = list;
        list.compose = filter.Compose;
        list.toggleGroup = filter.ToggleGroup;
        filter.QueryTxt = subtitle;
        // The filter syntax and the keys of song select, or what part of a search was not understood.
        filter.HelpTxt = FlowUi.Label(FlowUi.Rect("Search Help", safe.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -436), new Vector2(-60, 96)),
            LevelListFilter.Help, 26f, FlowUi.DimText);
        var sort = FlowUi.Button("Sort Button", safe.transform, new Vector2(0, 1), new Vector2(140, -270), new Vector2(220, 76), "", FlowUi.RowColor, filter.NextSort, 32f);
        filter.SortTxt = sort.GetComponentInChildren<Text>();
        FlowUi.Button("Replays Button", safe.transform, new Vector2(1, 1), new Vector2(-140, -270), new Vector2(220, 76), "Replays", FlowUi.RowColor, ReplaysScene.Open, 32f);
        // Under the sort: the named list shown (Enter or F6 shows the next); under Replays: the grouping.
        var lists = list.gameObject.AddComponent<SongListsControl>();
        lists.filter = filter;
        var listButton = FlowUi.Button("Lists Button", safe.transform, new Vector2(0, 1), new Vector2(140, -350), new Vector2(220, 64), "List: All", FlowUi.RowColor, lists.NextList, 32f);
        lists.ButtonTxt = listButton.GetComponentInChildren<Text>();
        var groupButton = FlowUi.Button("Group Button", safe.transform, new Vector2(1, 1), new Vector2(-140, -350), new Vector2(220, 64), "", FlowUi.RowColor, filter.NextGrouping, 32f);
        filter.GroupTxt = groupButton.GetComponentInChildren<Text>();

        var details = MenuWideLayout.DetailsPanel(screen);

        // The questions come last, so they cover everything above when open.
        var confirm = BuildConfirmDialog(screen.transform);
        list.gameObject.GetComponent<LevelImportList>()!.confirmDialog = confirm;
        lists.confirm = confirm;
        lists.prompt = MenuListPrompt.Build(screen.transform);

        // Keyboard players: arrows and Enter over the list and buttons (Space types into the search);
        // Esc clears a search, else asks whether to quit. An open question takes the keys itself.
        var quit = MenuQuitPrompt.Build(screen.transform);
        var navigator = screen.gameObject.AddComponent<KeyboardNavigator>();
        navigator.spacePresses = false;
        filter.navigator = navigator;
        list.navigator = navigator;
        lists.navigator = navigator;
        // What follows the chart the player stands on (a preview, its rating) listens to this.
        var selection = list.gameObject.AddComponent<SongSelection>();
        selection.navigator = navigator;
        details.selection = selection;
        SongSelectSources.Plug();
        var place = safe.gameObject.AddComponent<MenuPlace>();
        place.navigator = navigator;
        place.filter = filter;
        place.scroll = list.GetComponentInParent<ScrollRect>();

        // The focused song's music plays from its preview point; choosing a level stops it.
        var preview = safe.gameObject.AddComponent<MenuPreview>();
        preview.navigator = navigator;
        list.onLevelChosen.AddListener(preview.StopForLevel);

        navigator.onBack.AddListener(() =>
        {
            if (!filter.ClearQuery()) quit.Toggle();
        });
    }

    /// <summary>The "remove this song?" question over the whole menu, hidden until asked.</summary>
    private static ConfirmDialog BuildConfirmDialog(Transform parent)
    {
        var shade = FlowUi.Fill("Confirm Dialog", parent);
        FlowUi.Panel(shade, new Color(0, 0, 0, 0.7f)); // catches clicks meant for the menu below
        var box = FlowUi.At("Box", shade.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 520));
        FlowUi.Panel(box, FlowUi.PanelColor, FlowUi.Rounded);
        var question = FlowUi.Label(FlowUi.Rect("Question", box.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), new Vector2(-80, 240)), "", 50f, FlowUi.TextColor);
        var dialog = shade.gameObject.AddComponent<ConfirmDialog>();
        dialog.questionText = question;
        FlowUi.Button("Remove Button", box.transform, new Vector2(0.5f, 0), new Vector2(-200, 110), new Vector2(340, 130), "Remove", FlowUi.AccentWarm, dialog.Confirm);
        var keep = FlowUi.Button("Keep Button", box.transform, new Vector2(0.5f, 0), new Vector2(200, 110), new Vector2(340, 130), "Keep", FlowUi.RowColor, dialog.Close);
        // Deleting cannot be undone: the focus starts on Keep, and Esc keeps too.
        ModalDialog.On(shade.gameObject, keep, dialog.Close);
        shade.gameObject.SetActive(false);
        return dialog;
    }

    /// <summary>The scroll view with the list content; the content carries the <see cref="iLevelsManager"/>.</summary>
    private static iLevelsManager BuildLevelList(Transform parent)
    {
        // Its top edge leaves room for the search's help line; its bottom edge stays over the tools.
        var layout = FlowUi.ScrollList(parent, new Vector2(0, 85), new Vector2(-80, -1150), spacing: 24f, rowHeight: RowHeight);
        var content = layout.GetComponent<RectTransform>()!;
        var list = content.gameObject.AddComponent<iLevelsManager>();
        list.iLevelGO = EntryTemplate();
        list.onListBuilt.AddListener(layout.Rebuild);
        var imports = content.gameObject.AddComponent<LevelImportList>();
        imports.list = list;
        imports.layout = layout;
        imports.scroll = content.GetComponentInParent<ScrollRect>();
        list.onListBuilt.AddListener(imports.OnListBuilt);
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
        var best = FlowUi.Label(FlowUi.Rect("Best Caption", row.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 50), new Vector2(1, 0.5f)),
            "BEST", 32f, FlowUi.DimText, TextAnchor.MiddleRight);

        var progress = FlowUi.Rect("Import Progress", row.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(130, 24), new Vector2(-460, 16), new Vector2(0, 0.5f));
        var progressFill = ProgressBar.Build(progress, FlowUi.Accent);
        progress.gameObject.SetActive(false);

        var entry = row.gameObject.AddComponent<iLevels>();
        var button = row.gameObject.AddComponent<Button>();
        button.onClick.AddListener(entry.GotoLevel);
        row.gameObject.AddComponent<LevelEntryDecoration>().Bind(entry, difficulty, iconImage, IconColors, GameBuild.Difficulty);
        LevelEntryRating.Attach(row, entry); // the chart's difficulty number, under the icon
        LevelEntryFavourite.Attach(row, entry); // "FAV" over the icon for a favourite chart

        var status = row.gameObject.AddComponent<LevelEntryStatus>();
        var remove = FlowUi.Button("Remove Button", row.transform, new Vector2(1, 0.5f), new Vector2(-360, -50), new Vector2(180, 70), "Remove", FlowUi.PanelColor, status.OnRemoveClicked, 32f);
        remove.gameObject.SetActive(false);
        status.entry = entry;
        status.entryButton = button;
        status.bestCaption = best.gameObject;
        status.statusText = difficulty;
        status.progressGroup = progress.gameObject;
        status.progressFill = progressFill;
        status.removeButton = remove.gameObject;
        status.removeCaption = remove.transform.GetChild(0).gameObject.GetComponent<Text>();
        return row.gameObject;
    });
}
