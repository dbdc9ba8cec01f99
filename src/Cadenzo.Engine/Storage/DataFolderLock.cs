namespace Cadenzo.Engine;

/// <summary>
/// Marks a data folder as in use by this program: an exclusive lock on a file in it, held until
/// disposed (or the process ends, when the system drops it). A second program on the same folder
/// finds the lock taken and knows it shares the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cadenzo.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock on <paramref name="folder"/>, or null when another program holds it.</summary>
    /// <exception cref="IOException">the folder cannot be created or the lock file not opened.</exception>
    public static DataFolderLock? TryClaim(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        DataFolderPaths.EnsureInside(folder, path);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix; a second open, in this process
            // or another, fails until the holder closes the file.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the lock, trying every few milliseconds.</summary>
    public static DataFolderLock? Claim(string folder, TimeSpan timeout, string fileName = FileName)
    {
        var deadline = DateTime.UtcNow + timeout;
        string path = System.IO.Path.Combine(folder, fileName);
        DataFolderPaths.EnsureInside(folder, path);
        while (true)
        {
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (File.Exists(path) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(5);
            }
        }
    }

    public void Dispose() => stream.Dispose();
}
