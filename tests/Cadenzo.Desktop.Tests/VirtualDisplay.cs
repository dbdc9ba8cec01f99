using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cadenzo.Desktop.Tests;

/// <summary>
/// An Xvfb server for one run. The server picks a free display number itself and reports it
/// (<c>-displayfd</c>), so runs started at the same moment never race for the same number.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, e.g. ":3".</summary>
    public string Name { get; }

    /// <summary>Starts a virtual screen of <paramref name="screen"/> (WIDTHxHEIGHTxDEPTH).</summary>
    public static VirtualDisplay Start(string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var stderr = server.StandardError.ReadToEndAsync();
        // The number arrives once the server accepts clients.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.WaitForExit(5000);
            string why = stderr.IsCompleted ? stderr.Result : "";
            server.Dispose();
            throw new InvalidOperationException($"the virtual X server (Xvfb) did not start: {why}");
        }
        return new VirtualDisplay(server, ":" + number);
    }

    /// <summary>Stops the server with SIGTERM, so it removes its socket and lock file; SIGKILL if it hangs.</summary>
    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                if (kill(server.Id, SigTerm) != 0 || !server.WaitForExit(5000)) server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
