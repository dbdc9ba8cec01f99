using System.Text.Json;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Promo;

/// <summary>
/// Base of the promotion tests: a loopback HTTP server for the configuration and the icons, and a
/// recorder in place of the browser. The configuration address and the browser are program options,
/// which the host reset leaves alone, so this base puts them back itself.
/// </summary>
public abstract class PromoTest : EngineTest
{
    protected readonly LoopbackHttpServer Server = new();
    protected readonly List<string> OpenedUrls = new();

    protected PromoTest()
    {
        RemoteConfig.OverrideAddress(null);
        Application.urlOpener = OpenedUrls.Add;
    }

    public override void Dispose()
    {
        Server.Dispose();
        RemoteConfig.OverrideAddress(null);
        Application.urlOpener = null;
        base.Dispose();
    }

    /// <summary>Serves a configuration built from key/value pairs and points the service at it.
    /// The shipped defaults are emptied so that only the served keys count.</summary>
    protected void ServeConfig(object values)
    {
        RemoteConfig.SetDefaults("{}");
        Server.ServeText("config.json", JsonSerializer.Serialize(values));
        RemoteConfig.OverrideAddress(Server.Url("config.json"));
    }

    /// <summary>The "JsonText" list for (name, icon path on the server) pairs.</summary>
    protected string GamesJson(params (string name, string iconPath)[] games) =>
        JsonHelper.ToJson(games.Select(g => new GameData
        {
            GameName = g.name,
            GameUrl = "https://example.com/games/" + g.name.ToLowerInvariant(),
            GameIconUrl = g.iconPath.Contains("://") ? g.iconPath : Server.Url(g.iconPath),
        }).ToArray());

    protected static byte[] Png(int width, int height, string hex = "#33aa55")
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, Color.FromHex(hex));
        return ImageCodec.EncodePng(t);
    }

    /// <summary>The menu's promotion parts on a fresh canvas, as the menu builds them; the manager starts its fetch at once.</summary>
    protected static MoreGamesManager BuildMenuParts()
    {
        var safeArea = LayoutEditorWidgets.SafeAreaCanvas("Menu Canvas", 0, withBackground: false);
        var manager = MenuPromo.Build(safeArea.transform);
        manager.IconTimeoutSeconds = 0.5f;
        manager.IconMaxBytes = 64 * 1024;
        return manager;
    }

    protected static GamePrefab[] Entries(MoreGamesManager m) =>
        m.GamePrefabParent!.GetComponentsInChildren<GamePrefab>(includeInactive: true);

    protected static void WaitFor(Func<bool> condition, string what) =>
        Assert.True(LoopbackHttpServer.PumpFrames(condition), "timed out waiting for " + what);

    /// <summary>Waits for the fetch to be applied.</summary>
    protected static void WaitForConfig() => WaitFor(() => RemoteConfig.lastResponse != null, "the configuration fetch");
}
