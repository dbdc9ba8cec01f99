namespace Cadenzo.Library;

/// <summary>An asset file as the index last saw it: its fingerprint, whether it is a listed song, and the audio it names.</summary>
public readonly record struct KnownAsset(FileFingerprint fingerprint, bool listed, string? audioPath);
