namespace Cadenzo.Tools;

/// <summary>What the author asked the analyze command for.</summary>
/// <param name="audioPath">The audio file (WAV, OGG or MP3).</param>
/// <param name="bpm">Tempo for a new asset, or a new tempo for an existing one; null keeps the asset's.</param>
/// <param name="sensitivity">Threshold multiplier; null uses the asset's onsetSensitivity (1 for a new asset).</param>
/// <param name="plotPath">Where to draw the analysis as a PNG, or null for no picture.</param>
public sealed record AnalyzeRequest(string audioPath, int? bpm = null, float? sensitivity = null, string? plotPath = null);
