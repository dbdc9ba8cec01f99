using System.Diagnostics;
using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// Opens web addresses in the desktop's browser: xdg-open on Linux, open on macOS, the shell's URL
/// handler on Windows. The address is passed as one argument, never through a command shell, and only
/// absolute http and https addresses are passed at all.
/// </summary>
public static class DesktopUrlOpener
{
    public static void Open(string url)
    {
        if (!WebRequest.TryHttpUri(url, out var uri, out var refusal))
        {
            Log.Warning($"Not opening the link: {refusal}");
            return;
        }
        var psi = CreateStartInfo(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(psi);
            Log.Info($"Opened {uri.AbsoluteUri} in the browser.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {psi.FileName} is not available ({e.Message}). Open the address in a browser by hand.");
        }
    }

    /// <summary>The process that opens <paramref name="absoluteUrl"/> on this platform.</summary>
    public static ProcessStartInfo CreateStartInfo(string absoluteUrl)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", absoluteUrl } };
        else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { ArgumentList = { absoluteUrl } };
        else psi = new ProcessStartInfo("xdg-open") { ArgumentList = { absoluteUrl } };
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        return psi;
    }
}
