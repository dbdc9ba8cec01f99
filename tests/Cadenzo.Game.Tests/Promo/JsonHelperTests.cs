/*
 * Round-trips arrays through JSON text that holds them under an "Items" key, for both a class and
 * a plain number type.
 */
namespace Cadenzo.Game.Tests.Promo;

public class JsonHelperTests : PromoTest
{
    [Fact]
    public void Arrays_round_trip_through_the_Items_wrapper_compact_or_indented()
    {
        // The second game sets only its name, so the compact text shows that unset addresses are
        // written as empty strings and not left out.
        var games = new[] { new GameData { GameName = "A", GameUrl = "https://a", GameIconUrl = "https://a/i.png" }, new GameData { GameName = "B" } };
        var compact = JsonHelper.ToJson(games);
        Assert.Equal("{\"Items\":[{\"GameName\":\"A\",\"GameUrl\":\"https://a\",\"GameIconUrl\":\"https://a/i.png\"},{\"GameName\":\"B\",\"GameUrl\":\"\",\"GameIconUrl\":\"\"}]}", compact);
        var pretty = JsonHelper.ToJson(games, prettyPrint: true);
        Assert.Contains("\n", pretty);
        var back = JsonHelper.FromJson<GameData>(pretty);
        Assert.Equal(new[] { "A", "B" }, back.Select(g => g.GameName));
        Assert.Equal("https://a/i.png", back[0].GameIconUrl);
        // An empty list gives an empty array, not null.
        Assert.Empty(JsonHelper.FromJson<int>("{\"Items\": []}"));
        Assert.Equal(new[] { 3, 1 }, JsonHelper.FromJson<int>(JsonHelper.ToJson(new[] { 3, 1 })));
    }
}
