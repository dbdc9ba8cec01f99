using System;

/// <summary>One game of the more-games list: its title, its web page and the address of its icon.</summary>
[Serializable]
public class GameData
{
    public string GameName = "";
    public string GameUrl = "";
    public string GameIconUrl = "";
}
