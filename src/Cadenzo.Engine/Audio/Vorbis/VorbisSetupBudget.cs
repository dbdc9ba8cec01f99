namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// Caps what a setup header may make the decoder hold. Real encoders stay far below these; a header
/// made to claim millions of entries or vectors is refused before their tables are built.
/// </summary>
internal sealed class VorbisSetupBudget
{
    public const long MaxEntries = 1L << 22;
    public const long MaxVectorValues = 1L << 23;
    private long entries;
    private long values;

    public void TakeEntries(long count)
    {
        entries += count;
        if (entries > MaxEntries) throw new VorbisFormatException($"the Vorbis setup declares more than {MaxEntries} codebook entries");
    }

    public void TakeValues(long count)
    {
        values += count;
        if (values > MaxVectorValues) throw new VorbisFormatException($"the Vorbis setup declares more than {MaxVectorValues} codebook vector values");
    }
}
