using System.Net;
using System.Net.Sockets;
using StbImageSharp;

namespace Cadenzo.Desktop.Tests;

public class PromoMenuTests
{
    /// <summary>Average colour of a square around (x, y) of a screenshot, in window pixels from the top-left.</summary>
    private static (double r, double g, double b) Average(ImageResult image, int x, int y, int half = 8)
    {
        // The default half of 8 averages 17 × 17 = 289 pixels, so small details of an icon hardly
        // matter. Nothing is clipped, so the square must lie inside the image.
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int py = y - half; py <= y + half; py++)
            for (int px = x - half; px <= x + half; px++)
            {
                int i = (py * image.Width + px) * 4;
                r += image.Data[i]; g += image.Data[i + 1]; b += image.Data[i + 2];
                n++;
            }
        return (r / n, g / n, b / n);
    }

    [Fact]
    public void Offline_the_menu_shows_the_shipped_games_with_their_icons()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var shot = run.PathInData("menu.png");
        run.StartStepped($"--seconds 4.5 --screenshot {shot}");
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        for (int i = 0; i < 3; i++) Assert.True(File.Exists(run.DataDir + "/ Icon" + i + ".jpg"), $"icon cache file {i} is missing\n{run.Output}");
        Assert.DoesNotContain("Could not download image", run.Output);

        // The strip of three icons sits above the Record and Controls buttons (540 × 960 window).
        var image = DesktopRun.LoadImage(shot);
        var tiles = Average(image, 105, 700);
        var sun = Average(image, 270, 700);
        var rings = Average(image, 435, 700);
        Assert.True(tiles.b > tiles.r + 40, $"Pulse Tiles icon not drawn: {tiles}");
        Assert.True(sun.r > 200 && sun.g > 180 && sun.b < sun.r, $"Sky Drummer icon not drawn: {sun}");
        Assert.True(rings.g > rings.r + 40, $"Echo Garden icon not drawn: {rings}");
    }

    // On the real clock: the fetch over loopback takes wall time, which stepped frames would outrun.
    [Fact]
    public void A_remote_configuration_from_the_command_line_hides_the_promotion()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        // The server is created first, so it listens before the program starts, and it is disposed
        // last because using variables are released in reverse order.
        using var server = new OneFileServer("""{"IsShowMoreGames": false, "isShowCredits": false, "isPassedReview": true}""");
        using var run = new DesktopRun();
        run.Start($"--seconds 4.5 --remote-config {server.Url}");
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        // Without this count the test could pass on a configuration that was never requested.
        Assert.True(server.Served > 0, "the configuration was never fetched");
        Assert.DoesNotContain("using the shipped defaults", run.Output);
        // The data folder is new, so a cached icon could only come from this run.
        Assert.False(File.Exists(run.DataDir + "/ Icon0.jpg"));
        Assert.Contains("\"PASSED\"", File.ReadAllText(run.PathInData("settings.json")));
    }

    /// <summary>Serves one JSON text at every path on 127.0.0.1.</summary>
    private sealed class OneFileServer : IDisposable
    {
        private readonly HttpListener listener = new();
        /// <summary>
        /// Written by the serving task and read by the test thread, hence the Interlocked and
        /// Volatile access.
        /// </summary>
        private int served;

        public OneFileServer(string json)
        {
            // Port 0 lets the system choose a free port. The listener prefix needs a concrete
            // number, so the probe reads it and must stop before the listener can bind the same
            // port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/config.json";
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            var body = System.Text.Encoding.UTF8.GetBytes(json);
            // The loop runs in the background so the constructor can return. It answers one
            // request at a time and counts it only after the response is closed.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Stopping the listener makes the pending wait throw, which is how the loop
                    // ends on Dispose.
                    try { ctx = await listener.GetContextAsync(); } catch (Exception) { return; }
                    ctx.Response.ContentType = "application/json";
                    ctx.Response.ContentLength64 = body.Length;
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                    Interlocked.Increment(ref served);
                }
            });
        }

        public string Url { get; }
        public int Served => Volatile.Read(ref served);

        public void Dispose()
        {
            try { listener.Stop(); listener.Close(); } catch (Exception) { }
        }
    }
}
