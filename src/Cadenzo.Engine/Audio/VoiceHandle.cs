namespace Cadenzo.Engine;

/// <summary>A main-thread reference to one use of a mixer voice slot; a reused slot gets a new generation.</summary>
internal readonly record struct VoiceHandle(int slot, int generation)
{
    public static readonly VoiceHandle None = new(-1, 0);
    public bool IsValid => slot >= 0;
}
