using System.Diagnostics;
using StbImageSharp;

namespace Cadenzo.Desktop.Tests;

/// <summary>
/// Runs the real game program on a virtual X server of its own (Xvfb) with its own data folder and
/// collects its output, exit code and screenshots. <see cref="StartStepped"/> runs it in stepped game
/// time with every random source seeded, so a run gives the same pixels and report every time.
/// </summary>
public sealed class DesktopRun : IDisposable
{
    /// <summary>The options of a run that repeats exactly: 1/60 s of game time per frame, seed 1.</summary>
    public const string Repeatable = "--fixed-step --seed 1";

    public DesktopRun()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "cadenzo-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }
    /// <summary>Everything the program wrote: its standard output (the report lines), its standard
    /// error (log lines and messages), then its log file (which also holds the traces kept off the
    /// terminal).</summary>
    public string Output { get; private set; } = "";
    /// <summary>The program's standard output alone: nothing but its documented JSON lines.</summary>
    public string StandardOutput { get; private set; } = "";
    public string Errors { get; private set; } = "";
    /// <summary>
    /// Stays -1 until a run has completed; a run that times out leaves the three results as they
    /// were.
    /// </summary>
    public int ExitCode { get; private set; } = -1;

    public static bool XvfbAvailable => FindOnPath("Xvfb") != null;

    public string PathInData(string name) => Path.Combine(DataDir, name);

    /// <summary>Runs the program in stepped, seeded game time (<see cref="Repeatable"/>); --seconds and
    /// script times then count game time, and the run takes as long as its frames take to draw.</summary>
    public DesktopRun StartStepped(string arguments, int timeoutSeconds = 120, string? stdin = null, string? screen = null) =>
        Start($"{Repeatable} {arguments}", timeoutSeconds, stdin, screen);

    /// <summary>Runs the program with these arguments on the real clock (the data folder is added) and waits for it.</summary>
    public DesktopRun Start(string arguments, int timeoutSeconds = 120, string? stdin = null, string? screen = null, bool sound = false)
    {
        using var display = screen != null ? VirtualDisplay.Start(screen) : VirtualDisplay.Start();
        var program = Path.Combine(AppContext.BaseDirectory, "cadenzo.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin != null,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display.Name;
        foreach (var a in new[] { program, "--data-dir", DataDir }) psi.ArgumentList.Add(a);
        if (!sound) psi.ArgumentList.Add("--no-sound");
        foreach (var a in SplitArgs(arguments)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"the game did not quit within {timeoutSeconds} s");
        }
        StandardOutput = stdout.Result;
        Errors = stderr.Result;
        string logFile = PathInData("cadenzo.log");
        Output = StandardOutput + Errors + (File.Exists(logFile) ? File.ReadAllText(logFile) : "");
        ExitCode = p.ExitCode;
        return this;
    }

    /// <summary>The one JSON line the program printed for the level played (fails the test unless there is exactly one).</summary>
    public string LevelReportLine()
    {
        var lines = Output.Split('\n').Where(l => l.StartsWith("{\"event\":\"levelEnd\"", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"expected one level report line, got {lines.Count}:\n{Output}");
        return lines[0].TrimEnd('\r');
    }

    /// <summary>
    /// There is no quoting: a space always ends an argument, so paths passed to Start must not
    /// contain any.
    /// </summary>
    private static IEnumerable<string> SplitArgs(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>A decoded screenshot (RGBA, rows from the top).</summary>
    public static ImageResult LoadImage(string path)
    {
        using var fs = File.OpenRead(path);
        return ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
