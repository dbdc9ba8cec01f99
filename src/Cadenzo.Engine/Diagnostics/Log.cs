namespace Cadenzo.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string message);

/// <summary>
/// Log lines at three levels, written to "cadenzo.log" in the data folder and to the console's
/// error stream (standard output belongs to the program's documented report lines). Traces
/// (<see cref="Trace"/>) and native libraries' messages go to the file only. Tests capture lines
/// with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<List<LogEntry>> captures = new();
    // The captures open in this flow of control (a thread and the threads, tasks and timers it starts).
    private static readonly AsyncLocal<List<LogEntry>[]?> flowCaptures = new();
    private sealed class State
    {
        public StreamWriter? file;
        public bool fileFailed;
        public bool ToConsole = true;
        public bool ToFile = true;
    }

    private static readonly ContextSlot<State> state = new();

    private static StreamWriter? file { get => state.Value.file; set => state.Value.file = value; }
    private static bool fileFailed { get => state.Value.fileFailed; set => state.Value.fileFailed = value; }

    /// <summary>Whether lines go to the console (tests turn this off to keep output readable).</summary>
    public static bool ToConsole { get => state.Value.ToConsole; set => state.Value.ToConsole = value; }
    /// <summary>Whether lines go to the log file in the data folder.</summary>
    public static bool ToFile { get => state.Value.ToFile; set => state.Value.ToFile = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An info line for the log file only: a step worth finding afterwards that would only
    /// clutter the terminal (an ad being readied, the scene a loading screen loads, a native library's
    /// own messages).</summary>
    public static void Trace(string message, LogLevel level = LogLevel.Info) => Write(level, message, toConsole: false);

    public static void Write(LogLevel level, string message) => Write(level, message, toConsole: true);

    private static void Write(LogLevel level, string message, bool toConsole)
    {
        lock (gate)
        {
            if (flowCaptures.Value is { } open)
                foreach (var c in open)
                    if (captures.Contains(c)) c.Add(new LogEntry(level, message));
            string line = $"{DateTime.Now:HH:mm:ss.fff} [{Label(level)}] {message}";
            if (ToConsole && toConsole) Console.Error.WriteLine(line);
            if (ToFile) WriteFile(line);
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    private static void WriteFile(string line)
    {
        if (fileFailed) return;
        try
        {
            if (file == null)
            {
                Directory.CreateDirectory(DataFolder.Path);
                string logPath = System.IO.Path.Combine(DataFolder.Path, "cadenzo.log");
                DataFolderPaths.EnsureWritable(logPath);
                file = new StreamWriter(logPath, append: true) { AutoFlush = true };
            }
            file.WriteLine(line);
        }
        catch (Exception e)
        {
            fileFailed = true;
            Console.Error.WriteLine($"[warning] Log file cannot be written ({e.Message}); logging to the console only.");
        }
    }

    /// <summary>Closes the log file, so that a moved data folder gets its own.</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            fileFailed = false;
        }
    }

    /// <summary>Collects every line written from the calling flow of control (this thread and the
    /// threads, tasks and timers it starts) until the returned capture is disposed; lines of code
    /// running beside it elsewhere (another test at the same time) stay out.</summary>
    public static LogCapture Capture()
    {
        var list = new List<LogEntry>();
        lock (gate) captures.Add(list);
        flowCaptures.Value = flowCaptures.Value is { } outer ? [.. outer, list] : [list];
        return new LogCapture(list, () => { lock (gate) captures.Remove(list); });
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries;
    private readonly Action release;

    internal LogCapture(List<LogEntry> entries, Action release)
    {
        this.entries = entries;
        this.release = release;
    }

    public IReadOnlyList<LogEntry> Entries => entries;
    public IEnumerable<string> Messages(LogLevel level) => entries.Where(e => e.level == level).Select(e => e.message);
    public bool Has(LogLevel level, string message) => entries.Any(e => e.level == level && e.message == message);
    public bool HasContaining(LogLevel level, string fragment) => entries.Any(e => e.level == level && e.message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => entries.Clear();
    public void Dispose() => release();
}
