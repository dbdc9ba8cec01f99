namespace Cadenzo.Engine;

/// <summary>The mix group of a sound, for the player's volume settings: the song, or the game's effects.</summary>
public enum AudioGroup : byte { Music, Effects }
