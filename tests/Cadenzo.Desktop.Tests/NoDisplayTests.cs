using System.Diagnostics;

namespace Cadenzo.Desktop.Tests;

/// <summary>The program without a display: one clear line and exit code 1, never a crash by signal.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "cannot open the display \":97\"")]
    public async Task Without_a_display_the_program_says_so_in_one_line_and_exits_with_1(string? display, string message)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "cadenzo-nodisplay-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "cadenzo.dll"), "--data-dir", dataDir, "--no-sound", "--seconds", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            await stdout;
            string errors = (await stderr).Trim();

            Assert.Equal(1, p.ExitCode);
            Assert.Contains(message, errors);
            Assert.Single(errors.Split('\n'));
            Assert.Contains("xvfb-run", errors);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (DirectoryNotFoundException) { }
        }
    }
}
