namespace Cadenzo.Engine;

/// <summary>
/// An audio file could not be turned into a clip. The message names the file and the reason, in a
/// form that can be shown to an author as it stands.
/// </summary>
public sealed class AudioLoadException : Exception
{
    public AudioLoadException(string filePath, string reason, Exception? inner = null)
        : base($"Audio file '{System.IO.Path.GetFileName(filePath)}' cannot be loaded: {reason}.", inner)
    {
        FilePath = filePath;
        Reason = reason;
    }

    /// <summary>The path as it was given to the loader.</summary>
    public string FilePath { get; }

    /// <summary>The reason alone, without the file name (no final full stop).</summary>
    public string Reason { get; }
}
