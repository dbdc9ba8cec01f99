namespace Cadenzo.Engine.Vorbis;

/// <summary>A mode: whether its packets are long blocks, and the mapping they are decoded with.</summary>
internal readonly record struct VorbisMode(bool longBlock, int mapping);
