/// <summary>How song select groups the songs it shows; stored by name in the settings.</summary>
public enum SongGroupingMode { None, Pack }
