namespace Cadenzo.Import;

/// <summary>
/// One playable difficulty read from another game's chart, before anything is written: names, lane
/// count, the audio it plays (paths relative to the chart's folder, as the chart names them), its
/// notes in seconds, the tempo map that gives their beats, and the chart's own preview point (null: none).
/// </summary>
public sealed record ParsedChart(
    string title,
    string artist,
    string difficulty,
    int lanes,
    string audioFile,
    IReadOnlyList<string> stems,
    IReadOnlyList<ChartHit> notes,
    TempoMap tempo,
    PreviewPoint? preview = null);
