/// <summary>The orders of song select; stored by name in the settings.</summary>
public enum SongSortKey { List, Title, Artist, Tempo, Rating, Length, DateAdded, Best, LastPlayed }
