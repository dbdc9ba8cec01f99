namespace Cadenzo.Content;

/// <summary>The part of a song a section plays; the chart reads it to pace itself.</summary>
internal enum SectionKind
{
    Intro,
    Verse,
    Chorus,
    Break,
    Outro,
}
