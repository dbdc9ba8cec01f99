using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The menu's promotion parts: the more-games panel (a strip of entries, each an icon, a title and a
/// button to the game's page) and the credits button, both shown or hidden by the remote
/// configuration through <see cref="MoreGamesManager"/>, which stands on its own always-active object.
/// Laid out on the 1080 × 1920 reference canvas: the strip above the menu's bottom buttons, the
/// credits button at the right of the subtitle.
/// </summary>
public static class MenuPromo
{
    /// <summary>Address of the credits page. A placeholder until the game has its own site.</summary>
    public const string CreditsUrl = "https://example.com/cadenzo/credits";
    public const float StripHeight = 250f;
    public const float TileWidth = 300f;

    /// <summary>Adds the panel and the credits button under <paramref name="canvas"/>; the panel's bottom
    /// edge sits <paramref name="stripBottom"/> canvas units above the canvas's bottom.</summary>
    public static MoreGamesManager Build(Transform canvas, float stripBottom = 395f)
    {
        var panel = FlowUi.Rect("More Games", canvas, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, stripBottom), new Vector2(-80, StripHeight), new Vector2(0.5f, 0));
        FlowUi.Panel(panel, new Color(1, 1, 1, 0.04f), FlowUi.Rounded);
        FlowUi.Label(FlowUi.Rect("Header", panel.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -26), new Vector2(-60, 44)),
            "MORE GAMES", 32f, FlowUi.DimText, TextAnchor.MiddleLeft, bold: true);
        var list = FlowUi.Rect("Games", panel.transform, Vector2.Zero, Vector2.One, new Vector2(0, -22), new Vector2(-40, -64));
        list.gameObject.AddComponent<MoreGamesStripLayout>().tileWidth = TileWidth;

        var credits = FlowUi.Button("Credits Button", canvas, new Vector2(1, 1), new Vector2(-130, -270), new Vector2(200, 76), "Credits", FlowUi.RowColor, null, 34f);
        var link = credits.gameObject.AddComponent<iCredits>();
        link.URL = CreditsUrl;
        credits.onClick.AddListener(link.OpenURL);

        var manager = new GameObject("More Games Manager").AddComponent<MoreGamesManager>();
        manager.GamePrefabObject = EntryTemplate();
        manager.GamePrefabParent = list.gameObject;
        manager.allMoreGames = panel.gameObject;
        manager.CreditsBtn = credits.gameObject;
        return manager;
    }

    /// <summary>One entry: the icon above the title; the whole tile is the entry's button.</summary>
    public static Template EntryTemplate() => new("More Games Entry", () =>
    {
        var root = new GameObject("More Games Entry");
        var tile = root.AddComponent<RectTransform>();
        tile.sizeDelta = new Vector2(TileWidth, StripHeight - 64);
        FlowUi.Panel(tile, FlowUi.RowColor, FlowUi.Rounded);

        var icon = FlowUi.Panel(FlowUi.Rect("Icon", tile.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(120, 120), new Vector2(0.5f, 1)),
            Color.white, new Sprite("No Icon", SpriteShape.RoundedRectangle));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        var title = FlowUi.Label(FlowUi.Rect("Title", tile.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 8), new Vector2(-16, 44), new Vector2(0.5f, 0)),
            "", 34f, FlowUi.TextColor, TextAnchor.MiddleCenter, bold: true);

        var entry = root.AddComponent<GamePrefab>();
        entry.IconImage = icon;
        entry.Title = title;
        root.AddComponent<Button>().onClick.AddListener(entry.GoToUrl);
        return root;
    });
}
