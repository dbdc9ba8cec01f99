namespace Cadenzo.Import;

/// <summary>Own music: copies an audio file into my-songs, analyses it and writes its song assets.</summary>
public static class AudioSongImport
{
    private static readonly string[] AudioExtensions = { ".wav", ".ogg", ".mp3" };

    public static bool Handles(string path) =>
        File.Exists(path) && AudioExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    public static ImportResult Import(string path, string mySongsDir, IProgress<float>? progress, CancellationToken cancel) =>
        ImportResult.Failed($"{Path.GetFileName(path)}: importing plain audio is not available yet.");
}
