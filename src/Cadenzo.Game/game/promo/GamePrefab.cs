using Cadenzo.Engine;

/// <summary>One entry of the more-games list: icon, title and a button that opens the game's page.</summary>
public class GamePrefab : Component
{
    public int index;
    public string GameUrl = "";
    public Image? IconImage;
    public Text? Title;

    /// <summary>Bound to the entry's button.</summary>
    public void GoToUrl() => PromoUrl.Open(GameUrl);
}
