/*
 * Launches cadenzo.dll through xvfb-run as a child process and keeps what it printed and how it
 * ended. A test creates an instance, writes any script into DataDir, calls Start, then reads
 * Output, Errors and ExitCode. Start may be called again on the same instance: the results are
 * overwritten, while settings and caches in the folder carry over. Dispose deletes the folder, so
 * screenshots have to be read before it.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Cadenzo.Desktop.Tests;

/// <summary>
/// Runs the real game program under a virtual X server (xvfb-run) with its own data folder and
/// collects its output, exit code and screenshots.
/// </summary>
public sealed class DesktopRun : IDisposable
{
    public DesktopRun()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "cadenzo-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }
    public string Output { get; private set; } = "";
    public string Errors { get; private set; } = "";
    /// <summary>
    /// Stays -1 until a run has completed; a run that times out leaves the three results as they
    /// were.
    /// </summary>
    public int ExitCode { get; private set; } = -1;

    public static bool XvfbAvailable => FindOnPath("xvfb-run") != null;

    public string PathInData(string name) => Path.Combine(DataDir, name);

    /// <summary>Runs the program with these arguments (the data folder is added) and waits for it.</summary>
    public DesktopRun Start(string arguments, int timeoutSeconds = 120, string? stdin = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "cadenzo.dll");
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each list entry reaches the child as one argument, so the -screen text keeps its spaces
        // as the single value of -s.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", program, "--data-dir", DataDir, "--no-sound" }) psi.ArgumentList.Add(a);
        foreach (var a in SplitArgs(arguments)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; if one filled up, the child would block
        // on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The started process is xvfb-run, so the whole tree must be killed to end the game
            // too. The exception means it exited just before the kill.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"the game did not quit within {timeoutSeconds} s");
        }
        Output = stdout.Result;
        Errors = stderr.Result;
        ExitCode = p.ExitCode;
        return this;
    }

    /// <summary>
    /// There is no quoting: a space always ends an argument, so paths passed to Start must not
    /// contain any.
    /// </summary>
    private static IEnumerable<string> SplitArgs(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static string? FindOnPath(string name)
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
